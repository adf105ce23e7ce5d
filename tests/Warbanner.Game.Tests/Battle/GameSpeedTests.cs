/*
 * Drives a battle through the test kit and checks that the Tab key and the on-screen button step
 * one shared speed. The speed is judged twice, by the button's caption and by the game seconds
 * that pass in one second of frames. Pausing stops the battle clock but keeps the chosen speed,
 * and a surrender puts the scene back to 1 while the choice itself stays stored. The tests run a
 * frame after a tap before they read its effect.
 */
using Warbanner.Engine;
using Warbanner.Engine.UI;
using Warbanner.Game.Battle;

namespace Warbanner.Game.Tests.Battle;

public sealed class GameSpeedTests
{
    private static string Caption(BattleKit kit) => kit.Find("Speed Button").FindChild("Label")!.GetComponent<Label>()!.Text;

    /// <summary>Game seconds that pass in one real second of frames.</summary>
    private static double GameSecondsPerSecond(BattleKit kit)
    {
        var before = kit.Scene.Time.Now;
        kit.Seconds(1);
        return kit.Scene.Time.Now - before;
    }

    [Fact]
    public void Tab_and_the_speed_button_go_round_1x_2x_3x_and_the_battle_clock_runs_that_much_faster()
    {
        var kit = new BattleKit().Start();
        Assert.Equal("1×", Caption(kit));
        Assert.Equal(1.0, GameSecondsPerSecond(kit), 3);

        (Action Change, string Caption, double Rate)[] steps =
        [
            (() => kit.Scene.Input.TapKey(Key.Tab), "2×", 2.0),
            (() => kit.Tap(kit.Find("Speed Button")), "3×", 3.0),
            (() => kit.Scene.Input.TapKey(Key.Tab), "1×", 1.0),
        ];
        // The steps build on each other: from 1×, Tab gives 2×, the button gives 3× and Tab wraps
        // round to 1×, so their order matters.
        foreach (var step in steps)
        {
            step.Change();
            kit.Step();
            Assert.Equal(step.Caption, Caption(kit));
            Assert.Equal(step.Rate, GameSecondsPerSecond(kit), 3);
        }
    }

    [Fact]
    public void A_paused_battle_stays_still_at_3x_and_takes_no_speed_key_and_resumes_at_3x()
    {
        var kit = new BattleKit().Start();
        kit.Scene.Input.TapKey(Key.Tab);
        kit.Step();
        kit.Scene.Input.TapKey(Key.Tab);
        kit.Step();

        kit.Manager.PauseGame();
        var clock = kit.Manager.time;
        // Had this key counted, 3× would have wrapped to 1×, and both the caption and the rate
        // after resuming would show it.
        kit.Scene.Input.TapKey(Key.Tab);
        kit.Seconds(1);
        Assert.Equal(clock, kit.Manager.time);
        Assert.Equal("3×", Caption(kit));

        kit.Manager.ResumeGame();
        kit.Step();
        Assert.Equal(3.0, GameSecondsPerSecond(kit), 3);
    }

    [Fact]
    public void The_outcome_plays_at_1x_and_the_choice_waits_for_the_next_battle_of_the_session()
    {
        var kit = new BattleKit().Start();
        kit.Scene.Input.TapKey(Key.Tab);
        kit.Step();
        Assert.Equal(2, kit.Scene.Time.Speed);

        kit.Manager.Surrender();
        kit.Step();
        kit.Step();
        Assert.True(kit.Manager.gameOver);
        Assert.Equal(1, kit.Scene.Time.Speed);
        // The running speed is already 1 here, so the stored factor is read separately to show
        // that the choice of 2 outlives the battle's end.
        Assert.Equal(2, GameSpeed.Of(kit.Scene).Factor);

        // Leaving the battle hands 1x to the map even before the outcome was seen.
        kit.Manager.ToCampaignMap();
        kit.Seconds(3);
        Assert.Equal("Campaign Map", kit.Scene.Name);
        Assert.Equal(1, kit.Scene.Time.Speed);
    }
}
