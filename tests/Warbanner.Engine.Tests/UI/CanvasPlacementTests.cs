using System.Numerics;
using Warbanner.Engine.UI;

namespace Warbanner.Engine.Tests.UI;

public class CanvasPlacementTests
{
    public static TheoryData<float, float, float[], float[]> Placements => new()
    {
        // screen w, h; anchorMin.x, .y, anchorMax.x, .y, pivot.x, .y, pos.x, .y, size.x, .y; expected screen x, y, w, h
        { 1920, 1080, [0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0, 0, 100, 100], [910, 490, 100, 100] },
        // Pause button in the top right corner, 16:9 window smaller than the canvas.
        { 1280, 720, [1, 1, 1, 1, 1, 1, -20, -20, 200, 100], [1133.333f, 13.333f, 133.333f, 66.667f] },
        // The same corner on a 4:3 window sits in the window's own corner: the canvas grows taller to its shape.
        { 1024, 768, [1, 1, 1, 1, 1, 1, -20, -20, 200, 100], [906.667f, 10.667f, 106.667f, 53.333f] },
        // Battle bar stretched along the bottom with a margin, on 4:3: at the window's bottom edge.
        { 1024, 768, [0, 0, 1, 0, 0.5f, 0, 0, 10, -40, 120], [10.667f, 698.667f, 1002.667f, 64] },
        // A wide window keeps the scale of its height and the canvas grows wider.
        { 2560, 1080, [0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0, 0, 100, 100], [1230, 490, 100, 100] },
        // A pause panel parked at (0, 900) is above the top of the window.
        { 1920, 1080, [0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0, 900, 400, 300], [760, -510, 400, 300] },
        // Full-screen stretch (the fade panel) covers the whole window, whatever its shape.
        { 800, 600, [0, 0, 1, 1, 0.5f, 0.5f, 0, 0, 0, 0], [0, 0, 800, 600] },
    };

    [Theory]
    [MemberData(nameof(Placements))]
    public void Rectangles_land_where_their_anchors_put_them_on_any_window(float width, float height, float[] p, float[] expected)
    {
        var world = new UITestWorld(width, height);
        var obj = world.Scene.Create("Element", world.Canvas);
        var rect = obj.AddComponent<UIRect>();
        rect.anchorMin = new Vector2(p[0], p[1]);
        rect.anchorMax = new Vector2(p[2], p[3]);
        rect.pivot = new Vector2(p[4], p[5]);
        rect.anchoredPosition = new Vector2(p[6], p[7]);
        rect.sizeDelta = new Vector2(p[8], p[9]);
        obj.AddComponent<Image>();

        var item = Assert.Single(world.DrawList());

        AssertRect(new RectF(expected[0], expected[1], expected[2], expected[3]), item.Rect);
    }

    [Theory]
    [InlineData(1920, 1080, 1f, 0f, 0f)]
    [InlineData(1280, 720, 0.6666667f, 0f, 0f)]
    [InlineData(1024, 768, 0.5333333f, 0f, 96f)]
    [InlineData(3440, 1440, 1.3333334f, 440f, 0f)]
    public void Scaler_fits_the_canvas_and_maps_points_both_ways(float width, float height, float scale, float barX, float barY)
    {
        var scaler = new CanvasScaler(CanvasScaler.DefaultReferenceSize, new Vector2(width, height));

        Assert.Equal(scale, scaler.Scale, 4);
        Assert.Equal(barX, scaler.Offset.X, 3);
        Assert.Equal(barY, scaler.Offset.Y, 3);
        var topLeft = scaler.CanvasToScreen(new Vector2(0, 1080));
        Assert.Equal(barX, topLeft.X, 3);
        Assert.Equal(barY, topLeft.Y, 3);
        var point = new Vector2(123.5f, 987.25f);
        var back = scaler.ScreenToCanvas(scaler.CanvasToScreen(point));
        Assert.Equal(point.X, back.X, 2);
        Assert.Equal(point.Y, back.Y, 2);
    }

    [Fact]
    public void Children_follow_their_parent_when_it_slides_and_when_it_is_scaled()
    {
        var world = new UITestWorld();
        var panel = world.Panel("Panel", world.Canvas, 100, 100, 400, 200);
        var child = world.Scene.Create("Icon", panel);
        var childRect = child.AddComponent<UIRect>();
        childRect.anchorMin = childRect.anchorMax = new Vector2(1, 1);
        childRect.pivot = new Vector2(1, 1);
        childRect.sizeDelta = new Vector2(50, 50);
        child.AddComponent<Image>();

        Assert.Equal(new RectF(450, 250, 50, 50), childRect.CanvasRect);

        panel.GetComponent<UIRect>()!.AnchoredPosition = new Vector2(100, 700);
        Assert.Equal(new RectF(450, 850, 50, 50), childRect.CanvasRect);

        // A bounce scales the panel about its pivot (its bottom left corner here); the child scales with it.
        panel.Transform.LocalScale = new Vector3(2, 2, 1);
        var items = world.DrawList();
        var panelItem = items.Single(i => i.Source.Owner == panel);
        var childItem = items.Single(i => i.Source.Owner == child);
        AssertRect(new RectF(100, 1080 - 700 - 400, 800, 400), panelItem.Rect);
        AssertRect(new RectF(800, 1080 - 700 - 400, 100, 100), childItem.Rect);
    }

    [Fact]
    public void An_object_without_a_rectangle_fills_its_parent()
    {
        var world = new UITestWorld();
        var panel = world.Panel("Panel", world.Canvas, 10, 20, 300, 40);
        var bare = world.Scene.Create("Fill", panel);
        bare.AddComponent<Image>();

        var fill = world.DrawList().Single(i => i.Source.Owner == bare);

        AssertRect(new RectF(10, 1080 - 20 - 40, 300, 40), fill.Rect);
    }

    internal static void AssertRect(RectF expected, RectF actual)
    {
        Assert.True(
            MathF.Abs(expected.X - actual.X) < 0.01f && MathF.Abs(expected.Y - actual.Y) < 0.01f
            && MathF.Abs(expected.Width - actual.Width) < 0.01f && MathF.Abs(expected.Height - actual.Height) < 0.01f,
            $"expected {expected}, got {actual}");
    }
}
