/*
 * Runs one routine that spawns units at a mini castle and reads the side from the owner's tag.
 * OnStart finds both parent objects and the battle's manager, then starts Spawning, which picks
 * the template and smoke each round and hands them to Spawn. MiniCastle switches that tag when it
 * is captured, so a capture takes effect at the next spawn without restarting the interval.
 */
using System.Collections;
using Warbanner.Engine;
using Warbanner.Game.Battle;
using Warbanner.Game.Units;

namespace Warbanner.Game.Fortifications;

/// <summary>
/// Sends a unit at a steady interval for whichever side holds its mini castle at that moment, from
/// <see cref="startWait"/> seconds after the battle starts until it is won or lost. The enemy's units from here
/// never count towards the kill objective.
/// </summary>
public sealed class MiniCastleSpawner : Behaviour
{
    private const float SmokeSeconds = 1.5f;

    [ContentDoc("Unit spawned while the enemy holds the mini castle.")]
    public Template? enemyPrefab;

    [ContentDoc("Level given to every spawned unit (0 to 2).")]
    public int unitLevel;

    [ContentDoc("Unit spawned while the player holds the mini castle.")]
    public Template? playerPrefab;

    [ContentDoc("Seconds before the first spawn.")]
    public float startWait = 20f;

    [ContentDoc("Seconds between spawns.")]
    public float spawnWait;

    [ContentDoc("Smoke shown where an enemy unit appears.")]
    public Template? enemyDeploySmoke;

    [ContentDoc("Smoke shown where a player unit appears.")]
    public Template? playerDeploySmoke;

    [ContentDoc("Where units appear, with its rotation.")]
    public SceneObject? spawnPosition;

    private SceneObject? enemyParent;
    private SceneObject? playerParent;
    private Manager? manager;

    /// <summary>Units spawned so far, for either side.</summary>
    public int Spawned { get; private set; }

    protected override void OnStart()
    {
        enemyParent = Scene.Find("Enemies");
        playerParent = Scene.Find("Characters");
        manager = Manager.Of(Scene);
        StartRoutine(Spawning());
    }

    private IEnumerator Spawning()
    {
        yield return Wait.Seconds(startWait);
        // Tested after each wait, so a battle decided mid-interval gets no further unit; with no
        // manager the loop has no end of its own. With startWait 20 and spawnWait 10, spawns fall
        // at 20, 30 and 40 s.
        while (manager is null || !(manager.victory || manager.gameOver))
        {
            // Any tag other than the enemy's selects the player's template, smoke and parent.
            var enemy = Owner.CompareTag(GameTags.EnemyMiniCastle);
            Spawn(enemy ? enemyPrefab : playerPrefab, enemy ? enemyDeploySmoke : playerDeploySmoke, enemy);
            yield return Wait.Seconds(spawnWait);
        }
    }

    private void Spawn(Template? unit, Template? smoke, bool enemy)
    {
        var at = SceneObject.Exists(spawnPosition) ? spawnPosition.Transform : Transform;
        if (smoke is not null)
        {
            Scene.Destroy(Scene.Instantiate(smoke, at.Position, System.Numerics.Quaternion.Identity), SmokeSeconds);
        }

        // Checked after the smoke, so a side without a template still shows its smoke, but Spawned
        // does not rise.
        if (unit is null)
        {
            return;
        }

        var spawned = Scene.Instantiate(unit, at.Position, at.Rotation);
        if (spawned.GetComponent<Character>() is { } character)
        {
            if (enemy)
            {
                character.dontCountKill = true;
            }

            character.currentState = battleState.ATTACK;
            // Taken as set, whereas EnemySpawner passes its level through the difficulty.
            character.level = unitLevel;
        }

        spawned.SetParent(enemy ? enemyParent : playerParent);
        Spawned++;
    }
}
