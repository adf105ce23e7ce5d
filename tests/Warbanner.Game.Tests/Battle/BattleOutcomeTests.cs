/*
 * Checks how a battle ends and what follows: victory and defeat rules, the clock, gem rewards,
 * saved progress, end reports and the scenes opened afterwards, along with the castle bars and the
 * attack button's pulse. The tests set a mission's goals through Configure, start a BattleKit,
 * then write time, kills, gems or castle lives directly instead of playing them out. Look runs a
 * frame of no length, for values that must be judged exactly as set; Step and Seconds let time
 * pass. An outcome and its payout fall in successive frames, so tests of saved gems run at least
 * two.
 */
using System.Numerics;
using Warbanner.Engine;
using Warbanner.Engine.Services;
using Warbanner.Engine.Tweens;
using Warbanner.Engine.UI;
using Warbanner.Game.Battle;
using Warbanner.Game.Fortifications;

namespace Warbanner.Game.Tests.Battle;

public sealed class BattleOutcomeTests
{
    /// <summary>
    /// The kills win as soon as the goal of 10 is reached or passed. The time loses only once it is
    /// beyond the limit: at exactly 120.0 with 9 kills the battle is still open, and at 120.5 it is
    /// lost.
    /// </summary>
    [Theory]
    [InlineData(119.9f, 10, true, false)]
    [InlineData(120.5f, 9, false, true)]
    [InlineData(120.0f, 9, false, false)]
    [InlineData(30f, 12, true, false)]
    public void A_timed_kill_mission_is_won_by_the_kills_in_time_and_lost_after_it(float seconds, int kills, bool won, bool lost)
    {
        var kit = new BattleKit { Configure = m => { m.killEnemies = 10; m.timeSeconds = 120; } }.Start();

        kit.Manager.time = seconds;
        kit.Ledger.enemiesKilled = kills;
        // An ordinary frame would add a sixtieth of a second to the time, which would spoil the
        // row at exactly 120.0.
        kit.Look();

        Assert.Equal(won, kit.Manager.victory);
        Assert.Equal(lost, kit.Manager.gameOver);
        Assert.Equal(won, kit.Find("Victory Panel").ActiveSelf);
        Assert.Equal(lost, kit.Find("Defeat Panel").ActiveSelf);
    }

    /// <summary>
    /// The label shows the goal less the kills, held at zero: 5 - 2 gives 3, while 5 - 9 still
    /// gives 0. A mission without a kill goal shows 0 whatever has been killed.
    /// </summary>
    [Theory]
    [InlineData(5, 0, "5")]
    [InlineData(5, 2, "3")]
    [InlineData(5, 5, "0")]
    [InlineData(5, 9, "0")]
    [InlineData(0, 4, "0")]
    public void The_kills_label_counts_down_and_never_goes_below_zero(int killEnemies, int kills, string shown)
    {
        var kit = new BattleKit { Configure = m => m.killEnemies = killEnemies }.Start();

        kit.Ledger.enemiesKilled = kills;
        kit.Look();

        Assert.Equal(shown, kit.Find("Enemies Remaining").GetComponent<Label>()!.Text);
    }

    /// <summary>
    /// Minutes and seconds are both rounded down and each carries its own sign. At 150 the time
    /// left is -30, so the minutes round down to -1 and the seconds stay -30. At 120.5 it is -0.5,
    /// and both parts round down to -1. At 119.5 the half second left rounds down to zero.
    /// </summary>
    [Theory]
    [InlineData(0f, "02:00")]
    [InlineData(30f, "01:30")]
    [InlineData(119.5f, "00:00")]
    [InlineData(150f, "-01:-30")]
    [InlineData(120.5f, "-01:-01")]
    public void The_clock_shows_the_time_left_and_keeps_counting_past_zero_with_signs(float elapsed, string shown)
    {
        var kit = new BattleKit { Configure = m => { m.destroyCastle = true; m.timeSeconds = 120; } }.Start();

        kit.Manager.time = elapsed;
        kit.Look();

        Assert.Equal(shown, kit.Find("Time Remaining").GetComponent<Label>()!.Text);
    }

    [Fact]
    public void A_timed_castle_mission_runs_on_past_its_time_with_a_negative_clock_until_the_castle_falls()
    {
        var kit = new BattleKit { Configure = m => { m.destroyCastle = true; m.timeSeconds = 120; } }.Start();
        kit.Manager.time = 118f;

        // Starting at 118, forty seconds lead to about 158, well past the limit of 120. The range
        // checked below allows for the rounding error of adding 2400 frames.
        kit.Seconds(40);

        Assert.False(kit.Manager.victory);
        Assert.False(kit.Manager.gameOver);
        Assert.InRange(kit.Manager.time, 157.9f, 158.1f);
        Assert.Equal("-01:-38", kit.Find("Time Remaining").GetComponent<Label>()!.Text);
        Assert.False(kit.Find("Victory Panel").ActiveSelf);

        EnemyCastle(kit).lives = 0f;
        kit.Step();

        Assert.True(kit.Manager.victory);
        Assert.True(kit.Find("Victory Panel").ActiveSelf);
    }

    [Theory]
    [InlineData(false, false, 0, true)] // only a time: outlast it
    [InlineData(true, false, 0, false)] // a castle mission: the time is only the clock
    [InlineData(false, true, 0, false)] // kill them all: the time is a limit, not a victory
    [InlineData(false, false, 5, false)] // a number of kills: likewise
    public void Outlasting_the_time_wins_only_a_mission_with_nothing_else_to_do(bool destroyCastle, bool killAll, int killEnemies, bool won)
    {
        // Two living enemies keep the kill-them-all row from being won at the start. The time is
        // then set half a second short of the limit, and one second of frames carries it across.
        var kit = new BattleKit
        {
            EnemyUnits = 2,
            Configure = m => { m.destroyCastle = destroyCastle; m.killAll = killAll; m.killEnemies = killEnemies; m.timeSeconds = 60; },
        }.Start();
        kit.Manager.time = 59.5f;

        kit.Seconds(1);

        Assert.Equal(won, kit.Manager.victory);
    }

    [Fact]
    public void The_clock_and_battle_time_freeze_at_the_outcome()
    {
        var kit = new BattleKit { Configure = m => { m.destroyCastle = true; m.timeSeconds = 120; } }.Start();
        kit.Seconds(10);
        EnemyCastle(kit).lives = 0f;
        kit.Step();
        // The time is read after the frame that decides the battle, and five more seconds must
        // leave it exactly equal, not merely close.
        var frozenAt = kit.Manager.time;
        var label = kit.Find("Time Remaining").GetComponent<Label>()!.Text;

        kit.Seconds(5);

        Assert.True(kit.Manager.victory);
        Assert.Equal(frozenAt, kit.Manager.time);
        Assert.Equal(label, kit.Find("Time Remaining").GetComponent<Label>()!.Text);
    }

    /// <summary>
    /// The rows cover both sides of mission 15, the last one whose victory is saved: 15 writes its
    /// key and 16 does not. A repeated win pays less, as mission 1 shows with 80 gems the first
    /// time and 40 afterwards.
    /// </summary>
    [Theory]
    [InlineData("1 Green", false, 80, true)]
    [InlineData("1 Green", true, 40, true)]
    [InlineData("12 Green", true, 75, true)]
    [InlineData("15 Red", false, 150, true)]
    [InlineData("16 Red", false, 150, false)]
    [InlineData("17 Green", false, 250, false)]
    [InlineData("30 Red", false, 400, false)]
    [InlineData("58 Red", false, 100, false)]
    public void Destroying_the_enemy_castles_pays_the_reward_the_next_frame_and_saves_the_victory_up_to_mission_15(
        string scene, bool wonBefore, int reward, bool keyWritten)
    {
        var kit = new BattleKit(scene) { Configure = m => m.destroyCastle = true };
        var index = int.Parse(scene.Split(' ')[0], System.Globalization.CultureInfo.InvariantCulture);
        if (wonBefore)
        {
            kit.Preferences.SetInt("Victory_" + index, 1);
        }

        // A purse that is not empty shows that the reward is added and does not replace what was
        // there: mission 1 ends at 7 + 80 = 87.
        kit.Preferences.SetInt("gems", 7);
        kit.Start();
        EnemyCastle(kit).lives = 0f;
        kit.Step();
        Assert.True(kit.Manager.victory);
        // The frame that decides the victory has not paid yet; the gems come with the next one.
        Assert.Equal(7, kit.GemsSaved);

        kit.Step();

        Assert.Equal(7 + reward, kit.GemsSaved);
        // Flushed with the reward: a crash from here on keeps the victory and its gems together.
        Assert.False(kit.Preferences.HasUnflushedChanges);
        Assert.Equal(reward.ToString(System.Globalization.CultureInfo.InvariantCulture), GemDisplay(kit, "Victory Panel"));
        Assert.Equal(keyWritten || wonBefore, kit.Preferences.GetInt("Victory_" + index) == 1);
        // From mission 16 on the key must be missing altogether, which GetInt alone could not tell
        // from a stored zero.
        Assert.Equal(keyWritten || wonBefore, kit.Preferences.HasKey("Victory_" + index));
    }

    /// <summary>
    /// Read from the disk after every frame, as a crash at that moment would leave it: the progress before the
    /// battle, or the victory together with its reward, never the victory alone.
    /// </summary>
    [Theory]
    [InlineData(false, 80)]
    [InlineData(true, 40)]
    public void A_crash_at_any_frame_of_a_victory_keeps_the_progress_before_it_or_the_victory_with_its_gems(bool wonBefore, int reward)
    {
        // A fresh folder for each run keeps parallel or interrupted runs from reading each other's
        // files.
        var path = Path.Combine(Path.GetTempPath(), "warbanner-victory-" + Guid.NewGuid().ToString("N"), "preferences.txt");
        try
        {
            using var store = new FilePreferenceStore(path);
            store.SetInt("gems", 7);
            store.SetInt("Victory_1", wonBefore ? 1 : 0);
            store.Flush();
            var kit = new BattleKit("1 Green") { Configure = m => m.destroyCastle = true };
            // The battle reads whether it was won before as it starts, then plays on the store on disk.
            kit.Preferences.SetInt("Victory_1", wonBefore ? 1 : 0);
            kit.Start();
            // From here on the battle saves to the file, so the store must be swapped before the
            // castle falls.
            kit.Scene.Services.Set<IPreferenceStore>(store);
            // A first win may go from (0, 7) to (1, 87), and a repeated one from (1, 7) to (1,
            // 47). A state of (1, 7) after a first win would be a victory saved without its gems,
            // which the check below rejects.
            var before = (wonBefore ? 1 : 0, 7);
            var after = (1, 7 + reward);
            var onDisk = new List<(int Victory, int Gems)>();

            EnemyCastle(kit).lives = 0f;
            for (var frame = 0; frame < 4; frame++)
            {
                kit.Step();
                // A second store opened on the same path sees only what has reached the disk, not
                // what the battle's own store still holds in memory.
                using var disk = new FilePreferenceStore(path, readOnly: true);
                onDisk.Add((disk.GetInt("Victory_1"), disk.GetInt("gems")));
            }

            Assert.All(onDisk, state => Assert.True(state == before || state == after, $"on disk: {state}"));
            // Without this a battle that saved nothing at all would pass, since the state before
            // it is allowed too.
            Assert.Equal(after, onDisk[^1]);
        }
        finally
        {
            // Both stores live inside the try block, so they are disposed before their folder is
            // removed.
            Directory.Delete(Path.GetDirectoryName(path)!, recursive: true);
        }
    }

    [Fact]
    public void Victory_runs_once_reports_the_end_and_slides_the_victory_panel_in()
    {
        var kit = new BattleKit("2 Green") { Configure = m => m.destroyCastle = true }.Start();
        kit.Manager.rewardedAdsWatched = 2;
        // Lives below zero count as fallen just as zero does. The three seconds that follow give a
        // repeated victory time to show up as a second event or a second reward.
        EnemyCastle(kit).lives = -40f;

        kit.Seconds(3);

        var end = Assert.Single(kit.CustomEvents.Events, e => e.Name == "mission_end");
        Assert.Equal(2, end["userLevel"]);
        Assert.Equal(true, end["missionSuccess"]);
        Assert.Equal(2, end["rewardedAdsWatched"]);
        Assert.IsType<float>(end["missionTime"]);
        var levelEnd = Assert.Single(kit.EventLog.Events, e => e.Name == "level_end");
        Assert.Equal(1, levelEnd["success"]);
        Assert.Equal("2 Green", levelEnd["level_name"]);
        Assert.Equal(Vector2.Zero, kit.Find("Victory Panel").GetComponent<UIRect>()!.AnchoredPosition);
        Assert.Equal(80, kit.GemsSaved);
    }

    [Fact]
    public void Losing_the_castles_runs_the_defeat_once_and_pays_the_consolation()
    {
        var kit = new BattleKit("6 Red") { Configure = m => m.destroyCastle = true }.Start();
        // Sixty seconds of battle accrue about 4.8 gems, and the defeat pays the whole part, 4.
        kit.Seconds(60);
        kit.Scene.Find("Player Castle")!.GetComponent<Castle>()!.lives = 0f;

        kit.Seconds(2);

        Assert.True(kit.Manager.gameOver);
        Assert.Single(kit.CustomEvents.Events, e => e.Name == "mission_end" && Equals(e["missionSuccess"], false));
        Assert.Equal(0, Assert.Single(kit.EventLog.Events, e => e.Name == "level_end")["success"]);
        Assert.Equal(new Vector2(0f, 100f), kit.Find("Defeat Panel").GetComponent<UIRect>()!.AnchoredPosition);
        Assert.Equal(4, kit.GemsSaved);
        Assert.Equal("4", GemDisplay(kit, "Defeat Panel"));
    }

    /// <summary>
    /// Fractions are dropped, not rounded, so 29.99 pays 29. Anything above 30 is cut to 30, as the
    /// row with 48 shows.
    /// </summary>
    [Theory]
    [InlineData(12.9f, 12)]
    [InlineData(29.99f, 29)]
    [InlineData(48f, 30)]
    public void A_defeat_pays_the_whole_part_of_the_gems_up_to_the_cap(float accrued, int paid)
    {
        var kit = new BattleKit().Start();
        kit.Manager.gems = accrued;
        kit.Manager.gameOver = true;
        // The first look finds the defeat and the second leaves room for the payout. Neither takes
        // any time, so the gems set above do not grow in between.
        kit.Look();
        kit.Look();

        Assert.Equal(paid, kit.GemsSaved);
    }

    [Fact]
    public void Consolation_gems_accrue_with_running_battle_time_only()
    {
        var kit = new BattleKit().Start();
        // At 0.08 gems a second, 160 seconds give 12.8. The thirty paused seconds must add
        // nothing, and the surrender then pays 12.
        kit.Seconds(160);
        var accrued = kit.Manager.gems;
        kit.Manager.PauseGame();
        kit.Seconds(30);

        Assert.InRange(accrued, 12.7f, 12.9f);
        Assert.Equal(accrued, kit.Manager.gems);
        kit.Manager.Surrender();
        kit.Seconds(1);
        Assert.Equal(12, kit.GemsSaved);
    }

    [Fact]
    public void Winning_mission_7_saves_it_and_opens_the_story_scene_two_seconds_later()
    {
        var kit = new BattleKit("7 Green") { Configure = m => m.destroyCastle = true }.Start();
        EnemyCastle(kit).lives = 0f;
        kit.Step();
        Assert.True(kit.Find("Victory Panel").ActiveSelf);
        Assert.Equal(1, kit.Preferences.GetInt("Victory_7"));

        // The wait is checked from both sides: at 1.9 seconds the battle is still open, and at 2.1
        // the story scene has replaced it.
        kit.Seconds(1.9);
        Assert.Equal("7 Green", kit.Scene.Name);
        kit.Seconds(0.2);

        Assert.Equal("Vidodo Attacks", kit.Scene.Name);
    }

    [Fact]
    public void The_ending_stops_every_tween_and_opens_the_closing_scene()
    {
        var kit = new BattleKit("15 Red").Start();
        kit.Manager.PauseGame();
        Assert.True(kit.Scene.Tweens().ActiveCount > 0);

        // The tweens stop within the call itself, while the change of scene waits for the next
        // frame.
        kit.Manager.LoadEndingScene();
        Assert.Equal(0, kit.Scene.Tweens().ActiveCount);
        kit.Step();

        Assert.Equal("Ending", kit.Scene.Name);
    }

    [Fact]
    public void A_castle_strength_bar_shows_the_share_of_the_side_still_standing()
    {
        var kit = new BattleKit();
        kit.EnemyCastles.Clear();
        kit.EnemyCastles.AddRange([600f, 400f]);
        kit.Start();
        // The side began with 600 + 400 = 1000. The second castle drops from 400 to 100, so 700 of
        // 1000 is left and the bar fills to 0.7.
        kit.Scene.FindAllWithTag("Enemy Castle")[1].GetComponent<Castle>()!.lives = 100f;

        kit.Step();

        Assert.Equal(0.7f, kit.Find("Enemy healthbar mask").GetComponent<Image>()!.FillAmount, 3);
        Assert.Equal(1f, kit.Find("Player healthbar mask").GetComponent<Image>()!.FillAmount, 3);
    }

    [Fact]
    public void A_fallen_castle_counts_for_nobody_even_if_its_lives_come_back()
    {
        var kit = new BattleKit();
        kit.EnemyCastles.Clear();
        kit.EnemyCastles.AddRange([600f, 400f]);
        kit.Start();
        var second = kit.Scene.FindAllWithTag("Enemy Castle")[1].GetComponent<Castle>()!;
        second.lives = 0f;
        // This frame is needed for the battle to notice the fall. Lives restored later no longer
        // count, so the strength stays at 600 while the starting total remains 1000.
        kit.Step();

        second.lives = 400f;
        kit.Step();

        Assert.Equal(600f, kit.Manager.enemyCastleStrength);
        Assert.Equal(1000f, kit.Manager.enemyCastleStrengthStart);
    }

    [Fact]
    public void The_attack_button_pulses_while_every_zone_is_held_and_stops_when_one_frees()
    {
        var kit = new BattleKit();
        // With two zones left, two swordsmen fill the field: after the first one zone is still
        // free and nothing pulses, after the second both are held.
        kit.ZoneNames.RemoveAt(2);
        kit.Configure = m => m.startGold = 1000;
        kit.Start();
        var attack = kit.Find("Attack Button");
        kit.Manager.CreateUnitTap(1);
        kit.Seconds(0.2);
        Assert.False(kit.Manager.attackTweenStarted);

        kit.Manager.CreateUnitTap(1);
        kit.Seconds(0.25);
        Assert.True(kit.Scene.Tweens().IsActive(Manager.AttackButtonTweenId));
        Assert.True(attack.Transform.LocalScale.X > 1.01f);

        // One freed zone must end the pulse within a frame and put the button back to exactly its
        // normal size, not leave it at whatever scale the tween had reached.
        kit.Manager.deployStatus[0] = false;
        kit.Step();

        Assert.False(kit.Scene.Tweens().IsActive(Manager.AttackButtonTweenId));
        Assert.Equal(Vector3.One, attack.Transform.LocalScale);
        Assert.False(kit.Manager.attackTweenStarted);
    }

    /// <summary>
    /// Finds a castle by name, which suits battles with a single enemy castle. Tests with two pick
    /// theirs from the list of tagged objects instead.
    /// </summary>
    private static Castle EnemyCastle(BattleKit kit) => kit.Scene.Find("Enemy Castle")!.GetComponent<Castle>()!;

    /// <summary>
    /// Reads the gems shown on an outcome panel, which are those earned in this battle and not the
    /// whole purse.
    /// </summary>
    private static string GemDisplay(BattleKit kit, string panel) =>
        kit.Find(panel).FindChild("Gold/Gold Display")!.GetComponent<Label>()!.Text;
}
