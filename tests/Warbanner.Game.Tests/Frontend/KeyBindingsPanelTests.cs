/*
 * Drives the key page of the settings from opening it to leaving the menu's panels again. Rebind
 * puts an action into a waiting state, and the next key taps are offered to it until one is
 * accepted or Escape cancels. The test reads both sides after each tap: the labels the player sees
 * and the bindings held in the settings.
 */
using Warbanner.Engine;
using Warbanner.Engine.Services;
using Warbanner.Engine.UI;
using Warbanner.Game.Battle;
using Warbanner.Game.Frontend;
using Warbanner.Game.Tests.Campaign;

namespace Warbanner.Game.Tests.Frontend;

/// <summary>The settings' key page in the shipped main menu.</summary>
public sealed class KeyBindingsPanelTests
{
    /// <summary>
    /// Looks among inactive objects too, so a label can be read whether or not the page is showing.
    /// </summary>
    private static string Shown(CampaignWorld world, string action) =>
        world.Scene.Find("Keys Panel", includeInactive: true)!.FindChild("Rows/" + action + "/Key/Label")!.GetComponent<Label>()!.Text;

    private static string Message(CampaignWorld world) =>
        world.Scene.Find("Keys Panel", includeInactive: true)!.FindChild("Message")!.GetComponent<Label>()!.Text;

    /// <summary>
    /// The tap is handled in the frame that follows, so labels and bindings are read after it.
    /// </summary>
    private static void Press(CampaignWorld world, Key key)
    {
        world.Scene.Input.TapKey(key);
        world.Frames(1);
    }

    [Fact]
    public void A_key_bound_elsewhere_is_refused_with_a_message_a_free_one_is_bound_and_escape_steps_back_one_page_at_a_time()
    {
        var world = new CampaignWorld(MissionNames.MainMenu);
        world.Seconds(0.2);
        var menu = world.Scene.FindObjectOfType<MainMenuManager>()!;
        menu.ShowSettingsPanel();
        world.Seconds(0.6);
        world.Scene.Find("Keys Button", includeInactive: true)!.GetComponent<Button>()!.Click();
        world.Frames(1);
        var page = world.Scene.FindObjectOfType<KeyBindingsPanel>()!;
        var keys = world.Scene.Services.Get<Settings>().Keys;
        Assert.Equal("E", Shown(world, "attack"));

        page.Rebind("attack");
        world.Frames(1);
        Assert.Equal(KeyBindingsPanel.WaitingText, Shown(world, "attack"));
        // A refused key does not end the wait: Q, W and R are tapped after a single Rebind, and R
        // is the one that binds.
        Press(world, Key.Q);
        Assert.Equal("Q is already bound to defend", Message(world));
        Assert.Equal(Key.E, keys["attack"]);
        Press(world, Key.W);
        Assert.Equal("W is kept for the camera and the window", Message(world));

        Press(world, Key.R);
        Assert.Equal(Key.R, keys["attack"]);
        Assert.Equal("R", Shown(world, "attack"));
        Assert.Equal(string.Empty, Message(world));

        // Escape first stops a wait, then closes the page, and only then leaves the settings.
        page.Rebind("defend");
        // A cancelled wait must put the old key back on the label and leave the page open.
        Press(world, Key.Escape);
        Assert.Equal(Key.Q, keys["defend"]);
        Assert.Equal("Q", Shown(world, "defend"));
        Assert.True(page.IsOpen);
        Press(world, Key.Escape);
        Assert.False(page.IsOpen);
        Assert.Equal(MenuPanel.Settings, menu.OpenPanel);
        Press(world, Key.Escape);
        Assert.Equal(MenuPanel.Menu, menu.OpenPanel);
    }
}
