/*
 * Drives the keyboard focus over a small panel of buttons and checks where it lands and what it
 * presses. xUnit makes a new instance for each test case, so the constructor builds a fresh panel
 * every time. Tap feeds keys to the world one frame at a time, Focused reads the name of the
 * button the UI has in focus, and each button's listener adds its name to pressed. Tests therefore
 * compare two things: where the focus is and which buttons were really clicked.
 */
using System.Numerics;
using Warbanner.Engine.UI;

namespace Warbanner.Engine.Tests.UI;

/// <summary>The keyboard's focus moving over a panel's buttons and pressing them, in a headless world.</summary>
public class KeyboardNavigationTests
{
    private readonly UITestWorld world = new();
    private readonly List<string> pressed = [];
    private readonly SceneObject panel;

    public KeyboardNavigationTests()
    {
        // A panel of two rows of two buttons, and a fifth button hidden under a cover panel drawn after it.
        panel = world.Panel("Panel", world.Canvas, 400, 200, 1000, 700);
        // The group is what opens the panel's buttons to the keyboard; with it disabled, keys give
        // no focus.
        panel.AddComponent<NavigationGroup>();
        AddButton("Top Left", 100, 450);
        AddButton("Top Right", 600, 450);
        AddButton("Bottom Left", 100, 100);
        AddButton("Bottom Right", 600, 100);
        AddButton("Covered", 100, 300);
        // The cover spans x 50 to 350 and y 260 to 410 within the panel. It hides the middle of
        // the covered button, at (250, 360), though the button's right and top edges still stick
        // out.
        world.Panel("Cover", panel, 50, 260, 300, 150);
        world.Step();
    }

    private void AddButton(string name, float x, float y)
    {
        var obj = world.Panel(name, panel, x, y, 300, 120);
        obj.AddComponent<Button>().OnClick.AddListener(() => pressed.Add(name));
    }

    private string? Focused => world.UI.FocusedButton?.Owner.Name;

    /// <summary>
    /// Each key gets its own frame, so the next key acts on the focus the previous one left behind.
    /// </summary>
    private void Tap(params Key[] keys)
    {
        foreach (var key in keys)
        {
            world.Scene.Input.TapKey(key);
            world.Step();
        }
    }

    /// <summary>
    /// Each row gives the keys tapped and the button that must hold the focus afterwards. Five tabs
    /// show Top Left, Top Right, Bottom Left, Bottom Right and then Top Left again.
    /// </summary>
    public static TheoryData<Key[], string> Moves => new()
    {
        // The first key only shows the focus, on the first button in reading order.
        { [Key.Down], "Top Left" },
        { [Key.Tab], "Top Left" },
        { [Key.Down, Key.Down], "Bottom Left" },
        { [Key.Down, Key.Right], "Top Right" },
        { [Key.Down, Key.Right, Key.Down], "Bottom Right" },
        { [Key.Down, Key.Right, Key.Down, Key.Left], "Bottom Left" },
        // An arrow with nothing on that side keeps the focus where it is.
        { [Key.Down, Key.Up], "Top Left" },
        { [Key.Down, Key.Left], "Top Left" },
        // Tab reads row by row and wraps round; the covered button is never reached.
        { [Key.Tab, Key.Tab, Key.Tab], "Bottom Left" },
        { [Key.Tab, Key.Tab, Key.Tab, Key.Tab, Key.Tab], "Top Left" },
    };

    [Theory]
    [MemberData(nameof(Moves))]
    public void Arrows_and_tab_move_the_focus_over_the_buttons_a_click_could_reach(Key[] keys, string expected)
    {
        Tap(keys);

        Assert.Equal(expected, Focused);
        Assert.Empty(pressed);
    }

    [Fact]
    public void Shift_tab_goes_back_and_enter_or_space_press_the_focused_button_which_shows_its_focus()
    {
        Tap(Key.Tab);
        // Shift is held with SetKey across the frame in which Tab is tapped. Going back from Top
        // Left, the first button, wraps to Bottom Right, the last.
        world.Scene.Input.SetKey(Key.LeftShift, true);
        Tap(Key.Tab);
        world.Scene.Input.SetKey(Key.LeftShift, false);
        Assert.Equal("Bottom Right", Focused);

        Tap(Key.Enter, Key.Left, Key.Space);

        Assert.Equal(["Bottom Right", "Bottom Left"], pressed);
        var button = world.UI.FocusedButton!;
        Assert.Equal(button.highlightScale, button.CurrentScale);
        var items = world.DrawList();
        // No button here has an Outline component, so the single rim in the list is the one drawn
        // for the focus.
        var rim = Assert.Single(items, i => i.Kind == UIDrawKind.Outline);
        var face = items.First(i => ReferenceEquals(i.Source, button.Owner.GetComponent<Image>()));
        Assert.Equal(face.Rect, rim.Rect);
    }

    /// <summary>
    /// Enter and Space act on a shown focus only. Moving the pointer clears it, so the Enter after
    /// the move has nothing to press.
    /// </summary>
    [Fact]
    public void Enter_with_no_focus_shown_presses_nothing_and_moving_the_pointer_hides_the_focus()
    {
        Tap(Key.Enter, Key.Space);
        Assert.Empty(pressed);

        Tap(Key.Down);
        world.MoveTo(new Vector2(10, 10));
        Assert.Null(Focused);
        Tap(Key.Enter);
        Assert.Empty(pressed);
    }

    [Fact]
    public void Buttons_outside_a_group_or_of_a_panel_slid_off_the_window_are_left_to_the_mouse()
    {
        panel.GetComponent<NavigationGroup>()!.Enabled = false;
        Tap(Key.Down, Key.Tab, Key.Enter);
        Assert.Null(Focused);

        panel.GetComponent<NavigationGroup>()!.Enabled = true;
        Tap(Key.Down);
        Assert.Equal("Top Left", Focused);
        // The canvas is 1080 high, so at 1400 the whole panel is above the window. The next frame
        // drops the focus and the Enter in it presses nothing.
        panel.GetComponent<UIRect>()!.AnchoredPosition = new Vector2(400, 1400);
        Tap(Key.Enter);
        Assert.Null(Focused);
        Assert.Empty(pressed);
    }

    /// <summary>
    /// With battleKeys on, Tab neither shows nor moves the focus and Space does not press, while
    /// the arrows and Enter work as usual.
    /// </summary>
    [Fact]
    public void On_a_battle_panel_space_and_tab_keep_their_battle_meaning()
    {
        panel.GetComponent<NavigationGroup>()!.battleKeys = true;

        Tap(Key.Tab);
        Assert.Null(Focused);
        Tap(Key.Down, Key.Tab, Key.Space);
        Assert.Equal("Top Left", Focused);
        Assert.Empty(pressed);
        Tap(Key.Enter);
        Assert.Equal(["Top Left"], pressed);
    }

    /// <summary>
    /// The flag stops navigation for the whole UI, even though the panel's group is still enabled.
    /// </summary>
    [Fact]
    public void A_key_being_rebound_suspends_the_navigation()
    {
        world.UI.KeyboardNavigationSuspended = true;

        Tap(Key.Down, Key.Enter);

        Assert.Null(Focused);
        Assert.Empty(pressed);
    }
}
