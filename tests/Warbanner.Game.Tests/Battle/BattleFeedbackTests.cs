/*
 * Plays small battles through BattleKit and checks what the HUD tells the player: refusal notices,
 * alerts, castle numbers, mode colours, the surrender question and health bar colours. Each test
 * builds its own kit, configures it before Start, then taps, presses keys or writes straight to
 * the Manager, the Ledger or a Castle. At least one frame runs before the result is read, so that
 * the HUD can catch up. Notice and Alerts look up the two message components in the kit's scene,
 * so they work only after Start.
 */
using System.Numerics;
using Warbanner.Engine;
using Warbanner.Engine.Rendering;
using Warbanner.Engine.UI;
using Warbanner.Game.Battle;
using Warbanner.Game.Fortifications;
using Warbanner.Game.Units;

namespace Warbanner.Game.Tests.Battle;

/// <summary>What the HUD tells a player beside the battle itself: refusals, warnings, numbers and keys.</summary>
public sealed class BattleFeedbackTests
{
    private static BarNotice Notice(BattleKit kit) => kit.Find("Bar Notice").GetComponent<BarNotice>()!;

    private static BattleAlerts Alerts(BattleKit kit) => kit.Find("Alert Text").GetComponent<BattleAlerts>()!;

    /// <summary>
    /// In the kit's roster unit 0 costs 150 gold and unit 1 costs 100, so the rows sit on either
    /// side of each price. Unit 0 goes out with all three zones held, so it needs no free zone.
    /// With 99 gold and no zone left, the missing zone is named rather than the missing gold.
    /// </summary>
    [Theory]
    [InlineData(0, 149f, 0, "Not enough gold")]
    [InlineData(0, 150f, 3, "")]
    [InlineData(1, 1000f, 3, "No free zone")]
    [InlineData(1, 99f, 3, "No free zone")]
    [InlineData(1, 99f, 0, "Not enough gold")]
    [InlineData(1, 100f, 2, "")]
    public void A_refused_press_says_why_over_its_button_for_a_moment(int unit, float gold, int zonesHeld, string said)
    {
        var kit = new BattleKit();
        kit.Preferences.SetInt("unit1", 1);
        kit.Start();
        // The ledger is found through the scene, which Start creates, so the purse can be set only
        // now.
        kit.Ledger.gold = gold;
        for (var i = 0; i < zonesHeld; i++)
        {
            kit.Manager.deployStatus[i] = true;
        }

        var button = kit.Roster[unit].button!;
        kit.Tap(button);

        Assert.Equal(said, Notice(kit).Shown);
        Assert.Equal(said.Length == 0 ? 1 : 0, kit.Characters.ChildCount);
        if (said.Length > 0)
        {
            // It floats above the button, clear of it.
            Assert.True(UIRect.RectOf(Notice(kit).Owner).Y >= UIRect.RectOf(button).YMax);
        }

        kit.Seconds(2.5);
        Assert.Equal(string.Empty, Notice(kit).Shown);
    }

    /// <summary>
    /// The warning depends on the cheapest unit the player may deploy. Without unit1 set that is
    /// the gatherer at 150, so 100 gold is too little. With it the swordsman at 100 counts, so 149
    /// gold is enough and 99 is not.
    /// </summary>
    [Theory]
    [InlineData(100f, false, true)]
    [InlineData(149f, true, false)]
    [InlineData(99f, true, true)]
    public void Out_of_gold_with_nobody_on_the_field_the_player_is_told_once_how_to_get_out(float gold, bool swordsman, bool told)
    {
        var kit = new BattleKit { Configure = m => m.startGold = gold };
        if (swordsman)
        {
            kit.Preferences.SetInt("unit1", 1);
        }

        kit.Start();
        kit.Seconds(5);

        Assert.Equal(told ? BattleAlerts.NoGoldLeftKey : string.Empty, Alerts(kit).ShownKey);
        if (told)
        {
            Assert.StartsWith("No gold left", kit.Find("Alert Text").GetComponent<Label>()!.Text, StringComparison.Ordinal);
            // Twenty seconds later the alert has gone, and twenty more must not bring it back,
            // although nothing was done about the gold.
            kit.Seconds(20);
            Assert.Equal(string.Empty, Alerts(kit).ShownKey);
            kit.Seconds(20);
            Assert.Equal(string.Empty, Alerts(kit).ShownKey);
        }
    }

    [Fact]
    public void The_first_blow_on_the_castle_raises_the_alarm_once_and_the_numbers_follow_the_strength()
    {
        var kit = new BattleKit { Configure = m => m.startGold = 1000 }.Start();
        Assert.Equal("1000 / 1000", kit.Find("Player Castle Bar").FindChild("Strength")!.GetComponent<Label>()!.Text);
        var castle = kit.Scene.FindWithTag(Manager.PlayerCastleTag)!.GetComponent<Castle>()!;

        // 1000 - 99.5 leaves 900.5, which the bar shows as 901, so the fraction is not simply cut
        // off.
        castle.lives -= 99.5f;
        kit.Step();
        kit.Step();

        Assert.Equal(BattleAlerts.CastleUnderAttackKey, Alerts(kit).ShownKey);
        Assert.Equal("901 / 1000", kit.Find("Player Castle Bar").FindChild("Strength")!.GetComponent<Label>()!.Text);
        kit.Seconds(4);
        // The first alert has expired by now, and a second blow must not raise it again.
        castle.lives -= 100f;
        kit.Step();
        Assert.Equal(string.Empty, Alerts(kit).ShownKey);
        Assert.Equal("1000 / 1000", kit.Find("Enemy Castle Bar").FindChild("Strength")!.GetComponent<Label>()!.Text);
    }

    [Fact]
    public void Keys_deploy_from_the_bar_and_switch_the_mode_only_while_the_battle_runs()
    {
        var kit = new BattleKit { Configure = m => m.startGold = 2000 };
        kit.Preferences.SetInt("unit1", 1);
        kit.Start();

        kit.Scene.Input.TapKey(Key.Digit2);
        kit.Step();
        Assert.Equal("swordsman", Assert.Single(kit.Characters.Children).Name);

        kit.Scene.Input.TapKey(Key.E);
        kit.Step();
        Assert.True(kit.Manager.isAttackMode);

        kit.Scene.Input.TapKey(Key.Escape);
        kit.Step();
        // Unit 0 costs 150, needs no zone, and 1900 gold is left, so the pause is what stops this
        // key. Q would switch to defending, so a mode that stays on attack shows that it was
        // ignored too.
        kit.Scene.Input.TapKey(Key.Digit1);
        kit.Scene.Input.TapKey(Key.Q);
        kit.Step();
        Assert.Single(kit.Characters.Children);
        Assert.True(kit.Manager.isAttackMode);
    }

    [Fact]
    public void The_mode_buttons_light_the_mode_in_force_however_it_was_set()
    {
        var kit = new BattleKit().Start();
        var attack = kit.Find("Attack Button").GetChild(0)!.GetComponent<Image>()!;
        var defend = kit.Find("Defend Button").GetChild(0)!.GetComponent<Image>()!;

        kit.Manager.isAttackMode = true;
        kit.Step();
        Assert.Equal(Manager.ActiveModeColour, attack.Color);
        Assert.Equal(Manager.InactiveModeColour, defend.Color);

        kit.Manager.isAttackMode = false;
        kit.Step();
        Assert.Equal(Manager.ActiveModeColour, defend.Color);
        Assert.Equal(Manager.InactiveModeColour, attack.Color);

        // Every zone held: the Attack button glows between red and gold until it is pressed.
        for (var i = 0; i < kit.Manager.deployStatus.Count; i++)
        {
            kit.Manager.deployStatus[i] = true;
        }

        // Forty frames, about two thirds of a second, are sampled while the mode is still defend.
        // The green channel has to go both above 0.5 and below 0.3, which proves a swing rather
        // than one fixed colour.
        var seen = new HashSet<Colour>();
        for (var i = 0; i < 40; i++)
        {
            kit.Step();
            seen.Add(attack.Color);
        }

        Assert.DoesNotContain(Manager.InactiveModeColour, seen);
        Assert.Contains(seen, c => c.g > 0.5f);
        Assert.Contains(seen, c => c.g < 0.3f);
    }

    [Fact]
    public void Keeping_on_fighting_closes_the_surrender_question_and_the_battle_goes_on()
    {
        var kit = new BattleKit().Start();
        kit.Tap(kit.Find("Pause Button"));
        kit.Seconds(0.6);
        kit.Tap(kit.Find("Surrender Ask Button"));
        Assert.True(kit.Find("Surrender Question").ActiveSelf);

        kit.Tap(kit.Find("Keep Fighting Button"));
        Assert.False(kit.Find("Surrender Question").ActiveSelf);
        Assert.True(kit.Manager.IsPaused);

        // Escape answers the question first, then leaves the pause menu.
        kit.Tap(kit.Find("Surrender Ask Button"));
        // Each Escape gets its own frame, so the first is spent on the question and the second is
        // left for the pause menu.
        kit.Scene.Input.TapKey(Key.Escape);
        kit.Step();
        Assert.False(kit.Find("Surrender Question").ActiveSelf);
        Assert.True(kit.Manager.IsPaused);
        kit.Scene.Input.TapKey(Key.Escape);
        kit.Step();
        Assert.False(kit.Manager.IsPaused);
        Assert.False(kit.Manager.gameOver);
    }

    [Fact]
    public void The_outcome_panel_dims_the_field_and_its_buttons_behind_take_no_clicks()
    {
        var kit = new BattleKit { Configure = m => m.startGold = 1000 }.Start();
        kit.Manager.gameOver = true;
        kit.Seconds(1);

        Assert.True(kit.Find("Screen Blocker").GetComponent<ScreenBlocker>()!.Amount > 0.8f);
        // Tap presses the middle of the button whatever lies over it, so it is the HUD that must
        // keep this click from changing the mode.
        kit.Tap(kit.Find("Attack Button"));
        Assert.False(kit.Manager.isAttackMode);
        kit.Tap(kit.Find("Replay Mission Button"));
        kit.Seconds(1.2);
        Assert.Equal(kit.SceneName, kit.Scene.Name);
    }

    /// <summary>
    /// The team stands in each row because a template path need not name it: the mini castle's path
    /// has no side, yet its bar wears the Green fill.
    /// </summary>
    [Theory]
    [InlineData("units/player/swordsman", ModelTeam.Player)]
    [InlineData("units/green/archer", ModelTeam.Green)]
    [InlineData("units/red/knight", ModelTeam.Red)]
    [InlineData("fortifications/watchtower-player", ModelTeam.Player)]
    [InlineData("fortifications/mini-castle", ModelTeam.Green)]
    public void Health_bars_wear_their_sides_colour_over_a_dark_back(string template, ModelTeam team)
    {
        var kit = new BattleKit().Start();
        var unit = kit.Scene.Instantiate(kit.Loader.GetTemplate(template)!, new Vector3(0, 0, 20), Quaternion.Identity);
        kit.Step();

        var bar = unit.FindChild("Health/Healthbar")!.GetComponent<ValueBar>()!;
        Assert.Equal(SideHealthBar.Fill(team), bar.FillColour);
        Assert.Equal(SideHealthBar.Back, bar.backgroundColor);
    }
}
