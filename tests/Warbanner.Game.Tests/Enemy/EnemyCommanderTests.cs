/*
 * Follows the enemy commander through its opening, its saving pause, its fielding of fighters and
 * its attack order. Each test builds a CommanderField with chosen gold, zones or settings,
 * advances it by World.Frames or SpawnTimes, and then reads the commander, the ledger and the log.
 * Successive SpawnTimes calls continue the same battle, so the times they return count from its
 * start. Setting startSpawnDone beforehand skips the opening, and maxGatherers = 0 leaves only
 * fighters to buy. The zone list and its held flags can be relied on only after the first frame.
 */
using Warbanner.Engine;
using Warbanner.Game.Battle;
using Warbanner.Game.Enemy;
using Warbanner.Game.Units;

namespace Warbanner.Game.Tests.Enemy;

public class EnemyCommanderTests
{
    [Theory]
    [InlineData(5)]
    [InlineData(6)]
    [InlineData(8)]
    public void The_first_frame_sorts_the_zones_and_draws_a_threshold_between_five_and_the_zone_count(int zones)
    {
        var drawn = new HashSet<int>();
        // The threshold is random, so many seeded battles are needed to see both ends of its
        // range. With eight zones it can be 5, 6, 7 or 8; with five zones only 5 is possible.
        for (var seed = 1; seed <= 24; seed++)
        {
            var field = new CommanderField(zones: zones, seed: seed);
            field.World.Frames(1);
            var commander = field.Commander;

            Assert.InRange(commander.attackUnits, EnemySpawnManager.MinimumAttackUnits, zones);
            Assert.True(field.Scene.Log.Contains("attack after units: " + commander.attackUnits));
            drawn.Add(commander.attackUnits);
            // The order of the zones does not depend on the seed, so one battle is enough to check
            // it.
            if (seed == 1)
            {
                var names = commander.enemyDeployZones.ConvertAll(z => z.Name);
                Assert.Equal(names.OrderBy(n => n, StringComparer.Ordinal), names);
                Assert.Equal("Enemy Deploy Zone 1", names[0]);
                Assert.Equal(Enumerable.Repeat(false, zones), commander.deployStatus);
                // Templates are named by path, such as "units/green/archer", so only the last part
                // is compared.
                Assert.Equal(["gatherer", "swordsman", "archer"], commander.enemyTroops.ConvertAll(t => t.deployableTroops!.Name.Split('/')[^1]));
            }
        }

        // Both ends of the range come up: the upper bound is the zone count itself.
        Assert.Contains(5, drawn);
        // The set gathers the thresholds of the whole loop, so this would fail if the zone count
        // were left out of the draw.
        Assert.Contains(zones, drawn);
    }

    [Fact]
    public void The_opening_fields_four_gatherers_a_second_apart_then_saves_for_the_pause_however_rich()
    {
        // Four gatherers at 150 use up exactly 600.
        var field = new CommanderField(enemyGold: 600f);

        var opening = field.SpawnTimes(10);
        // With 1000 more the commander could buy at once, so the quiet that follows must come from
        // the pause and not from an empty purse.
        field.Ledger.enemyGold += 1000f;
        // This runs to 49.5 s, just short of the end of the pause; the next 1.5 s must bring the
        // first unit at about 50 s.
        var saving = field.SpawnTimes(39.5);
        var running = field.SpawnTimes(1.5);

        Assert.Equal(4, opening.Count);
        for (var i = 0; i < 4; i++)
        {
            Assert.Equal(1f + i, opening[i], 0.05f);
        }

        Assert.Empty(saving);
        Assert.Equal(4, field.Commander.currentGatherers);
        Assert.True(field.Commander.startSpawnDone);
        Assert.NotEmpty(running);
        Assert.InRange(running[0], 49.9f, 50.1f);
        for (var i = 0; i < 4; i++)
        {
            var gatherer = field.Enemies.GetChild(i)!.GetComponent<Gatherer>()!;
            // Gatherers hold no deploy zone, which the index -1 stands for.
            Assert.Equal(-1, gatherer.deployIndex);
            Assert.Equal(0, gatherer.level);
        }
    }

    [Fact]
    public void A_short_opening_purse_waits_two_seconds_between_looks_and_never_goes_negative()
    {
        var field = new CommanderField(enemyGold: 320f);

        var times = field.SpawnTimes(5.5);
        // The gold arrives at 5.5 s, after the look at 5, so it goes unnoticed until 7.
        field.Ledger.enemyGold += 150f;
        times.AddRange(field.SpawnTimes(3));

        // Two gatherers at 1 and 2; 20 gold is short at 3 and 5; the top-up is seen at 7.
        Assert.Equal(3, times.Count);
        Assert.Equal(7f, times[2], 0.05f);
        // 320 pays for two gatherers and leaves 20; with the 150 added a third is bought and 20
        // remains again.
        Assert.Equal(20f, field.Ledger.enemyGold, 3);
        // The opening wants four gatherers and only three have come.
        Assert.False(field.Commander.startSpawnDone);
    }

    /// <summary>
    /// Fifty gold is below the cheapest price of 100. With a cap of 4 and no gatherers the
    /// commander is below the cap and reports; with a cap of 0 it never is.
    /// </summary>
    [Theory]
    [InlineData(4, true)]
    [InlineData(0, false)]
    public void Short_of_gold_for_a_fighter_it_waits_and_reports_its_gold_only_below_the_gatherer_cap(int maxGatherers, bool reports)
    {
        var field = new CommanderField(enemyGold: 50f, configure: c =>
        {
            c.maxGatherers = maxGatherers;
            c.startSpawnDone = true;
        });

        var times = field.SpawnTimes(40);

        Assert.Empty(times);
        Assert.Equal(50f, field.Ledger.enemyGold);
        Assert.Equal(reports, field.Scene.Log.Contains("current enemy gold is: 50"));
    }

    [Fact]
    public void Fighters_take_the_first_free_zones_at_their_levels_and_the_attack_frees_every_zone()
    {
        // Five zones leave 5 as the only possible threshold, and 5000 gold keeps money from
        // holding up the fighters.
        var field = new CommanderField(zones: 5, enemyGold: 5000f, configure: c =>
        {
            c.maxGatherers = 0;
            c.startSpawnDone = true;
        });
        var commander = field.Commander;
        // The test keeps its own list because the commander's list starts afresh after the attack
        // order.
        var sent = new List<SceneObject>();
        Character? fallen = null;
        var launched = false;
        // The loop ends at the attack order, or after 30 s so that a missing order fails the test
        // instead of hanging it.
        for (var frame = 0; frame < 60 * 30 && !launched; frame++)
        {
            field.World.Frames(1);

            // The next cycle starts at once after the order, so a newcomer may already stand in the fresh list.
            launched = commander.deployedUnits.Count < sent.Count;
            if (!launched && commander.deployedUnits.Count > sent.Count)
            {
                sent.Add(commander.deployedUnits[^1]);
            }

            if (sent.Count == 2 && fallen is null)
            {
                // The first holder falls before the order: its zone is freed, yet it still counts.
                fallen = sent[0].GetComponent<Character>()!;
                fallen.lives = 0f;
            }
        }

        Assert.True(launched, $"sent {sent.Count}, holding {commander.deployedUnits.Count}, gold {field.Ledger.enemyGold}, t {field.Scene.Time.Now}, fielded {field.Fielded}");
        Assert.Equal(5, sent.Count);
        var indices = sent.ConvertAll(u => u.GetComponent<Character>()!.deployIndex);
        // The first two fighters take zones 0 and 1. The first one's fall frees zone 0 for the
        // third, and the last two take 2 and 3. Only four zones are held when the order comes, so
        // the fallen unit was needed to reach five.
        Assert.Equal([0, 1, 0, 2, 3], indices);
        foreach (var unit in sent)
        {
            var character = unit.GetComponent<Character>()!;
            // Goes from the unit's name to its roster index, then to that index's place in
            // availableEnemies, which is also the place of its level. An archer has index 2 and so
            // level 2.
            var position = commander.availableEnemies.IndexOf(CommanderField.GreenKinds.ToList().IndexOf(unit.Name.ToLowerInvariant()));
            Assert.Equal(commander.enemyLevels[position], character.level);
            Assert.Same(field.Enemies, unit.Parent);
            if (character != fallen)
            {
                Assert.Equal(battleState.ATTACK, character.currentState);
                Assert.False(character.isStationary);
            }
        }

        Assert.DoesNotContain(commander.deployedUnits, sent.Contains);
        // A newcomer of the next cycle may already hold a zone, so the flags are compared with the
        // units in the new list instead of with zero.
        Assert.True(commander.deployStatus.Count(held => held) <= commander.deployedUnits.Count);
        // The threshold is logged once at the start and again when the next cycle begins after the
        // attack.
        Assert.Equal(2, field.Scene.Log.Lines.Count(l => l.Text == "attack after units: 5"));
    }

    [Fact]
    public void With_every_zone_held_a_fighter_still_comes_and_holds_where_it_appeared()
    {
        var field = new CommanderField(zones: 5, enemyGold: 100f, configure: c =>
        {
            c.maxGatherers = 0;
            c.startSpawnDone = true;
        });
        // The first frame fills deployStatus, so the zones can be marked as held only after it.
        field.World.Frames(1);
        for (var i = 0; i < field.Commander.deployStatus.Count; i++)
        {
            field.Commander.deployStatus[i] = true;
        }

        var times = field.SpawnTimes(3);

        var unit = Assert.Single(field.Commander.deployedUnits).GetComponent<Character>()!;
        Assert.Single(times);
        Assert.Equal(-1, unit.deployIndex);
        Assert.Null(unit.deployZone);
        Assert.True(unit.isStationary);
        // The 100 gold paid for one fighter, so the lack of a free zone did not stop the purchase.
        Assert.Equal(0f, field.Ledger.enemyGold);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void After_an_outcome_the_commander_fields_nothing_more(bool victory)
    {
        var field = new CommanderField(enemyGold: 600f);
        // Gatherers come at 1 and 2 s, and the third is due at 3. Half of the 600 gold is left, so
        // only the outcome can explain why no more come.
        var before = field.SpawnTimes(2.5);
        if (victory)
        {
            field.Manager.victory = true;
        }
        else
        {
            field.Manager.gameOver = true;
        }

        var gold = field.Ledger.enemyGold;
        var after = field.SpawnTimes(20);

        Assert.Equal(2, before.Count);
        Assert.Empty(after);
        Assert.Equal(gold, field.Ledger.enemyGold);
    }
}
