using System.Numerics;
using Warbanner.Engine;
using Warbanner.Engine.Content;
using Warbanner.Engine.Navigation;
using Warbanner.Engine.Physics;
using Warbanner.Game.Battle;
using Warbanner.Game.Fortifications;
using Warbanner.Game.Units;

namespace Warbanner.Game.Sandbox;

/// <summary>
/// A generated battle for measuring the game at scale: a wide field, both castles with two shooting watchtowers
/// each, and mixed kinds of both sides (melee and ranged) marching, fighting and dying, each fallen unit replaced
/// so the count alive stays at the chosen size. The battle bench drives it frame by frame; the window can show it.
/// </summary>
public sealed class StressBattle : Behaviour
{
    /// <summary>Units placed at most per frame while the armies fill up.</summary>
    public const int SpawnsPerFrame = 24;

    private static readonly string[] PlayerKinds = ["units/player/swordsman", "units/player/spearman", "units/player/knight", "units/player/archer", "units/player/crossbowman"];
    private static readonly string[] EnemyKinds = ["units/green/swordsman", "units/green/spearman", "units/green/knight", "units/green/archer", "units/red/crossbowman"];

    /// <summary>Units the field of the plain size holds; a bigger battle on a grown field keeps this density.</summary>
    public const int PlainFieldUnits = 1000;

    private Template[] playerKinds = [];
    private Template[] enemyKinds = [];
    private CharacterRegistry? registry;
    private int units;
    private bool replaceInFrame;
    private float scale = 1f;

    /// <summary>
    /// Lays out the field in <paramref name="scene"/> for <paramref name="count"/> units alive. With
    /// <paramref name="replaceInFrame"/> the battle keeps its numbers up in its own frame step (the window);
    /// otherwise whoever runs it calls <see cref="KeepAlive"/> between frames (the bench, which times frames alone).
    /// With <paramref name="growField"/> a battle of more than <see cref="PlainFieldUnits"/> units is fought on a
    /// field grown in both directions to hold them as densely as that one (the bench's growth with the army).
    /// </summary>
    public static StressBattle Build(Scene scene, ContentLoader loader, int count, bool replaceInFrame, bool growField = false)
    {
        var s = growField ? MathF.Sqrt(Math.Max(1f, count / (float)PlainFieldUnits)) : 1f;
        var ground = scene.Create("Ground");
        ground.Tag = NavigationSystem.GroundTag;
        ground.AddComponent(new NavSurface { size = new Vector3(200 * s, 0, 100 * s) });
        AddCastle(scene, "Player Castle", new Vector3(-95 * s, 0, 0));
        AddCastle(scene, "Enemy Castle", new Vector3(95 * s, 0, 0));
        foreach (var z in new[] { -25f, 25f })
        {
            AddWatchtower(scene, Template(loader, "fortifications/watchtower-player"), new Vector3(-70 * s, 0, z * s));
            AddWatchtower(scene, Template(loader, "fortifications/watchtower-enemy"), new Vector3(70 * s, 0, z * s));
        }

        // Room for the armies at their peak (the fallen linger before they are replaced), for their routines and
        // for the fallen and the spent arrows waiting to be taken away.
        scene.GetSystem<NavigationSystem>().Reserve(2 * count);
        scene.Routines.Reserve(2 * count);
        scene.ReserveTimedDestroys(2 * count);
        scene.GetSystem<NavigationSystem>().MarkDirty();
        var battle = scene.Create("Stress Battle").AddComponent(new StressBattle());
        battle.playerKinds = PlayerKinds.Select(k => Template(loader, k)).ToArray();
        battle.enemyKinds = EnemyKinds.Select(k => Template(loader, k)).ToArray();
        battle.registry = Character.RegistryOf(scene);
        battle.units = count;
        battle.replaceInFrame = replaceInFrame;
        battle.scale = s;
        return battle;
    }

    /// <summary>Places new units (a few per frame) until each side has half the count alive.</summary>
    public void KeepAlive()
    {
        var alivePlayer = 0;
        var aliveEnemy = 0;
        var all = registry!.Units;
        for (var i = 0; i < all.Count; i++)
        {
            if (all[i].isDead)
            {
                continue;
            }

            if (all[i].Owner.CompareTag(Manager.EnemyTag))
            {
                aliveEnemy++;
            }
            else
            {
                alivePlayer++;
            }
        }

        var half = units / 2;
        for (var s = 0; s < SpawnsPerFrame && (alivePlayer < half || aliveEnemy < half); s++)
        {
            if (alivePlayer < half)
            {
                Spawn(playerKinds[Random.Range(0, playerKinds.Length)], -80 * scale, alivePlayer++);
            }

            if (aliveEnemy < half)
            {
                Spawn(enemyKinds[Random.Range(0, enemyKinds.Length)], 80 * scale, aliveEnemy++);
            }
        }
    }

    protected override void OnFrame()
    {
        if (replaceInFrame)
        {
            KeepAlive();
        }
    }

    private static Template Template(ContentLoader loader, string name) =>
        loader.GetTemplate(name) ?? throw new InvalidOperationException($"the stress battle needs the template '{name}'");

    private static void AddCastle(Scene scene, string tag, Vector3 position)
    {
        var obj = scene.Create(tag);
        obj.Tag = tag;
        obj.Transform.Position = position;
        obj.AddComponent(new Castle { lives = 1e9f, size = 6 });
        obj.AddComponent(new BoxCollider { size = new Vector3(12, 5, 12), center = new Vector3(0, 2.5f, 0), isObstacle = true, layer = PhysicsLayer.Building });
    }

    private static void AddWatchtower(Scene scene, Template template, Vector3 position)
    {
        var tower = scene.Instantiate(template, position, Quaternion.Identity);
        tower.GetComponent<Castle>()!.lives = 1e9f;
    }

    // Ranks along the whole front, each unit a few steps off its line, sent straight to the attack.
    private void Spawn(Template template, float x, int index)
    {
        var z = (-45f + ((index * 7.3f) % 90f)) * scale;
        var obj = Scene.Instantiate(template, new Vector3(x + Random.Range(-6f, 6f), 0, z), Quaternion.Identity);
        obj.GetComponent<Character>()!.currentState = battleState.ATTACK;
    }
}
