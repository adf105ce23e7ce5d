/*
 * Builds small interfaces in a UITestWorld and checks what the UI system makes of them: the order
 * and contents of the UIDrawItem list, the text runs of labels, the fill of value bars and the
 * displays that stand in the 3D scene. Each test makes its own world, so nothing carries over from
 * one to the next. Window items come from DrawList or CollectDrawList, while world displays are
 * collected one at a time with CollectWorldDrawList and placed by a rotation that faces the
 * camera. The last tests watch cost: bytes allocated per frame, and slots kept for displays that
 * are gone.
 */
using System.Numerics;
using Warbanner.Engine;
using Warbanner.Engine.UI;

namespace Warbanner.Engine.Tests.UI;

/// <summary>
/// xUnit does not run classes of the same collection in parallel with each other. The class belongs
/// to one because it holds a test that measures allocation.
/// </summary>
[Collection(MeasuredAlone.Name)]
public class DrawListTests
{
    /// <summary>
    /// The list is painted front to back in time: a parent before its children, a sibling after the
    /// whole subtree of the one before it, and a canvas with a higher sort order after the others.
    /// Popup is created before Panel, Icon and Sibling, so plain creation order would fail here.
    /// </summary>
    [Fact]
    public void Items_come_in_draw_order_across_canvases_parents_siblings_and_outlines()
    {
        var world = new UITestWorld();
        var popups = world.AddCanvas("Popups", 2);
        var popup = world.Panel("Popup", popups, 0, 0, 100, 100);
        var panel = world.Panel("Panel", world.Canvas, 0, 0, 500, 500);
        var icon = world.Panel("Icon", panel, 10, 10, 50, 50);
        // One Outline serves both graphics of the icon. Its rim is emitted right before each of
        // them, which is why Icon:Outline appears twice in the expected order.
        icon.AddComponent<Outline>();
        var caption = icon.AddComponent<Label>();
        caption.text = "3";
        var sibling = world.Panel("Sibling", world.Canvas, 0, 0, 100, 100);
        var hiddenOutline = sibling.AddComponent<Outline>();
        // A disabled outline adds no item, so Sibling contributes its image alone.
        hiddenOutline.Enabled = false;

        var order = world.DrawList().Select(i => $"{i.Source.Owner.Name}:{i.Kind}").ToList();

        Assert.Equal(
            ["Panel:Image", "Icon:Outline", "Icon:Image", "Icon:Outline", "Icon:Label", "Sibling:Image", "Popup:Image"],
            order);
        _ = popup;
    }

    /// <summary>
    /// A 1280 x 720 window shows the canvas at two thirds of its size, so font size 30 becomes 20
    /// and an outline distance of 3 becomes 2. The distance (3, -3) comes out as (2, 2) because
    /// canvas Y points up and window Y points down.
    /// </summary>
    [Fact]
    public void A_label_item_carries_its_runs_and_a_font_size_scaled_to_the_window()
    {
        var world = new UITestWorld(1280, 720);
        var obj = world.Panel("Money Text", world.Canvas, 0, 0, 300, 60);
        // With the image still on, the outline would also be drawn for it, and the Single call
        // that looks for the rim would throw on two matches.
        obj.GetComponent<Image>()!.Enabled = false;
        var label = obj.AddComponent<Label>();
        label.text = "Gold: <color=#E8B923>150</color>";
        label.fontSize = 30;
        label.alignment = TextAlignment.MiddleLeft;
        var outline = obj.AddComponent<Outline>();
        outline.distance = new Vector2(3, -3);

        var items = world.DrawList();
        var text = items.Single(i => i.Kind == UIDrawKind.Label);
        var rim = items.Single(i => i.Kind == UIDrawKind.Outline);

        Assert.Equal(20f, text.FontSize, 3);
        Assert.Equal(TextAlignment.MiddleLeft, text.Alignment);
        Assert.Equal(["Gold: ", "150"], text.Runs!.Select(r => r.Text));
        Assert.Equal(Colour.Parse("#E8B923"), text.Runs![1].Colour);
        Assert.Equal(UIDrawKind.Label, rim.OutlinedKind);
        Assert.Equal(new Vector2(2, 2), rim.OutlineDistance);
        // VisibleText holds the text of the runs without the colour tags.
        Assert.Equal("Gold: 150", label.VisibleText);
    }

    /// <summary>
    /// Each row gives the text, the expected run texts and the expected run colours. A closing tag
    /// returns to the enclosing colour, so c is red again after the green b. Bold, italic and size
    /// tags vanish without splitting a run, while unknown tags stay as text. A tag with an
    /// unreadable colour also stays as text, yet its closing tag is dropped, which gives one run
    /// ending in xy. A stray closing tag is dropped, an unclosed colour lasts to the end, and empty
    /// text gives no runs.
    /// </summary>
    public static TheoryData<string, string[], string[]> RichTexts => new()
    {
        { "Price: <color=#E8B923>150</color>", ["Price: ", "150"], ["#FFFFFF", "#E8B923"] },
        { "<color=#FF0000>a<color=#00FF00>b</color>c</color>d", ["a", "b", "c", "d"], ["#FF0000", "#00FF00", "#FF0000", "#FFFFFF"] },
        { "<color=#FF000080>half</color>", ["half"], ["#FF000080"] },
        { "<color=red>Locked</color>", ["Locked"], ["#FF0000"] },
        { "<b>Bold</b> <size=30>big</size> <i>it</i>", ["Bold big it"], ["#FFFFFF"] },
        { "1 < 2 <unknown> x", ["1 < 2 <unknown> x"], ["#FFFFFF"] },
        { "<color=#ZZZZZZ>x</color>y", ["<color=#ZZZZZZ>xy"], ["#FFFFFF"] },
        { "</color>stray <color=#0000FF>open", ["stray ", "open"], ["#FFFFFF", "#0000FF"] },
        { "", [], [] },
    };

    [Theory]
    [MemberData(nameof(RichTexts))]
    public void Colour_tags_split_text_into_runs(string text, string[] parts, string[] colours)
    {
        var runs = new List<TextRun>();

        // White is the colour of text outside any colour tag. The expected colours go through
        // Colour.Parse as well, so the named red and #FF0000 compare as equal values.
        RichText.Parse(text, Colour.White, runs);

        Assert.Equal(parts, runs.Select(r => r.Text));
        Assert.Equal(colours.Select(Colour.Parse), runs.Select(r => r.Colour));
    }

    /// <summary>
    /// Runs is read before each change, so runs kept from an earlier read would make the next
    /// assertion fail. The switch is made through richText and the new text through the Text
    /// property, and both must show at the next read.
    /// </summary>
    [Fact]
    public void A_label_without_rich_text_keeps_its_tags_and_follows_text_changes()
    {
        var world = new UITestWorld();
        var label = world.Scene.Create("Hint", world.Canvas).AddComponent<Label>();
        label.richText = false;
        label.text = "<color=#FF0000>x</color>";
        Assert.Equal("<color=#FF0000>x</color>", Assert.Single(label.Runs).Text);

        label.richText = true;
        Assert.Equal("x", Assert.Single(label.Runs).Text);
        label.Text = "y";
        Assert.Equal("y", label.VisibleText);
    }

    /// <summary>
    /// A bar with a Fill image beneath it passes its value to that image, while a bar without one
    /// emits its own two items, background first and fill second.
    /// </summary>
    [Fact]
    public void A_value_bar_drives_its_fill_image_or_draws_itself()
    {
        var world = new UITestWorld();
        var mask = world.Panel("Player healthbar mask", world.Canvas, 0, 0, 400, 40);
        var fill = world.Panel("Fill", mask, 0, 0, 400, 40);
        var driven = mask.AddComponent<ValueBar>();
        var own = world.Panel("Enemy bar", world.Canvas, 500, 0, 400, 40);
        own.GetComponent<Image>()!.Enabled = false;
        var drawn = own.AddComponent<ValueBar>();
        drawn.tintByValue = true;

        driven.value = 0.25f;
        // Setting Value clamps to the top of the range, so 1.7 is stored as 1.
        drawn.Value = 1.7f;
        Assert.Equal(1f, drawn.value);
        drawn.Value = 0.5f;
        // The driven bar's value reaches the fill image during a frame, so the image is read after
        // this step.
        world.Step();

        var fillImage = fill.GetComponent<Image>()!;
        Assert.Equal(0.25f, fillImage.fillAmount);
        Assert.Equal(FillMethod.Horizontal, fillImage.fillMethod);
        var ownItems = world.DrawList().Where(i => i.Source == drawn).ToList();
        Assert.Equal(2, ownItems.Count);
        Assert.Equal(drawn.backgroundColor, ownItems[0].Colour);
        Assert.Equal(0.5f, ownItems[1].FillAmount);
        // With tintByValue on, the fill colour is mixed by the value: 0.5 gives the colour halfway
        // between emptyColor and fullColor.
        Assert.Equal(Colour.Lerp(drawn.emptyColor, drawn.fullColor, 0.5f), ownItems[1].Colour);
    }

    /// <summary>
    /// Caption has no rectangle, so it fills the canvas and lies over the button, being created
    /// later. It is a sibling of the button and not its child, so a press it takes cannot bubble on
    /// to the button, and exactly one of the two gets the down event.
    /// </summary>
    [Theory]
    [InlineData(false, "Button")]
    [InlineData(true, "Caption")]
    public void Labels_let_the_pointer_through_unless_they_take_it(bool labelTakesPointer, string receiver)
    {
        var world = new UITestWorld();
        var journal = new List<string>();
        world.Panel("Button", world.Canvas, 0, 0, 200, 200).AddComponent<PointerRecorder>().Journal = journal;
        var caption = world.Scene.Create("Caption", world.Canvas);
        caption.AddComponent<PointerRecorder>().Journal = journal;
        caption.AddComponent<Label>().raycastTarget = labelTakesPointer;

        world.Press(new Vector2(100, 100));

        Assert.Contains(receiver + ":down", journal);
        Assert.Single(journal, e => e.EndsWith(":down", StringComparison.Ordinal));
    }

    /// <summary>
    /// The health object ends up at (10, 2.2, 5), its local height added to the unit's position.
    /// The bar is laid out on a flat plane centred on that point, in world units, and only the
    /// facing rotation turns the plane towards the camera.
    /// </summary>
    [Fact]
    public void A_world_health_bar_is_laid_out_on_its_plane_and_placed_facing_the_camera()
    {
        var world = new UITestWorld();
        var unit = world.Scene.Create("Archer");
        unit.Transform.Position = new Vector3(10, 0, 5);
        var health = world.Scene.Create("Health", unit);
        health.Transform.LocalPosition = new Vector3(0, 2.2f, 0);
        var display = health.AddComponent<WorldUI>();
        var bar = world.Scene.Create("Healthbar", health).AddComponent<ValueBar>();
        bar.Value = 0.4f;

        var items = new List<UIDrawItem>();
        world.UI.CollectWorldDrawList(display, items);
        var camera = new Vector3(10, 20, -15);
        var facing = display.FacingRotation(camera);

        Assert.Contains(display, world.UI.WorldUIs);
        Assert.Equal(new RectF(-0.6f, -0.075f, 1.2f, 0.15f), items[1].Rect);
        Assert.Equal(0.4f, items[1].FillAmount);
        // World bars are left out of the window's draw list, otherwise they would be painted
        // twice.
        Assert.DoesNotContain(world.DrawList(), i => i.Source == bar);
        // Subtracting the plane's origin leaves a pure direction. It must be at right angles to
        // the line to the camera, hence the zero dot product, and keep its length of 0.6, which
        // shows that facing turns the plane without scaling it.
        var right = display.PlaneToWorld(new Vector2(0.6f, 0), facing) - display.PlaneToWorld(Vector2.Zero, facing);
        Assert.Equal(0f, Vector3.Dot(right, camera - health.Transform.Position), 3);
        Assert.Equal(0.6f, right.Length(), 3);
    }

    /// <summary>
    /// Forward points from the camera through the object. For the camera at (0, 20, -15) and the
    /// object at (3, 2, 1) it is (3, -18, 16) before normalising. The three cameras stand on
    /// different sides of the object.
    /// </summary>
    [Theory]
    [InlineData(0, 20, -15)]
    [InlineData(30, 5, 0)]
    [InlineData(-4, 50, 40)]
    public void A_billboard_looks_away_from_the_camera_through_its_own_position(float cx, float cy, float cz)
    {
        var position = new Vector3(3, 2, 1);
        var camera = new Vector3(cx, cy, cz);

        var forward = MathUtil.Forward(Billboard.Facing(position, camera));

        var expected = Vector3.Normalize(position - camera);
        Assert.True(Vector3.Distance(expected, forward) < 1e-4f, $"forward {forward}, expected {expected}");
    }

    [Fact]
    public void A_steady_interface_allocates_nothing_per_frame()
    {
        var world = new UITestWorld(1280, 720);
        var bar = world.Panel("Character buttons", world.Canvas, 0, 0, 1900, 140);
        bar.AddComponent<HorizontalLayout>().spacing = 4;
        for (var i = 0; i < 40; i++)
        {
            var button = world.Scene.Create(i.ToString(System.Globalization.CultureInfo.InvariantCulture), bar);
            button.AddComponent<UIRect>().sizeDelta = new Vector2(40, 120);
            button.AddComponent<Image>();
            button.AddComponent<Button>();
            button.AddComponent<Outline>();
            var price = world.Scene.Create("Price", button);
            price.AddComponent<Label>().text = "<color=#E8B923>150</color>";
        }

        var health = world.Scene.Create("Health");
        health.AddComponent<WorldUI>();
        world.Scene.Create("Healthbar", health).AddComponent<ValueBar>();
        var items = new List<UIDrawItem>();
        var worldItems = new List<UIDrawItem>();
        // Moves the pointer 7 pixels a frame along the strip of buttons at the bottom of the
        // window and holds the left button for 10 frames out of every 20, so hover, press and
        // release all run. Both item lists are reused from frame to frame, since new ones would
        // count as allocation.
        void Frame(int f)
        {
            world.Scene.Input.PointerPosition = new Vector2(f * 7 % 1280, 680);
            world.Scene.Input.SetButton(PointerButton.Left, f % 20 < 10);
            world.Scene.Step(UITestWorld.Frame);
            world.UI.CollectDrawList(items);
            world.UI.CollectWorldDrawList(world.UI.WorldUIs[0], worldItems);
        }

        // These frames warm up: lists grow to their working size and first-time work is done, over
        // three full press cycles, before counting starts.
        for (var f = 0; f < 60; f++)
        {
            Frame(f);
        }

        // The counter covers this thread only, and the frames run on it synchronously. Anything
        // added to Frame that allocates, even in the test itself, makes the test fail.
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var f = 60; f < 300; f++)
        {
            Frame(f);
        }

        // Read before the assertions, because building their message strings allocates too.
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        // Guards against measuring an empty interface. Forty buttons with an image, a rim and a
        // price label each, plus the bar's own image, make 121 items.
        Assert.True(items.Count > 120, $"only {items.Count} items drawn");
        Assert.Equal(0, allocated);
    }

    /// <summary>
    /// The expected list is a plain model kept in step with the scene: leaving removes a display,
    /// and coming back adds it at the end, not at its old place.
    /// </summary>
    [Fact]
    public void World_displays_keep_the_order_they_appeared_in_through_many_leaving_and_coming_back()
    {
        var world = new UITestWorld();
        // ToList runs the query once. Left lazy, it would create new scene objects each time it
        // was enumerated.
        var displays = Enumerable.Range(0, 40).Select(i => world.Scene.Create("Bar " + i)).Select(o => (Object: o, Display: o.AddComponent<WorldUI>())).ToList();
        var expected = displays.Select(d => d.Display).ToList();

        // Most leave (holes are closed along the way), a few come back (to the end), one is removed for good.
        for (var i = 0; i < 40; i += 3)
        {
            displays[i].Object.SetActive(false);
            expected.Remove(displays[i].Display);
            world.Scene.Step(UITestWorld.Frame);
        }

        foreach (var i in new[] { 9, 0, 21 })
        {
            displays[i].Object.SetActive(true);
            expected.Add(displays[i].Display);
        }

        // Index 1 is no multiple of 3, so this display was never hidden and leaves straight from
        // the active ones. That leaves 40 - 14 + 3 - 1 = 28 displays.
        world.Scene.Destroy(displays[1].Object);
        world.Scene.Step(UITestWorld.Frame);
        expected.Remove(displays[1].Display);
        Assert.Equal(expected, world.UI.WorldUIs);

        // A headless battle never asks for the list: bars coming and going by the thousand still leave no pile of holes.
        for (var i = 0; i < 2000; i++)
        {
            var bar = world.Scene.Create("Passing " + i);
            bar.AddComponent<WorldUI>();
            world.Scene.Destroy(bar);
            world.Scene.Step(UITestWorld.Frame);
        }

        // Slots include the holes left by departed displays. With 28 displays the limit is 64, far
        // below the 2000 that came and went, so holes must be closed without anyone reading
        // WorldUIs.
        Assert.True(world.UI.WorldUISlots < 2 * expected.Count + 8, $"{world.UI.WorldUISlots} slots for {expected.Count} displays");
    }
}
