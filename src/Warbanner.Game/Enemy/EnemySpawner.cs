/*
 * Feeds enemy units into a battle from this object's own position, driven by a single routine.
 * OnStart looks up the parent object, the battle's manager and the difficulty, then starts
 * SpawnWaves, which handles only the timing and calls Release for each unit. Release picks a
 * template, shows the smoke and sets the new unit's state and level. The manager's victory and
 * gameOver flags are read only in the wave loop, so an opening burst runs to its end even if the
 * battle is decided meanwhile.
 */
using System.Collections;
using System.Numerics;
using Warbanner.Engine;
using Warbanner.Game.Battle;
using Warbanner.Game.Units;

namespace Warbanner.Game.Enemy;

/// <summary>
/// Enemy reinforcements without gold: after 2 s an opening burst of units a second apart, then, after
/// <see cref="startWait"/>, one unit at a time with a gap that grows by <see cref="spawnWaitIncrease"/> after
/// each, until the battle is won or lost. Its units come already attacking.
/// </summary>
public sealed class EnemySpawner : Behaviour
{
    private const float IdleSeconds = 2f;
    private const float BurstGapSeconds = 1f;
    private const float SmokeSeconds = 1.5f;

    [ContentDoc("Unit templates to choose from, each equally likely.")]
    public List<Template> enemies = new();

    [ContentDoc("Units released in the opening burst.")]
    public int startSpawnCount;

    [ContentDoc("Seconds between the end of the burst and the first wave unit.")]
    public float startWait;

    [ContentDoc("Gap in seconds before the next wave unit; grows after each.")]
    public float spawnWait;

    [ContentDoc("Growth of the gap after each wave unit; a negative growth makes the waves thicken.")]
    public float spawnWaitIncrease = 0.2f;

    [ContentDoc("The shortest gap a thickening wave comes down to, in seconds.")]
    public float spawnWaitMinimum = 1f;

    [ContentDoc("Seconds before this spawner does anything, its opening burst included (a gate that opens late in a long battle).")]
    public float openAfter;

    [ContentDoc("Smoke shown where a unit is released.")]
    public Template? deploySmoke;

    [ContentDoc("Promotion level (0 to 2) of every released unit.")]
    public int enemyLevel;

    private Manager? manager;
    private SceneObject? enemyParent;
    private CommanderDifficulty difficulty = CommanderDifficulty.Normal;

    /// <summary>Units released so far.</summary>
    public int Released { get; private set; }

    protected override void OnStart()
    {
        enemyParent = Scene.Find("Enemies");
        manager = Manager.Of(Scene);
        difficulty = CommanderDifficulty.Of(Scene);
        // Started last, so that manager and difficulty are set before the routine reads them.
        StartRoutine(SpawnWaves());
    }

    public IEnumerator SpawnWaves()
    {
        if (openAfter > 0f)
        {
            yield return Wait.Seconds(openAfter);
        }

        yield return Wait.Seconds(IdleSeconds);
        // A gap follows each burst unit, the last one too. With openAfter 0, startSpawnCount 3 and
        // startWait 10, the burst comes at 2, 3 and 4 s and the first wave unit at 15 s.
        for (var i = 0; i < startSpawnCount; i++)
        {
            Release(smokeRaised: true);
            yield return Wait.Seconds(BurstGapSeconds);
        }

        yield return Wait.Seconds(startWait);
        while (manager is null || !(manager.victory || manager.gameOver))
        {
            Release(smokeRaised: false);
            // A growing gap is never held back; a shrinking one stops at its minimum.
            spawnWait = spawnWaitIncrease >= 0f ? spawnWait + spawnWaitIncrease : MathF.Max(spawnWaitMinimum, spawnWait + spawnWaitIncrease);
            // The gap has already changed here: from 5 with a growth of 0.2, the first wait is
            // based on 5.2 and the next on 5.4. The difficulty factor scales the wait but not the
            // stored gap, so it does not compound, and the minimum applies before scaling.
            yield return Wait.Seconds(spawnWait * difficulty.WaveGapFactor);
        }
    }

    private void Release(bool smokeRaised)
    {
        // Without templates there is no smoke either and Released stays as it is, while SpawnWaves
        // keeps its timing.
        if (enemies.Count == 0)
        {
            return;
        }

        var template = enemies[Random.Range(0, enemies.Count)];
        var position = Transform.Position;
        if (deploySmoke is not null)
        {
            var at = smokeRaised ? position + Vector3.UnitY : position;
            Scene.Destroy(Scene.Instantiate(deploySmoke, at, Quaternion.Identity), SmokeSeconds);
        }

        var unit = Scene.Instantiate(template, position, Transform.Rotation);
        if (unit.GetComponent<Character>() is { } character)
        {
            character.currentState = battleState.ATTACK;
            character.level = difficulty.Level(enemyLevel);
        }

        unit.SetParent(enemyParent);
        Released++;
    }
}
