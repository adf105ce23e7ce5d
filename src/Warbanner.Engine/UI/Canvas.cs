using System.Numerics;

namespace Warbanner.Engine.UI;

/// <summary>
/// The root of a screen interface. Its rectangle is the reference canvas grown along the window's longer side
/// to the window's shape (a tall window makes it taller, a wide one wider), so whatever is anchored to an edge
/// sits at the window's edge and the field is never hidden behind bars. The UI rectangles below it are laid
/// out on that canvas and scaled to the window by <see cref="Scaler"/>.
/// </summary>
public sealed class Canvas : Component
{
    /// <summary>Canvases with a higher order draw over, and take the pointer before, lower ones.</summary>
    public int sortOrder;

    public Vector2 referenceSize = CanvasScaler.DefaultReferenceSize;

    /// <summary>The canvas's size for the window the world's input reports: the reference size at its shape.</summary>
    public Vector2 Size => CanvasScaler.Covering(referenceSize, ScreenSize);

    public RectF CanvasRect
    {
        get
        {
            var size = Size;
            return new RectF(0f, 0f, size.X, size.Y);
        }
    }

    /// <summary>The fit of this canvas into the window the world's input reports.</summary>
    public CanvasScaler Scaler => new(Size, ScreenSize);

    private Vector2 ScreenSize => SceneOrNull?.Input.ScreenSize ?? referenceSize;

    public Vector2 CanvasToScreen(Vector2 canvasPoint) => Scaler.CanvasToScreen(canvasPoint);

    public Vector2 ScreenToCanvas(Vector2 screenPoint) => Scaler.ScreenToCanvas(screenPoint);

    protected internal override void OnEnabled() => Scene.GetSystem<UISystem>().Register(this);

    protected internal override void OnDisabled() => SceneOrNull?.TryGetSystem<UISystem>()?.Unregister(this);
}
