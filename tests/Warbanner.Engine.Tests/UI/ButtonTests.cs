/*
 * These tests click buttons through simulated pointer input in a UITestWorld and check what is
 * called, logged and drawn. AddButton places a button under the canvas, and a tap at (150, 150)
 * lands inside it. A click reaches two kinds of handlers: bindings stored as text and resolved by
 * object and method name, and listeners added at run time. Handlers append to a list, so the order
 * of calls is tested as well as their number.
 */
using System.Numerics;
using Warbanner.Engine;
using Warbanner.Engine.UI;

namespace Warbanner.Engine.Tests.UI;

public class ButtonTests
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so every case starts with its
    /// own world and an empty list.
    /// </summary>
    private readonly UITestWorld world = new();
    private readonly List<string> calls = new();

    [Theory]
    [InlineData(true, true, 1)]
    [InlineData(false, true, 0)]
    [InlineData(true, false, 0)]
    public void Only_an_interactable_enabled_button_clicks(bool interactable, bool componentEnabled, int expected)
    {
        var button = AddButton("Attack Button", 100, 100);
        button.interactable = interactable;
        button.Enabled = componentEnabled;
        button.OnClick.AddListener(() => calls.Add("attack"));

        world.Tap(new Vector2(150, 150));
        // Clicking from code must obey the same conditions as a tap, so each row expects either
        // both clicks or none.
        button.Click();

        Assert.Equal(expected * 2, calls.Count);
    }

    [Fact]
    public void Removed_listeners_stop_and_the_rest_keep_their_order()
    {
        var button = AddButton("Pause Button", 100, 100);
        Action pause = () => calls.Add("pause");
        Action sound = () => calls.Add("sound");
        button.OnClick.AddListener(pause);
        button.OnClick.AddListener(sound);
        button.OnClick.AddListener(() => calls.Add("log"));

        world.Tap(new Vector2(150, 150));
        button.OnClick.RemoveListener(pause);
        // A new lambda equals no listener added before, so this removal must leave the list as it
        // is.
        button.OnClick.RemoveListener(() => calls.Add("never added"));
        world.Tap(new Vector2(150, 150));
        button.OnClick.RemoveAllListeners();
        world.Tap(new Vector2(150, 150));

        // The first tap gives three calls, the second gives two without "pause", and the third
        // gives none.
        Assert.Equal(["pause", "sound", "log", "sound", "log"], calls);
    }

    [Fact]
    public void A_listener_that_removes_itself_runs_once_and_does_not_skip_the_next()
    {
        var button = AddButton("Surrender Button", 100, 100);
        // Declared before the lambda is assigned, because the lambda has to refer to itself in
        // order to remove itself.
        Action? once = null;
        once = () =>
        {
            calls.Add("once");
            // Changes the listener list while it is being run. If the next entry moved into the
            // freed place and was skipped, the first click would lack "every".
            button.OnClick.RemoveListener(once!);
        };
        button.OnClick.AddListener(once);
        button.OnClick.AddListener(() => calls.Add("every"));

        button.Click();
        button.Click();

        Assert.Equal(["once", "every", "every"], calls);
    }

    [Fact]
    public void Content_bindings_call_named_methods_on_the_button_or_another_object()
    {
        var manager = world.Scene.Create("Manager");
        var target = manager.AddComponent<ClickTarget>();
        var button = AddButton("0", 100, 100);
        // "ClickTarget.CreateUnitTap" names the component and the method, and the argument is
        // given as text. The next binding names only a method, which is looked up among the
        // components of the target.
        button.onClickMethods.Add(new ButtonBinding { target = "Manager", method = "ClickTarget.CreateUnitTap", argument = "3" });
        button.onClickMethods.Add(new ButtonBinding { target = "Manager", method = "Pause" });
        button.Owner.AddComponent<ClickTarget>();
        // Without a target the binding applies to the button's own object, so this call shows up
        // on the second ClickTarget and not on the manager.
        button.onClickMethods.Add(new ButtonBinding { method = "Pause" });
        button.OnClick.AddListener(() => target.Calls.Add("listener"));

        world.Tap(new Vector2(150, 150));

        // The bindings run in the order they were added, and before the listener.
        Assert.Equal(["CreateUnitTap 3", "Pause", "listener"], target.Calls);
        Assert.Equal(["Pause"], button.Owner.GetComponent<ClickTarget>()!.Calls);
    }

    [Theory]
    [InlineData("Nowhere", "Pause", "no object 'Nowhere'")]
    [InlineData("Manager", "Resume", "no component of 'Manager' has a public method 'Resume'")]
    [InlineData("Manager", "Shop.Pause", "'Manager' has no component Shop")]
    public void A_binding_that_cannot_be_resolved_is_reported_and_skipped(string target, string method, string message)
    {
        world.Scene.Create("Manager").AddComponent<ClickTarget>();
        var button = AddButton("Resume Button", 100, 100);
        button.onClickMethods.Add(new ButtonBinding { target = target, method = method });
        button.OnClick.AddListener(() => calls.Add("listener"));

        // Resolving directly gives the error text. The tap then takes the same failing binding
        // through a real click, which must log that message and still run the listener.
        Assert.False(button.onClickMethods[0].TryResolve(button.Owner, out _, out _, out var error));
        world.Tap(new Vector2(150, 150));

        Assert.Contains(message, error, StringComparison.Ordinal);
        Assert.True(world.Scene.Log.Contains(message));
        Assert.Equal(["listener"], calls);
    }

    [Fact]
    public void Hover_grows_and_press_darkens_the_drawn_button_and_not_usable_greys_it()
    {
        var button = AddButton("Defend Button", 100, 100);
        var image = button.Owner.GetComponent<Image>()!;
        var rect = button.Owner.GetComponent<UIRect>()!;
        // With the pivot in the middle and the position at (200, 200), the 200 wide button still
        // spans 100 to 300. Growth then spreads evenly, which the centre check relies on.
        rect.pivot = new Vector2(0.5f, 0.5f);
        rect.anchoredPosition = new Vector2(200, 200);

        // Drawn before the pointer moves, so it gives the plain look that the later states are
        // compared with.
        var idle = DrawnImage(image);
        world.MoveTo(new Vector2(150, 150));
        var hovered = DrawnImage(image);
        Assert.True(button.IsHovered);
        world.Press(new Vector2(150, 150));
        var pressed = DrawnImage(image);
        Assert.True(button.IsPressed);
        world.Release(new Vector2(150, 150));
        button.interactable = false;
        var unusable = DrawnImage(image);

        Assert.Equal(Colour.White, idle.Colour);
        // Hovering adds 5 percent, from 200 to 210. Pressing brings the width back to 200 although
        // the pointer is still over the button.
        Assert.Equal(200 * 1.05f, hovered.Rect.Width, 3);
        Assert.Equal(idle.Rect.Center.X, hovered.Rect.Center.X, 3);
        Assert.Equal(200f, pressed.Rect.Width, 3);
        Assert.True(pressed.Colour.r < 1f && pressed.Colour.r > 0.5f);
        Assert.Equal(Colour.FromBytes(70, 70, 70), unusable.Colour);
        // The pointer has not left the button, so the plain width shows that hovering has no
        // effect while it is not interactable.
        Assert.Equal(200f, unusable.Rect.Width, 3);
    }

    [Fact]
    public void A_cloned_button_keeps_its_bindings_but_not_the_runtime_listeners()
    {
        var button = AddButton("Template Button", 100, 100);
        button.onClickMethods.Add(new ButtonBinding { method = "Pause" });
        button.OnClick.AddListener(() => calls.Add("original"));

        var clone = world.Scene.Instantiate(button.Owner, Vector3.Zero, Quaternion.Identity, world.Canvas).GetComponent<Button>()!;

        Assert.Equal(0, clone.OnClick.ListenerCount);
        Assert.Equal("Pause", Assert.Single(clone.onClickMethods).method);
        // The clone needs its own binding object. With a shared one, editing the clone's binding
        // would change the template's too.
        Assert.NotSame(button.onClickMethods[0], clone.onClickMethods[0]);
    }

    private Button AddButton(string name, float x, float y)
    {
        var obj = world.Panel(name, world.Canvas, x, y, 200, 200);
        return obj.AddComponent<Button>();
    }

    /// <summary>
    /// Single throws unless the image yields exactly one draw item, so a missing or doubled image
    /// fails the test here.
    /// </summary>
    private UIDrawItem DrawnImage(Image image) => world.DrawList().Single(i => i.Source == image);
}
