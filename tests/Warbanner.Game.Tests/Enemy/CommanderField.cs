using System.Numerics;
using Warbanner.Engine;
using Warbanner.Game.Battle;
using Warbanner.Game.Enemy;

namespace Warbanner.Game.Tests.Enemy;

/// <summary>
/// A battlefield for the enemy commander: both castles, the battle controller, enemy deploy zones (created in
/// reverse name order, so the commander must sort them), two spawn points and a commander with the shipped green
/// roster. There is no gold resource, so the commander's gatherers never earn anything.
/// </summary>
internal sealed class CommanderField
{
    public static readonly string[] GreenKinds = ["gatherer", "swordsman", "archer"];

    public CommanderField(int zones = 5, float enemyGold = 600f, int seed = 5, Action<EnemySpawnManager>? configure = null)
    {
        World = new BattleWorld(seed: seed);
        World.Castle("Player Castle", new Vector3(-52, 0, 0));
        World.Castle("Enemy Castle", new Vector3(52, 0, 0));
        Manager = World.Scene.Create("Battle Manager").AddComponent(new Manager { enemyStartGold = enemyGold });
        for (var i = zones; i >= 1; i--)
        {
            var zone = World.Scene.Create("Enemy Deploy Zone " + i);
            zone.Tag = EnemySpawnManager.EnemyDeployZoneTag;
            zone.Transform.Position = new Vector3(34, 0, -20 + (4 * i));
        }

        foreach (var z in new[] { -8f, 8f })
        {
            var point = World.Scene.Create("Enemy Spawn Point");
            point.Tag = EnemySpawnManager.EnemySpawnPointTag;
            point.Transform.Position = new Vector3(42, 0, z);
        }

        var holder = World.Scene.Create("Enemy Spawn Manager");
        var roster = World.Scene.Create(EnemySpawnManager.GreenRosterName, holder).AddComponent(new CharacterManager());
        int[] prices = [150, 100, 100];
        for (var i = 0; i < GreenKinds.Length; i++)
        {
            roster.troops.Add(new Troop { deployableTroops = BattleWorld.Template("units/green/" + GreenKinds[i]), troopCosts = prices[i] });
        }

        Commander = new EnemySpawnManager
        {
            isGreen = true,
            availableEnemies = [0, 1, 2],
            enemyLevels = [0, 1, 2],
            deploySmoke = BattleWorld.Template("hud/deploy-smoke"),
        };
        configure?.Invoke(Commander);
        holder.AddComponent(Commander);
    }

    public BattleWorld World { get; }

    public Scene Scene => World.Scene;

    public Manager Manager { get; }

    /// <summary>The world\'s purses and kill counter.</summary>
    public BattleLedger Ledger => BattleLedger.Of(Scene);

    public EnemySpawnManager Commander { get; }

    /// <summary>The units the commander fielded so far, in the order it fielded them.</summary>
    public SceneObject Enemies => Scene.Find(EnemySpawnManager.EnemiesParentName)!;

    public int Fielded => Enemies.ChildCount;

    /// <summary>Steps frame by frame and notes the game time of every new enemy unit.</summary>
    public List<float> SpawnTimes(double seconds)
    {
        var times = new List<float>();
        var seen = Fielded;
        var frames = (int)Math.Round(seconds / BattleWorld.Frame);
        for (var i = 0; i < frames; i++)
        {
            World.Frames(1);
            for (; seen < Fielded; seen++)
            {
                times.Add(Scene.Time.Seconds);
            }
        }

        return times;
    }
}
