/*
 * Checks the state of a battle once its first frame has run: the buttons offered, the order of the
 * deploy zones, the purses and the wording of the objective. A test builds a BattleKit, adjusts
 * its preferences, zone names or Configure callback, and only then calls Start, because the battle
 * takes these in while it sets itself up. Results are read from the Manager, the Ledger, the scene
 * objects and the logs. One test goes on to leave the battle, which shows that the ledger outlives
 * the scene.
 */
using Warbanner.Engine.UI;
using Warbanner.Game.Battle;

namespace Warbanner.Game.Tests.Battle;

public sealed class BattleSetupTests
{
    /// <summary>
    /// Rows 4 and 5 pin the start of the rewarded gold, and rows 19 and 20 that of the second hero.
    /// The first hero is only known to appear somewhere after 5 and by 8. Missions 8 Red and 19
    /// Green give the same result, so the number counts and not the colour.
    /// </summary>
    [Theory]
    [InlineData("3 Green", false, false, false)]
    [InlineData("4 Red", false, false, false)]
    [InlineData("5 Red", true, false, false)]
    [InlineData("8 Red", true, true, false)]
    [InlineData("19 Green", true, true, false)]
    [InlineData("20 Green", true, true, true)]
    public void The_mission_number_decides_the_rewarded_gold_and_the_hero_buttons(string scene, bool rewardedGold, bool firstHero, bool secondHero)
    {
        var kit = new BattleKit(scene).Start();

        Assert.Equal(rewardedGold, kit.Find("Money Upgrade").ActiveSelf);
        var heroes = kit.Find("Heroes");
        // The heroes are told apart by child position alone, so reordering the children of Heroes
        // would swap what these two lines check.
        Assert.Equal(firstHero, heroes.GetChild(0)!.ActiveSelf);
        Assert.Equal(secondHero, heroes.GetChild(1)!.ActiveSelf);
    }

    [Fact]
    public void Deploy_zones_found_in_any_order_are_kept_sorted_by_name_each_free()
    {
        var kit = new BattleKit();
        // The kit comes with zone names of its own, which must go first or the lists below would
        // hold more than these four.
        kit.ZoneNames.Clear();
        kit.ZoneNames.AddRange(["Zone C", "Zone A", "Zone D", "Zone B"]);
        kit.Start();

        Assert.Equal(["Zone A", "Zone B", "Zone C", "Zone D"], kit.Manager.playerDeployZones.Select(z => z.Name));
        // One entry per zone, in the sorted order: index 0 stands for Zone A, although Zone C was
        // found first.
        Assert.Equal([false, false, false, false], kit.Manager.deployStatus);
        // Sorting works on a separate list, so the order of discovery is still there to compare.
        Assert.Equal(["Zone C", "Zone A", "Zone D", "Zone B"], kit.Manager.playerDeployZonesUnsorted.Select(z => z.Name));
    }

    [Fact]
    public void The_battle_bar_offers_the_gatherer_and_only_the_kinds_unlocked_exactly()
    {
        var kit = new BattleKit();
        kit.Preferences.SetInt("unit3", 1);
        // A stored 2 must not count as unlocked: only the value 1 puts a kind on the bar, so a
        // test for "non-zero" would fail here. Kind 0, the gatherer, appears with no preference
        // set.
        kit.Preferences.SetInt("unit5", 2);
        kit.Start();

        var bar = kit.Find("Character buttons");
        Assert.Equal(["0", "3"], bar.Children.Select(b => b.Name));
        // Bar position and roster index differ: kind 3 is the second button because kinds 1 and 2
        // are locked. Kind 5 gets no button at all, so code that reads a roster button must allow
        // for null.
        Assert.Same(bar.GetChild(1), kit.Roster[3].button);
        Assert.Null(kit.Roster[5].button);
        Assert.Equal("130", ButtonLabels.Rich(bar.GetChild(1)!)!.Text);
        Assert.StartsWith("130\n", bar.GetChild(1)!.FindChild(UnitCard.ValuesPath)!.GetComponent<Label>()!.Text, StringComparison.Ordinal);
        // Hotkeys follow the position on the bar, counted from 1, so the spearman answers to 2 and
        // not to its roster number 3.
        Assert.Equal(["1", "2"], bar.Children.Select(b => b.FindChild(UnitCard.HotkeyPath)!.GetComponent<Label>()!.Text));
        Assert.Equal("portrait:models/spearman", bar.GetChild(1)!.GetComponent<Image>()!.Picture);
    }

    [Fact]
    public void The_first_frame_resets_the_purses_and_kills_and_reports_the_mission_start()
    {
        var kit = new BattleKit("12 Green");
        // Configure is assigned before Start, so the stale ledger values are in place when the
        // first frame runs and must be overwritten by it.
        kit.Configure = m =>
        {
            m.startGold = 300;
            m.enemyStartGold = 250;

            // What the world's last battle left behind.
            kit.Ledger.enemiesKilled = 12;
            kit.Ledger.gold = 5;
            kit.Ledger.enemyGold = 9;
        };
        kit.Start();

        Assert.Equal(0, kit.Ledger.enemiesKilled);
        Assert.Equal(300f, kit.Ledger.gold);
        Assert.Equal(250f, kit.Ledger.enemyGold);
        Assert.Equal(12, kit.Manager.currentSceneIndex);
        // Single also fails on a second event, so this guards against the start being reported
        // twice.
        var start = Assert.Single(kit.CustomEvents.Events);
        Assert.Equal("mission_start", start.Name);
        Assert.Equal(12, start["userLevel"]);
        var levelStart = Assert.Single(kit.EventLog.Events);
        Assert.Equal("level_start", levelStart.Name);
        Assert.Equal("12 Green", levelStart["level_name"]);
        Assert.False(kit.Find("Victory Panel").ActiveSelf);
        Assert.False(kit.Find("Defeat Panel").ActiveSelf);
    }

    [Fact]
    public void The_purses_and_kills_outlive_a_scene_change_and_each_world_keeps_its_own()
    {
        var left = new BattleKit("12 Green") { Configure = m => m.startGold = 300 }.Start();
        var other = new BattleKit("3 Green") { Configure = m => m.startGold = 120 }.Start();
        // Changes made after the start give values that a fresh reset could not produce: 300 - 50
        // = 250 gold and 4 kills.
        left.Ledger.gold -= 50;
        left.Ledger.enemiesKilled = 4;

        left.Manager.ToMainMenu();
        // The change of scene needs some time to complete, so the scene name is read only after
        // 1.2 seconds.
        left.Seconds(1.2);

        Assert.Equal("Main Menu", left.Scene.Name);
        Assert.Null(left.Scene.FindObjectOfType<Manager>());
        Assert.Equal(250f, left.Ledger.gold);
        Assert.Equal(4, left.Ledger.enemiesKilled);
        // The second world never left its battle and keeps its own 120, which a ledger shared
        // through static state would not do.
        Assert.Equal(120f, other.Ledger.gold);
        Assert.Equal(0, other.Ledger.enemiesKilled);
    }

    /// <summary>
    /// The rows also fix which goal wins when several are set. With destroyCastle, a kill target of
    /// 5 is neither counted nor mentioned; with killAll, a target of 10 replaces the kill-all text.
    /// A negative target, -2, counts as none, leaving only the 45 seconds. The clock shows when
    /// timeSeconds is above 0.
    /// </summary>
    [Theory]
    [InlineData(true, false, 0, 0, false, false, "Destroy the enemy base to conquer this region.")]
    [InlineData(true, false, 5, 90, true, false, "Destroy the enemy base to conquer this region. \n- Enemy reinforcements in 90 seconds.")]
    [InlineData(false, true, 0, 0, false, false, "Kill all enemy units to win this region")]
    [InlineData(false, true, 0, 60, true, false, "Kill all enemy units to win this region within time limit before reinforcements arrive")]
    [InlineData(false, false, 0, 0, false, false, "No mission, just survive.")]
    [InlineData(false, false, -2, 45, true, false, "Battle at least 45 seconds.")]
    [InlineData(false, true, 10, 0, false, true, "Kill 10 enemies.")]
    [InlineData(false, false, 10, 120, true, true, "- Kill 10 enemies. \n- Battle at least 120 seconds.")]
    public void The_objective_shows_its_counters_and_states_itself_in_the_log(
        bool destroyCastle, bool killAll, int killEnemies, int timeSeconds, bool clockShown, bool killsShown, string line)
    {
        var kit = new BattleKit
        {
            Configure = m =>
            {
                m.destroyCastle = destroyCastle;
                m.killAll = killAll;
                m.killEnemies = killEnemies;
                m.timeSeconds = timeSeconds;
            },
        }.Start();

        Assert.Equal(clockShown, kit.Find("Time Remaining").GetComponent<Label>()!.Enabled);
        Assert.Equal(killsShown, kit.Find("Enemies Remaining").GetComponent<Label>()!.Enabled);
        // The whole line must match, including the space before each line break in the combined
        // objectives.
        Assert.Contains(kit.Scene.Log.Lines, l => l.Text == line);
    }

    [Fact]
    public void A_kill_all_mission_counts_the_enemies_standing_at_the_first_frame()
    {
        var kit = new BattleKit { EnemyUnits = 3, Configure = m => m.killAll = true }.Start();

        Assert.Equal(3, kit.Manager.enemiesOnBattlefield);
        Assert.True(kit.Scene.Log.Contains("enemies on battlefield: 3"));
    }

    [Fact]
    public void The_unit_parents_exist_before_the_first_frame_of_anything_else_in_the_battle()
    {
        var probe = new ParentProbe();
        var kit = new BattleKit("20 Green");
        // The probe's object joins the scene's root objects before the start, so its flags tell
        // whether both unit parents were already there for another object's code.
        kit.AddObjects = roots =>
        {
            var holder = new Engine.SceneObject("Spawner");
            holder.AddComponent(probe);
            roots.Add(holder);
        };
        kit.Start();

        Assert.True(probe.SawCharacters);
        Assert.True(probe.SawEnemies);
        Assert.Same(kit.Find("Characters"), kit.Manager.characterParent);
    }
}
