/*
 * Simulates a pointer over overlapping panels and checks which element gets each event, and in
 * what order. Record puts a PointerRecorder on an element and points it at the shared journal, so
 * comparing the whole journal also proves that no other recorded element got anything. Press,
 * MoveTo, Release and Tap take canvas points, with Y up, and turn them into window positions.
 * Among overlapping siblings, the one created later lies on top.
 */
using System.Numerics;
using Warbanner.Engine;
using Warbanner.Engine.UI;

namespace Warbanner.Engine.Tests.UI;

public class PointerRoutingTests
{
    /// <summary>
    /// At this size a canvas unit is two thirds of a pixel, so mixing up canvas points and window
    /// positions would make the tests miss their targets.
    /// </summary>
    private readonly UITestWorld world = new(1280, 720);
    private readonly List<string> journal = new();

    /// <summary>
    /// The panels overlap from 200 to 400 on both axes, and the press at 250 falls on both. When
    /// neither blocks, the UI must report the pointer as neither over it nor captured.
    /// </summary>
    [Theory]
    [InlineData(true, true, "Top")]
    [InlineData(false, true, "Bottom")]
    [InlineData(false, false, null)]
    public void A_press_goes_to_the_topmost_blocking_element_and_passes_through_the_rest(bool topBlocks, bool bottomBlocks, string? receiver)
    {
        Record(world.Panel("Bottom", world.Canvas, 100, 100, 300, 300, bottomBlocks));
        Record(world.Panel("Top", world.Canvas, 200, 200, 300, 300, topBlocks));

        world.Press(new Vector2(250, 250));

        Assert.Equal(receiver is null ? [] : new[] { receiver + ":down" }, journal.Where(e => e.EndsWith(":down", StringComparison.Ordinal)));
        Assert.Equal(receiver is not null, world.UI.IsPointerOverUI);
        Assert.Equal(receiver is not null, world.UI.IsPointerCaptured);
        Assert.Equal(receiver is not null, world.UI.IsPointerOver(world.ToScreen(new Vector2(250, 250))));
    }

    /// <summary>
    /// Dialog is created before Field and would lie underneath on the same canvas. The sort order
    /// of 5 puts it on top, and Field gets no event at all.
    /// </summary>
    [Fact]
    public void A_canvas_with_a_higher_sort_order_takes_the_pointer_even_when_created_first()
    {
        var hud = world.AddCanvas("Overlay", 5);
        Record(world.Panel("Dialog", hud, 0, 0, 500, 500));
        Record(world.Panel("Field", world.Canvas, 0, 0, 500, 500));

        world.Tap(new Vector2(100, 100));

        Assert.Equal(["Dialog:enter", "Dialog:down", "Dialog:up", "Dialog:click"], journal);
    }

    /// <summary>
    /// Portrait has no handler, so a press on it goes up to Button. Price handles events itself,
    /// which stops them there: Button gets no second down. It gets no exit either, since the
    /// pointer is still inside its child.
    /// </summary>
    [Fact]
    public void Events_bubble_to_the_nearest_parent_that_handles_them()
    {
        var button = Record(world.Panel("Button", world.Canvas, 100, 100, 200, 200));
        world.Panel("Portrait", button.Owner, 20, 20, 100, 100);
        var price = Record(world.Panel("Price", button.Owner, 130, 20, 60, 60));

        world.Press(new Vector2(150, 150));
        world.Release(new Vector2(150, 150));
        world.Press(new Vector2(250, 150));

        Assert.Equal(["Button:enter", "Button:down", "Button:up", "Button:click", "Price:enter", "Price:down"], journal);
        Assert.Equal(0, button.Count("exit"));
        _ = price;
    }

    /// <summary>
    /// The path crosses from one child to the other and back. Neither child has a recorder, and
    /// moving between them must not look like leaving the button.
    /// </summary>
    [Fact]
    public void Enter_and_exit_come_once_however_the_pointer_wanders_inside()
    {
        var button = Record(world.Panel("Button", world.Canvas, 100, 100, 300, 100));
        world.Panel("Left", button.Owner, 0, 0, 150, 100);
        world.Panel("Right", button.Owner, 150, 0, 150, 100);

        world.MoveTo(new Vector2(900, 600));
        world.MoveTo(new Vector2(120, 150));
        world.MoveTo(new Vector2(130, 150));
        world.MoveTo(new Vector2(350, 150));
        world.MoveTo(new Vector2(120, 150));
        world.MoveTo(new Vector2(900, 600));
        world.MoveTo(new Vector2(950, 600));

        Assert.Equal(["Button:enter", "Button:exit"], journal);
    }

    /// <summary>
    /// Each row gives the press point, the release point and whether the first button is clicked,
    /// all in canvas units. The second button must get no click in any of them.
    /// </summary>
    public static TheoryData<float[], float[], bool> ClickCases => new()
    {
        { [150, 150], [160, 155], true },   // down and up on the button, a small wobble
        { [150, 150], [650, 150], false },  // released on the other button
        { [650, 150], [150, 150], false },  // pressed on the other button
        { [150, 500], [150, 150], false },  // pressed on empty canvas
    };

    [Theory]
    [MemberData(nameof(ClickCases))]
    public void A_click_needs_the_press_and_the_release_on_the_same_element(float[] down, float[] up, bool clicked)
    {
        var button = Record(world.Panel("Button", world.Canvas, 100, 100, 200, 200));
        var other = Record(world.Panel("Other", world.Canvas, 600, 100, 200, 200));
        // Refusing drags keeps the movement from cancelling the click, so only the press and
        // release points decide the result.
        button.refuseDrag = other.refuseDrag = true;

        world.Press(new Vector2(down[0], down[1]));
        world.MoveTo(new Vector2(up[0], up[1]));
        world.Release(new Vector2(up[0], up[1]));

        Assert.Equal(clicked ? 1 : 0, button.Count("click"));
        Assert.Equal(0, other.Count("click"));
    }

    /// <summary>
    /// The pressed element keeps the pointer until release, so it hears the up event although the
    /// pointer is over Other by then.
    /// </summary>
    [Fact]
    public void The_release_goes_to_the_pressed_element_even_off_it()
    {
        var button = Record(world.Panel("Button", world.Canvas, 100, 100, 200, 200));
        Record(world.Panel("Other", world.Canvas, 600, 100, 200, 200));

        world.Press(new Vector2(150, 150));
        world.Release(new Vector2(650, 150));

        Assert.Equal(1, button.Count("up"));
        Assert.DoesNotContain("Other:up", journal);
    }

    /// <summary>
    /// The refusal is asked for once. The second move sends neither drag nor another begindrag, and
    /// the click survives a move of 100 units on each axis.
    /// </summary>
    [Fact]
    public void A_refused_drag_sends_no_drag_events_and_still_allows_the_click()
    {
        var button = Record(world.Panel("Button", world.Canvas, 100, 100, 300, 300));
        button.refuseDrag = true;

        world.Press(new Vector2(150, 150));
        world.MoveTo(new Vector2(200, 200));
        world.MoveTo(new Vector2(250, 250));
        world.Release(new Vector2(250, 250));

        Assert.Equal(["Button:enter", "Button:down", "Button:begindrag", "Button:up", "Button:click"], journal);
    }

    [Fact]
    public void An_accepted_drag_runs_begin_drag_then_end_and_cancels_the_click()
    {
        var button = Record(world.Panel("Button", world.Canvas, 100, 100, 300, 300));

        world.Press(new Vector2(150, 150));
        // A move of about two units is too small to start a drag.
        world.MoveTo(new Vector2(152, 151));
        Assert.Equal(0, button.Count("begindrag"));
        world.MoveTo(new Vector2(200, 200));
        // Repeating the same position adds no entry, since drag is sent only when the pointer has
        // moved. The drag then goes on outside the button, where exit comes before drag, and on
        // the way back enter comes before drag.
        world.MoveTo(new Vector2(200, 200));
        world.MoveTo(new Vector2(900, 600));
        world.MoveTo(new Vector2(300, 300));
        world.Release(new Vector2(300, 300));

        Assert.Equal(
            ["Button:enter", "Button:down", "Button:begindrag", "Button:drag", "Button:exit", "Button:drag", "Button:enter", "Button:drag", "Button:up", "Button:enddrag"],
            journal);
    }

    /// <summary>
    /// Hidden and Blank are created later and would lie on top. Deactivating the object and
    /// disabling its image each open the way to Under, even though Blank's recorder is still
    /// enabled.
    /// </summary>
    [Fact]
    public void Inactive_and_disabled_elements_neither_block_nor_receive()
    {
        Record(world.Panel("Under", world.Canvas, 100, 100, 300, 300));
        var hidden = Record(world.Panel("Hidden", world.Canvas, 100, 100, 300, 300));
        var blank = Record(world.Panel("Blank", world.Canvas, 100, 100, 300, 300));
        hidden.Owner.SetActive(false);
        blank.Owner.GetComponent<Image>()!.Enabled = false;

        world.Tap(new Vector2(200, 200));

        Assert.Equal(["Under:enter", "Under:down", "Under:up", "Under:click"], journal);
    }

    /// <summary>
    /// The cover lies on top from the start but lets the first tap through. Turning RaycastTarget
    /// on must take effect for the very next tap, so the button's count stays at 1.
    /// </summary>
    [Fact]
    public void A_panel_that_starts_blocking_covers_the_button_beneath_it()
    {
        var button = Record(world.Panel("Hero Button", world.Canvas, 100, 100, 120, 120));
        var cover = world.Panel("Cooldown", world.Canvas, 100, 100, 120, 120, blocks: false);

        world.Tap(new Vector2(150, 150));
        cover.GetComponent<Image>()!.RaycastTarget = true;
        world.Tap(new Vector2(150, 150));

        Assert.Equal(1, button.Count("down"));
    }

    [Fact]
    public void The_pointer_is_routed_while_the_game_is_paused()
    {
        var resume = world.Panel("Resume Button", world.Canvas, 100, 100, 200, 80);
        var clicks = 0;
        resume.AddComponent<Button>().OnClick.AddListener(() => clicks++);
        // A time scale of 0 stops game time, yet a tap must still reach the button, or a paused
        // game could not be resumed.
        world.Scene.Time.Scale = 0f;

        world.Tap(new Vector2(150, 120));

        Assert.Equal(1, clicks);
    }

    /// <summary>
    /// Both button changes are set before a single step, so the input must remember the press even
    /// though the button is already up when the frame runs.
    /// </summary>
    [Fact]
    public void A_tap_within_one_frame_presses_and_clicks()
    {
        var button = Record(world.Panel("Button", world.Canvas, 100, 100, 200, 200));
        world.Scene.Input.PointerPosition = world.ToScreen(new Vector2(150, 150));
        world.Scene.Input.SetButton(PointerButton.Left, true);
        world.Scene.Input.SetButton(PointerButton.Left, false);

        world.Step();

        Assert.Equal(["Button:enter", "Button:down", "Button:up", "Button:click"], journal);
        Assert.False(world.UI.IsPointerCaptured);
        _ = button;
    }

    /// <summary>
    /// The element is gone before the release, so neither up nor click is recorded, and the UI must
    /// no longer report the pointer as over it.
    /// </summary>
    [Fact]
    public void An_element_destroyed_while_pressed_gets_nothing_more()
    {
        var button = Record(world.Panel("Button", world.Canvas, 100, 100, 200, 200));

        world.Press(new Vector2(150, 150));
        world.Scene.Destroy(button.Owner);
        world.Release(new Vector2(150, 150));

        Assert.Equal(["Button:enter", "Button:down"], journal);
        Assert.False(world.UI.IsPointerOverUI);
    }

    /// <summary>
    /// Swaps in the shared journal before any event is sent, so events of all recorded elements end
    /// up in one ordered list.
    /// </summary>
    private PointerRecorder Record(SceneObject obj)
    {
        var recorder = obj.AddComponent<PointerRecorder>();
        recorder.Journal = journal;
        return recorder;
    }
}
