/*
 * Times the releases of wave spawners by stepping the scene and watching a container's child
 * count. The battle tests start a BattleKit, read the clock into started, add a spawner through
 * AddEnemySpawner and compare the times from ReleaseTimes with offsets worked out by hand.
 * Settings and spawner fields are changed before the next step, so they hold from the spawner's
 * first frame. The menu tests create their own Characters container and check how many units it
 * holds after a fixed span.
 */
using System.Numerics;
using Warbanner.Engine;
using Warbanner.Engine.Audio;
using Warbanner.Engine.Services;
using Warbanner.Game.Enemy;
using Warbanner.Game.Tests.Battle;
using Warbanner.Game.Units;

namespace Warbanner.Game.Tests.Specials;

/// <summary>The battle's and the menu's wave spawners releasing shipped units, timed frame by frame.</summary>
public sealed class WaveSpawnerTests
{
    /// <summary>The game times at which the container gained a child, over the given span.</summary>
    private static List<double> ReleaseTimes(Scene scene, SceneObject container, double seconds, Action step)
    {
        var times = new List<double>();
        // Starting from the current count leaves out children that were there before the span.
        var seen = container.ChildCount;
        // Rounding guards against a quotient that lands just below a whole number, which the cast
        // alone would cut by a frame.
        var frames = (int)Math.Round(seconds / BattleKit.Frame);
        for (var i = 0; i < frames; i++)
        {
            step();
            // Adds one entry per new child, so two units released in the same step give two equal
            // times. Only a growing count is noticed, so the container should lose no child during
            // the span.
            for (; seen < container.ChildCount; seen++)
            {
                times.Add(scene.Time.Now);
            }
        }

        return times;
    }

    /// <summary>
    /// Returns the component so that a test can still change its gaps or its opening time before
    /// the first step.
    /// </summary>
    private static EnemySpawner AddEnemySpawner(BattleKit kit, int burst, float startWait, float spawnWait)
    {
        var obj = kit.Scene.Create("Enemy Spawner");
        obj.Transform.Position = new Vector3(40, 0, 0);
        return obj.AddComponent(new EnemySpawner
        {
            enemies = [BattleWorld.Template("units/green/swordsman"), BattleWorld.Template("units/green/archer")],
            startSpawnCount = burst,
            startWait = startWait,
            spawnWait = spawnWait,
            enemyLevel = 1,
            deploySmoke = BattleWorld.Template("hud/deploy-smoke"),
        });
    }

    [Fact]
    public void Waves_follow_the_burst_with_gaps_growing_by_a_fifth_of_a_second_and_stop_at_the_outcome()
    {
        var kit = new BattleKit().Start();
        var started = kit.Scene.Time.Now;
        AddEnemySpawner(kit, burst: 3, startWait: 5, spawnWait: 10);
        var enemies = kit.Find("Enemies");

        var times = ReleaseTimes(kit.Scene, enemies, 45, kit.Step);

        // Burst at 2, 3, 4 s after the first frame; the waves from 4 + 1 + 5 = 10 s on.
        double[] expected = [2, 3, 4, 10, 20.2, 30.6, 41.2];
        // The first gap between waves is already 10 + 0.2, and each later one is 0.2 longer: 10 +
        // 10.2 = 20.2, + 10.4 = 30.6, + 10.6 = 41.2. The next would come at 52 s, after the 45 s
        // watched.
        Assert.Equal(expected.Length, times.Count);
        for (var i = 0; i < expected.Length; i++)
        {
            Assert.InRange(times[i] - started, expected[i] - 0.05, expected[i] + 0.05);
        }

        var unit = enemies.GetChild(0)!.GetComponent<Character>()!;
        Assert.Equal(battleState.ATTACK, unit.currentState);
        Assert.Equal(1, unit.level);

        // The next unit would be due at 52 s, inside the 15 s that follow, so an empty list shows
        // that the outcome stopped it.
        kit.Manager.gameOver = true;
        Assert.Empty(ReleaseTimes(kit.Scene, enemies, 15, kit.Step));
    }

    /// <summary>
    /// The spawner is given a wait of 10 and level 1. Easy yields 10 * 1.3 = 13 and level 0, Normal
    /// leaves both as they are, and Hard yields 10 * 0.85 = 8.5 and level 2.
    /// </summary>
    [Theory]
    [InlineData(Difficulty.Easy, 13.0, 0)]
    [InlineData(Difficulty.Normal, 10.0, 1)]
    [InlineData(Difficulty.Hard, 8.5, 2)]
    public void The_difficulty_stretches_or_shortens_the_gaps_between_wave_units_and_moves_their_level(Difficulty difficulty, double gap, int level)
    {
        var kit = new BattleKit().Start();
        // The settings are replaced before the spawner exists, so it cannot have read the earlier
        // ones.
        kit.Scene.Services.Set(new Settings { Difficulty = difficulty });
        var started = kit.Scene.Time.Now;
        var spawner = AddEnemySpawner(kit, burst: 0, startWait: 0, spawnWait: 10);
        // Without growth the gap between two waves is the wait scaled by the difficulty alone.
        spawner.spawnWaitIncrease = 0f;
        var enemies = kit.Find("Enemies");

        var times = ReleaseTimes(kit.Scene, enemies, 40, kit.Step);

        // On Easy the units come at about 2, 15 and 28 s and a fourth would come at 41 s, so 40 s
        // are enough for the three needed.
        Assert.True(times.Count >= 3, $"{times.Count} units released");
        // The first release stays at 2 s for each difficulty; only the gaps after it are scaled.
        Assert.InRange(times[0] - started, 1.95, 2.05);
        Assert.InRange(times[2] - times[1], gap - 0.05, gap + 0.05);
        Assert.All(enemies.Children, u => Assert.Equal(level, u.GetComponent<Character>()!.level));
    }

    [Fact]
    public void With_no_burst_the_first_wave_unit_comes_two_seconds_and_the_start_wait_after_the_first_frame()
    {
        var kit = new BattleKit().Start();
        var started = kit.Scene.Time.Now;
        AddEnemySpawner(kit, burst: 0, startWait: 3, spawnWait: 10);

        var times = ReleaseTimes(kit.Scene, kit.Find("Enemies"), 6, kit.Step);

        // The wait of 10 keeps the second unit well outside the 6 s watched.
        Assert.Single(times);
        Assert.InRange(times[0] - started, 4.95, 5.05);
    }

    [Fact]
    public void A_late_gate_stays_shut_until_it_opens_and_a_shrinking_gap_stops_at_its_minimum()
    {
        var kit = new BattleKit().Start();
        var started = kit.Scene.Time.Now;
        var gate = AddEnemySpawner(kit, burst: 1, startWait: 3, spawnWait: 4);
        gate.openAfter = 20;
        gate.spawnWaitIncrease = -1.5f;
        // The gap shrinks by 1.5 before each wait: 4 to 2.5, then to 1. The next would be -0.5,
        // and this minimum holds it at 1.
        gate.spawnWaitMinimum = 1;

        var times = ReleaseTimes(kit.Scene, kit.Find("Enemies"), 32, kit.Step);

        // Opens at 20 s: the burst 2 s later, the waves 1 + 3 s after it, their gap 4 -> 2.5 -> 1, then 1 for good.
        double[] expected = [22, 26, 28.5, 29.5, 30.5, 31.5];
        Assert.Equal(expected.Length, times.Count);
        for (var i = 0; i < expected.Length; i++)
        {
            Assert.InRange(times[i] - started, expected[i] - 0.05, expected[i] + 0.05);
        }
    }

    /// <summary>
    /// Within 8.5 s the waves fall at 3, 5 and 7 s, three units on top of the burst of 2. The one
    /// at 9 s comes too late to count.
    /// </summary>
    [Theory]
    [InlineData(true, 2 + 3)]  // burst, then one at 1 + 2 + 2k s
    [InlineData(false, 2)]     // only the burst
    public void A_menu_spawner_releases_silent_units_and_with_spawning_cleared_only_its_burst(bool doSpawn, int expected)
    {
        var world = new BattleWorld();
        var characters = world.Scene.Create("Characters");
        var obj = world.Scene.Create("Menu Spawner");
        obj.AddComponent(new MainMenuSpawner
        {
            enemies = [BattleWorld.Template("units/player/swordsman"), BattleWorld.Template("units/green/swordsman")],
            startSpawnCount = 2,
            startWait = 2,
            spawnWait = 2,
            doSpawn = doSpawn,
        });

        world.Seconds(8.5);

        Assert.Equal(expected, characters.ChildCount);
        for (var i = 0; i < characters.ChildCount; i++)
        {
            Assert.Equal(0f, characters.GetChild(i)!.GetComponent<AudioSource>()!.volume);
        }
    }

    [Fact]
    public void A_menu_spawner_at_its_limit_waits_and_releases_again_once_one_of_its_units_falls()
    {
        var world = new BattleWorld();
        var characters = world.Scene.Create("Characters");
        world.Scene.Create("Menu Spawner").AddComponent(new MainMenuSpawner
        {
            enemies = [BattleWorld.Template("units/player/swordsman")],
            startSpawnCount = 2,
            startWait = 1,
            spawnWait = 1,
            maxAlive = 3,
        });

        // With a wait of 1 s there is time for many more units, so it is maxAlive that holds the
        // count at 3.
        world.Seconds(20);
        Assert.Equal(3, characters.ChildCount);

        var fallen = characters.GetChild(0)!;
        fallen.GetComponent<Character>()!.lives = 0f;
        // The span has to cover the death, the removal of the body and the release that follows.
        // With the fallen one gone, a count of 3 means two survivors and one new unit.
        world.Seconds(8);
        Assert.False(fallen.IsAlive);
        Assert.Equal(3, characters.ChildCount); // the fallen one sank away and a new one took its place
    }
}
