/*
 * Checks that the battle HUD shows and obeys the keys held in Settings, both rebound and default.
 * AttackOnRAndSecondButtonOnG makes the settings, Battle starts a kit that uses them, and the
 * tests then read the key labels or tap keys and run a frame after them to see the effect.
 */
using Warbanner.Engine;
using Warbanner.Engine.Services;
using Warbanner.Engine.UI;
using Warbanner.Game.Battle;

namespace Warbanner.Game.Tests.Battle;

/// <summary>The battle's keys as the settings bind them, in a battle late enough for both heroes.</summary>
public sealed class BattleKeyTests
{
    private static BattleKit Battle(Settings settings)
    {
        var kit = new BattleKit("20 Green");
        // Configure runs inside Start, after the scene exists and before the controller joins it.
        // That is the moment to register the settings: kit.Scene is still null here, and the
        // controller must find them when it wakes. The delegate needs the kit itself, so it is
        // assigned after construction.
        kit.Configure = m =>
        {
            m.startGold = 5000;
            kit.Scene.Services.Set(settings);
        };
        kit.Preferences.SetInt("unit1", 1);
        return kit.Start();
    }

    private static Settings AttackOnRAndSecondButtonOnG()
    {
        var settings = new Settings();
        // A refused binding fails here, before it can show up as a puzzling result in the test
        // proper.
        Assert.True(settings.Keys.TryBind("attack", Key.R, out _));
        Assert.True(settings.Keys.TryBind("bar2", Key.G, out _));
        return settings;
    }

    private static string KeyShown(BattleKit kit, string button) => kit.Find(button).FindChild("Hotkey/Hotkey Text")!.GetComponent<Label>()!.Text;

    [Fact]
    public void Each_button_shows_the_key_the_settings_bind_to_it()
    {
        var kit = Battle(AttackOnRAndSecondButtonOnG());

        Assert.Equal("R", KeyShown(kit, "Attack Button"));
        Assert.Equal("Q", KeyShown(kit, "Defend Button"));
        Assert.Equal("Z", KeyShown(kit, "Prince Button"));
        Assert.Equal("X", KeyShown(kit, "General Button"));
        Assert.Equal("Tab", KeyShown(kit, "Speed Button"));
        // The bar's buttons are built from one template, so they are found by their position, not
        // by name.
        Assert.Equal("1", kit.Find("Character buttons").GetChild(0)!.FindChild("Hotkey/Hotkey Text")!.GetComponent<Label>()!.Text);
        Assert.Equal("G", kit.Find("Character buttons").GetChild(1)!.FindChild("Hotkey/Hotkey Text")!.GetComponent<Label>()!.Text);
    }

    [Fact]
    public void Rebound_keys_act_and_the_old_ones_no_longer_do_and_the_heroes_and_the_pause_have_keys()
    {
        var kit = Battle(AttackOnRAndSecondButtonOnG());

        kit.Scene.Input.TapKey(Key.E);
        kit.Scene.Input.TapKey(Key.Digit2);
        kit.Step();
        Assert.False(kit.Manager.isAttackMode);
        Assert.Empty(kit.Characters.Children);

        kit.Scene.Input.TapKey(Key.G);
        kit.Step();
        Assert.Equal("swordsman", Assert.Single(kit.Characters.Children).Name);
        kit.Scene.Input.TapKey(Key.R);
        kit.Step();
        Assert.True(kit.Manager.isAttackMode);

        // The swordsman's 100 has already been paid, so 4900 is left. The prince takes 500 and
        // leaves 4400, the repeated Z changes nothing, and the general takes 600 more and leaves
        // 3800, which is the 1100 below the starting point.
        var gold = kit.Ledger.gold;
        kit.Scene.Input.TapKey(Key.Z);
        kit.Step();
        Assert.True(kit.Manager.heroDeployed);
        Assert.Equal(gold - 500f, kit.Ledger.gold);
        kit.Scene.Input.TapKey(Key.Z); // cooling down: no second prince
        kit.Step();
        Assert.Equal(gold - 500f, kit.Ledger.gold);
        kit.Scene.Input.TapKey(Key.X);
        kit.Step();
        Assert.Equal(gold - 1100f, kit.Ledger.gold);

        kit.Scene.Input.TapKey(Key.Space);
        kit.Step();
        Assert.True(kit.Manager.IsPaused);
        kit.Scene.Input.TapKey(Key.Space);
        kit.Step();
        Assert.False(kit.Manager.IsPaused);
    }
}
