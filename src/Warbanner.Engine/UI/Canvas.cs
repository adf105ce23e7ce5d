using System.Numerics;

namespace Warbanner.Engine.UI;

/// <summary>
/// The root of a screen interface. Its rectangle is the whole reference canvas; the UI rectangles below it
/// are laid out on that canvas and scaled to the window by <see cref="Scaler"/>.
/// </summary>
public sealed class Canvas : Component
{
    /// <summary>Canvases with a higher order draw over, and take the pointer before, lower ones.</summary>
    public int sortOrder;

    public Vector2 referenceSize = CanvasScaler.DefaultReferenceSize;

    public RectF CanvasRect => new(0f, 0f, referenceSize.X, referenceSize.Y);

    /// <summary>The fit of this canvas into the window the world's input reports.</summary>
    public CanvasScaler Scaler => new(referenceSize, SceneOrNull?.Input.ScreenSize ?? referenceSize);

    public Vector2 CanvasToScreen(Vector2 canvasPoint) => Scaler.CanvasToScreen(canvasPoint);

    public Vector2 ScreenToCanvas(Vector2 screenPoint) => Scaler.ScreenToCanvas(screenPoint);

    protected internal override void OnEnabled() => Scene.GetSystem<UISystem>().Register(this);

    protected internal override void OnDisabled() => SceneOrNull?.TryGetSystem<UISystem>()?.Unregister(this);
}
