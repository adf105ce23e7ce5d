/*
 * Tests the commands of the battle controller: pausing, resuming, surrendering, leaving for
 * another scene and watching a rewarded video. Each test starts a BattleKit, triggers a command
 * through a button or a direct call, then runs some seconds and checks the result. Those seconds
 * pass even when the scene's time scale is 0, which is why panels, fades and videos finish while
 * the battle clock stands still. Scripted advertising is installed after Start where a test needs
 * it, and Manager's victory and gameOver flags are set by hand to reach an ending without playing
 * it.
 */
using System.Numerics;
using Warbanner.Engine.Platform;
using Warbanner.Engine.UI;
using Warbanner.Game.Battle;

namespace Warbanner.Game.Tests.Battle;

public sealed class BattleCommandTests
{
    /// <summary>
    /// Where the pause panel rests when it is closed, 900 units from its open position at zero.
    /// </summary>
    private static readonly Vector2 Hidden = new(0f, 900f);

    [Fact]
    public void Pausing_freezes_the_battle_clock_while_the_pause_panel_still_slides_in()
    {
        var kit = new BattleKit { Configure = m => m.timeSeconds = 300 }.Start();
        kit.Seconds(5);
        var clock = kit.Manager.time;

        kit.Tap(kit.Find("Pause Button"));
        // Long enough for the slide to end. It must run on unscaled time, since the scale is
        // already 0.
        kit.Seconds(0.6);

        Assert.Equal(0f, kit.Scene.Time.Scale);
        Assert.Equal(Vector2.Zero, kit.Find("Pause Panel").GetComponent<UIRect>()!.AnchoredPosition);
        kit.Seconds(10);
        // The clock was read before the tap, so the tolerance covers the moment until the freeze;
        // ten unfrozen seconds would be far outside it.
        Assert.InRange(kit.Manager.time - clock, 0f, 0.05f);
    }

    /// <summary>
    /// A battle that was sped up has to come back at 1.5, so resuming cannot simply set the scale
    /// to 1.
    /// </summary>
    [Theory]
    [InlineData(false, 1f)]
    [InlineData(true, 1.5f)]
    public void Resuming_slides_the_panel_away_and_restores_the_speed(bool spedUp, float speed)
    {
        var kit = new BattleKit { Configure = m => m.gameSpedUp = spedUp }.Start();
        kit.Tap(kit.Find("Pause Button"));
        kit.Seconds(0.6);

        kit.Tap(kit.Find("Resume Button"));
        kit.Seconds(0.6);

        Assert.Equal(speed, kit.Scene.Time.Scale);
        Assert.Equal(Hidden, kit.Find("Pause Panel").GetComponent<UIRect>()!.AnchoredPosition);
    }

    [Fact]
    public void Surrendering_from_the_pause_panel_shows_the_defeat_and_pays_the_consolation()
    {
        var kit = new BattleKit("9 Red").Start();
        kit.Seconds(100);
        kit.Tap(kit.Find("Pause Button"));
        kit.Seconds(0.6);

        // Surrender asks first: the menu's button opens the question, and only its own Surrender gives up.
        kit.Tap(kit.Find("Surrender Ask Button"));
        kit.Seconds(0.5);
        // Asking must not end the battle: the flag stays false until the question's own button is
        // tapped.
        Assert.False(kit.Manager.gameOver);
        Assert.True(kit.Find("Surrender Question").ActiveSelf);
        kit.Tap(kit.Find("Surrender Button"));
        kit.Seconds(1);

        Assert.True(kit.Manager.gameOver);
        Assert.False(kit.Find("Surrender Question").ActiveSelf);
        // The pause had set the scale to 0. Surrendering has to lift that as well as close the
        // question and the pause panel.
        Assert.Equal(1f, kit.Scene.Time.Scale);
        Assert.True(kit.Find("Defeat Panel").ActiveSelf);
        Assert.Equal(8, kit.GemsSaved);
        Assert.Equal(Hidden, kit.Find("Pause Panel").GetComponent<UIRect>()!.AnchoredPosition);
    }

    [Theory]
    [InlineData("Campaign Map Defeat", "Campaign Map", "defeat")]
    [InlineData("Campaign Map Victory", "Campaign Map", "victory")]
    [InlineData("Main Menu Button", "Main Menu", "pause")]
    [InlineData("Replay Mission Button", "3 Green", "defeat")]
    public void Leaving_fades_out_for_a_second_then_loads_the_next_scene(string button, string next, string from)
    {
        var kit = new BattleKit("3 Green").Start();
        // The ending is set directly, and a pause row leaves both flags false and pauses instead.
        kit.Manager.victory = from == "victory";
        kit.Manager.gameOver = from == "defeat";
        kit.Look();
        if (from == "pause")
        {
            kit.Manager.PauseGame();
        }

        // Click runs the listeners at once without a pointer or a frame, so the scale checked next
        // is the one the command itself left.
        kit.Find(button).GetComponent<Button>()!.Click();
        // From the pause menu the battle stays frozen while it fades out.
        Assert.Equal(from == "pause" ? 0f : 1f, kit.Scene.Time.Scale);

        // The two waits bracket the one-second fade: at 0.9 seconds the same Manager is still in
        // the scene, at 1.1 the next scene has taken over.
        kit.Seconds(0.9);
        Assert.Same(kit.Manager, kit.Scene.FindObjectOfType<Manager>());
        kit.Seconds(0.2);

        Assert.Equal(next, kit.Scene.Name);
        // A replayed mission has a Manager of its own, so that row passes null and the check only
        // concerns the map and the menu.
        Assert.Null(next == "3 Green" ? null : kit.Scene.FindObjectOfType<Manager>());

        // The next scene runs on its own clock, even when the battle was left frozen by its pause.
        Assert.Equal(1f, kit.Scene.Time.Scale);
    }

    /// <summary>
    /// A scene that fails to build after the fade leaves the player in the battle they left, the fade lifted
    /// again (no black screen for good), the pause menu still frozen if that is where they left from.
    /// </summary>
    [Theory]
    [InlineData("Main Menu Button", "Main Menu", "pause")]
    [InlineData("Campaign Map Victory", "Campaign Map", "victory")]
    [InlineData("Campaign Map Defeat", "Campaign Map", "defeat")]
    public void A_scene_that_fails_to_load_fades_back_into_the_battle(string button, string next, string from)
    {
        var kit = new BattleKit("3 Green");
        // Marked before Start, so the battle itself loads normally and only the later change of
        // scene fails.
        kit.BrokenScenes.Add(next);
        kit.Start();
        kit.Manager.victory = from == "victory";
        kit.Manager.gameOver = from == "defeat";
        kit.Look();
        var fade = kit.Find("Fade Panel").GetComponent<Image>()!;
        // Lets the battle's opening fade finish, so that a transparent panel is the known state to
        // which the failed exit must return.
        kit.Seconds(1.1);
        Assert.Equal(0f, fade.color.a, 2);
        if (from == "pause")
        {
            kit.Manager.PauseGame();
        }

        // Read after the pause, unlike in the pausing test, so that it can be compared exactly at
        // the end.
        var clock = kit.Manager.time;

        kit.Find(button).GetComponent<Button>()!.Click();
        // Just past the one-second fade, when the load has been tried and has failed. The 0.6
        // seconds further on give the panel time to clear again.
        kit.Seconds(1.05);
        Assert.Equal("3 Green", kit.Scene.Name);
        Assert.True(kit.Manager.IsAlive);
        Assert.Contains(next, kit.Scene.Log.Lines.Last(l => l.Level == Warbanner.Engine.LogLevel.Error).Text, StringComparison.Ordinal);

        kit.Seconds(0.6);
        Assert.Equal(0f, fade.color.a, 2);
        // Only the paused case promises a standing clock; after a victory or a defeat the time is
        // not checked.
        if (from == "pause")
        {
            Assert.True(kit.Manager.IsPaused);
            Assert.Equal(0f, kit.Scene.Time.Scale);
            Assert.Equal(clock, kit.Manager.time);
        }
    }

    /// <summary>
    /// The rows sit on the boundary: mission 4 shows none and mission 5 shows one. Mission 12 shows
    /// one only if the adverts have one to offer.
    /// </summary>
    [Theory]
    [InlineData("4 Green", true, 0)]
    [InlineData("5 Green", true, 1)]
    [InlineData("12 Red", true, 1)]
    [InlineData("12 Red", false, 0)]
    public void Leaving_shows_an_interstitial_from_mission_5_on_when_one_is_available(string scene, bool available, int shown)
    {
        var ads = new ScriptedAdvertising { InterstitialAvailable = available };
        var kit = new BattleKit(scene);
        kit.Start();
        AdvertOverlay.Install(kit.Scene, ads);

        kit.Manager.ToCampaignMap();

        // No frame runs after the call, so the interstitial must be shown by the command itself
        // and not at the end of the fade.
        Assert.Equal(shown, ads.InterstitialsShown);
    }

    [Fact]
    public void The_rewarded_gold_is_first_usable_at_60_seconds_and_after_a_reward_90_seconds_later()
    {
        var ads = new ScriptedAdvertising { RewardedAvailable = true, WatchNext = true, BreakFrames = 3 };
        var kit = new BattleKit("6 Green") { Configure = m => m.startGold = 100 }.Start();
        AdvertOverlay.Install(kit.Scene, ads);
        var panel = kit.Find("Money Upgrade").FindChild("Panel")!.GetComponent<Image>()!;
        var button = kit.Find("Money Upgrade Button");

        // The first tap comes at 59.8 seconds and must show no video; 0.3 seconds later the panel
        // stops catching the pointer and the same button works.
        kit.Seconds(59.8);
        Assert.True(panel.RaycastTarget);
        kit.Tap(button);
        Assert.Equal(0, ads.RewardedShown);
        kit.Seconds(0.3);
        Assert.False(panel.RaycastTarget);

        kit.Tap(button);
        Assert.Equal(1, ads.RewardedShown);
        kit.Seconds(0.1);
        // The reward is 400 gold: 100 + 400 = 500. The 0.1 seconds before it let the three-frame
        // break end, so the time scale is back at 1 too.
        Assert.Equal(500f, kit.Ledger.gold);
        Assert.Equal(1f, kit.Scene.Time.Scale);
        Assert.True(panel.RaycastTarget);
        Assert.Equal(1, kit.Manager.rewardedAdsWatched);
        Assert.Equal("6 Green", Assert.Single(kit.EventLog.Events, e => e.Name == "rewarded_ad_watched")["level_name"]);

        // With the 0.1 seconds already run this makes 89.6, still blocked; another 0.6 makes 90.2,
        // past the 90-second wait.
        kit.Seconds(89.5);
        Assert.True(panel.RaycastTarget);
        kit.Seconds(0.6);
        Assert.False(panel.RaycastTarget);
    }

    [Fact]
    public void A_video_closed_early_pays_nothing_but_unfreezes_the_battle()
    {
        var ads = new ScriptedAdvertising { RewardedAvailable = true, WatchNext = false };
        var kit = new BattleKit("6 Green") { Configure = m => m.startGold = 100 }.Start();
        AdvertOverlay.Install(kit.Scene, ads);
        kit.Seconds(60.1);

        kit.Manager.WatchAdReward();
        // The freeze starts within the call, before any frame. It has to be lifted even when the
        // viewer earns nothing, or the battle would stay stopped.
        Assert.Equal(0f, kit.Scene.Time.Scale);
        kit.Seconds(0.1);

        Assert.Equal(100f, kit.Ledger.gold);
        Assert.Equal(1f, kit.Scene.Time.Scale);
    }

    [Fact]
    public void Without_a_video_a_press_costs_a_full_cooldown_and_pays_nothing()
    {
        // No advertising is installed in this test, so the command finds no video to play.
        var kit = new BattleKit("6 Green") { Configure = m => m.startGold = 100 }.Start();
        var panel = kit.Find("Money Upgrade").FindChild("Panel")!.GetComponent<Image>()!;
        kit.Seconds(60.1);

        kit.Manager.WatchAdReward();

        Assert.Equal(100f, kit.Ledger.gold);
        Assert.True(panel.RaycastTarget);
        // The wait is the same 90 seconds as after a paid reward: 45 leave the panel half full and
        // 90.2 open it.
        kit.Seconds(45);
        Assert.Equal(0.5f, panel.FillAmount, 1);
        kit.Seconds(45.2);
        Assert.False(panel.RaycastTarget);
    }

    [Fact]
    public void The_controller_removes_its_menu_listeners_when_it_goes_but_leaves_the_mode_switches()
    {
        var kit = new BattleKit().Start();
        string[] removed = ["Pause Button", "Resume Button", "Surrender Button", "Main Menu Button", "Money Upgrade Button",
            "Campaign Map Victory", "Campaign Map Defeat", "Replay Mission Button"];
        // A count of one beforehand gives the later zero its meaning: the listener was there and
        // the controller took it away.
        Assert.All(removed, name => Assert.Equal(1, kit.Find(name).GetComponent<Button>()!.OnClick.ListenerCount));

        kit.Scene.Destroy(kit.Manager.Owner);
        kit.Step();

        Assert.All(removed, name => Assert.Equal(0, kit.Find(name).GetComponent<Button>()!.OnClick.ListenerCount));
        // The two mode switches keep their single listener after the controller is destroyed.
        Assert.Equal(1, kit.Find("Defend Button").GetComponent<Button>()!.OnClick.ListenerCount);
        Assert.Equal(1, kit.Find("Attack Button").GetComponent<Button>()!.OnClick.ListenerCount);
    }
}
