using System.Numerics;

namespace Warbanner.Engine.UI;

/// <summary>
/// Fits the reference canvas into a window: one uniform scale (the smaller of the two ratios) and bars on the
/// long side, so the whole HUD is always visible and never stretched. Canvas Y grows upwards from the
/// bottom left; screen Y grows downwards from the top left.
/// </summary>
public readonly record struct CanvasScaler(Vector2 ReferenceSize, Vector2 ScreenSize)
{
    public static readonly Vector2 DefaultReferenceSize = new(1920f, 1080f);

    /// <summary>
    /// The reference size grown along one side to the screen's shape: at the uniform scale it fills the screen
    /// exactly, with the reference size whole inside it.
    /// </summary>
    public static Vector2 Covering(Vector2 reference, Vector2 screen)
    {
        var scale = new CanvasScaler(reference, screen).Scale;
        return scale > 0f && screen.X > 0f && screen.Y > 0f ? screen / scale : reference;
    }

    public float Scale
    {
        get
        {
            if (ReferenceSize.X <= 0f || ReferenceSize.Y <= 0f)
            {
                return 1f;
            }

            return MathF.Min(ScreenSize.X / ReferenceSize.X, ScreenSize.Y / ReferenceSize.Y);
        }
    }

    /// <summary>The screen position of the canvas's top left corner (the width of the letterbox bars).</summary>
    public Vector2 Offset => (ScreenSize - (ReferenceSize * Scale)) * 0.5f;

    public Vector2 CanvasToScreen(Vector2 canvas)
    {
        var scale = Scale;
        var offset = Offset;
        return new Vector2(offset.X + (canvas.X * scale), offset.Y + ((ReferenceSize.Y - canvas.Y) * scale));
    }

    public Vector2 ScreenToCanvas(Vector2 screen)
    {
        var scale = Scale;
        if (scale <= 0f)
        {
            return Vector2.Zero;
        }

        var offset = Offset;
        return new Vector2((screen.X - offset.X) / scale, ReferenceSize.Y - ((screen.Y - offset.Y) / scale));
    }

    /// <summary>A canvas rectangle as a screen rectangle whose corner is its top left.</summary>
    public RectF CanvasToScreen(RectF canvas)
    {
        var topLeft = CanvasToScreen(new Vector2(canvas.X, canvas.YMax));
        var scale = Scale;
        return new RectF(topLeft.X, topLeft.Y, canvas.Width * scale, canvas.Height * scale);
    }
}
