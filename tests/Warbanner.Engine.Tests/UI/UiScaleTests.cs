using System.Numerics;
using Warbanner.Engine.Services;
using Warbanner.Engine.UI;

namespace Warbanner.Engine.Tests.UI;

public class UiScaleTests
{
    // window w, h; chosen scale; canvas minimum w, h; expected pixels per canvas unit
    public static TheoryData<float, float, float, float, float, float> Scales => new()
    {
        { 1920, 1080, 1f, 1280, 720, 1f },
        { 1920, 1080, 0.8f, 1280, 720, 0.8f },
        { 1920, 1080, 1.5f, 1280, 720, 1.5f },
        { 1280, 720, 1.25f, 1280, 720, 0.8333333f },
        // A HUD that needs 1720 units across stops at 1920 / 1720 on a 1080p window.
        { 1920, 1080, 1.5f, 1720, 720, 1.1162791f },
        // A minimum larger than the reference never shrinks the interface below its normal size.
        { 1280, 720, 1.5f, 2400, 1200, 0.6666667f },
    };

    [Theory]
    [MemberData(nameof(Scales))]
    public void The_chosen_scale_enlarges_the_interface_until_the_canvas_reaches_its_minimum(float width, float height, float chosen, float minWidth, float minHeight, float pixelsPerUnit)
    {
        var world = new UITestWorld(width, height);
        world.Scene.Services.Set(new Settings { UiScale = chosen });
        var canvas = world.Canvas.GetComponent<Canvas>()!;
        canvas.minimumSize = new Vector2(minWidth, minHeight);

        Assert.Equal(pixelsPerUnit, canvas.Scaler.Scale, 4);
        // The canvas still covers the whole window, so edge-anchored pieces sit at the window's edges.
        Assert.Equal(width, canvas.Size.X * canvas.Scaler.Scale, 2);
        Assert.Equal(height, canvas.Size.Y * canvas.Scaler.Scale, 2);
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(0.8f)]
    [InlineData(1.5f)]
    public void Pointer_and_drawing_meet_on_the_same_button_at_every_scale(float chosen)
    {
        var world = new UITestWorld(1280, 720);
        var settings = new Settings { UiScale = chosen };
        world.Scene.Services.Set(settings);
        var corner = world.Scene.Create("Pause", world.Canvas);
        var rect = corner.AddComponent<UIRect>();
        rect.anchorMin = rect.anchorMax = rect.pivot = Vector2.One;
        rect.anchoredPosition = new Vector2(-24, -24);
        rect.sizeDelta = new Vector2(80, 80);
        corner.AddComponent<Image>();
        var clicks = 0;
        corner.AddComponent<Button>().OnClick.AddListener(() => clicks++);

        var drawn = Assert.Single(world.DrawList()).Rect;
        var unit = 720f / 1080f * chosen;
        Assert.Equal(80f * unit, drawn.Width, 2);
        Assert.Equal(1280f - (24f * unit), drawn.XMax, 2);
        Assert.Equal(24f * unit, drawn.Y, 2);

        Assert.Same(corner, world.UI.HitTest(drawn.Center));
        Assert.Null(world.UI.HitTest(new Vector2(drawn.X - 2f, drawn.Center.Y)));
        world.Scene.Input.PointerPosition = drawn.Center;
        world.Scene.Input.SetButton(PointerButton.Left, true);
        world.Step();
        world.Scene.Input.SetButton(PointerButton.Left, false);
        world.Step();
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void A_panel_too_big_for_the_enlarged_canvas_shrinks_back_inside_the_window_but_never_below_its_normal_size()
    {
        var world = new UITestWorld(1280, 720);
        var settings = new Settings { UiScale = 1.5f };
        world.Scene.Services.Set(settings);
        var big = world.Scene.Create("Settings Panel", world.Canvas);
        var rect = big.AddComponent<UIRect>();
        rect.sizeDelta = new Vector2(1100, 1040);
        big.AddComponent<Image>();
        var small = world.Panel("Small", world.Canvas, 0, 0, 400, 300);

        var items = world.DrawList();
        var bigRect = items[0].Rect;
        var smallRect = items[1].Rect;

        // 1040 units would be 1040 pixels tall at 150 % on this window: it is fitted to the 720 pixels instead.
        Assert.Equal(720f, bigRect.Height, 1);
        Assert.True(bigRect.Y >= -0.5f && bigRect.YMax <= 720.5f);
        Assert.Equal(1100f * 720f / 1040f, bigRect.Width, 1);
        // A panel that fits takes the whole scale.
        Assert.Equal(400f, smallRect.Width, 1);
        Assert.Same(small, world.UI.HitTest(smallRect.Center));

        settings.UiScale = 1f;
        // At the normal scale the big panel is drawn at its own size again (the change applies at once).
        Assert.Equal(1040f * 720f / 1080f, world.DrawList()[0].Rect.Height, 1);
    }
}
