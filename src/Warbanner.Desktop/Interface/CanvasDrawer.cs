using Raylib_cs;
using Warbanner.Desktop.Rendering;
using Warbanner.Engine.UI;

namespace Warbanner.Desktop.Interface;

/// <summary>
/// The screen pass of the interface: every canvas's items in draw order. The canvas grows to the window's
/// shape, so it covers the window; the dark bars remain for a canvas that cannot (a window of no size).
/// </summary>
public sealed class CanvasDrawer : IOverlayDrawer
{
    public static readonly Color BarColour = new(0x1A, 0x12, 0x0C, 255);

    private readonly UiPainter painter;
    private readonly List<UIDrawItem> items = new();

    public CanvasDrawer(UiPainter painter) => this.painter = painter;

    /// <summary>Items drawn in the last frame.</summary>
    public int ItemsDrawn { get; private set; }

    public void DrawWorld(FrameView view)
    {
    }

    public void DrawScreen(FrameView view)
    {
        ItemsDrawn = 0;
        var ui = view.Scene.TryGetSystem<UISystem>();
        if (ui is null || ui.Canvases.Count == 0)
        {
            return;
        }

        // The first canvas's fit (its UI scale included) gives the bars, the clip and the corners' size.
        var scaler = new CanvasScaler(ui.Canvases[0].SizeFor(view.ScreenSize), view.ScreenSize);
        DrawBars(scaler, view.Width, view.Height);
        ui.CollectDrawList(items);
        var scale = scaler.Scale;
        // Panels waiting off the canvas (an outcome panel above it, ready to slide in) stay out of the bars.
        var offset = scaler.Offset;
        var size = scaler.ReferenceSize * scale;
        Raylib.BeginScissorMode((int)MathF.Floor(offset.X), (int)MathF.Floor(offset.Y), (int)MathF.Ceiling(size.X) + 1, (int)MathF.Ceiling(size.Y) + 1);
        for (var i = 0; i < items.Count; i++)
        {
            painter.Draw(items[i], scale);
        }

        Raylib.EndScissorMode();

        ItemsDrawn = items.Count;
    }

    private static void DrawBars(CanvasScaler scaler, int width, int height)
    {
        var offset = scaler.Offset;
        if (offset.X >= 1f)
        {
            Raylib.DrawRectangle(0, 0, (int)offset.X, height, BarColour);
            Raylib.DrawRectangle(width - (int)offset.X, 0, (int)offset.X + 1, height, BarColour);
        }

        if (offset.Y >= 1f)
        {
            Raylib.DrawRectangle(0, 0, width, (int)offset.Y, BarColour);
            Raylib.DrawRectangle(0, height - (int)offset.Y, width, (int)offset.Y + 1, BarColour);
        }
    }
}
