using System.Numerics;
using Warbanner.Engine.Services;

namespace Warbanner.Engine.UI;

/// <summary>
/// The root of a screen interface. Its rectangle is the reference canvas grown along the window's longer side
/// to the window's shape (a tall window makes it taller, a wide one wider), so whatever is anchored to an edge
/// sits at the window's edge and the field is never hidden behind bars. The UI rectangles below it are laid
/// out on that canvas and scaled to the window by <see cref="Scaler"/>.
/// The player's UI scale shrinks the canvas (a smaller canvas on the same window draws everything larger), so
/// edge-anchored pieces stay at their edges; it never shrinks the canvas below <see cref="minimumSize"/>, the
/// room this interface's layout needs, and the panels laid on it are fitted into it (see UISystem.Draw.cs).
/// </summary>
public sealed class Canvas : Component
{
    /// <summary>The smallest canvas any interface is laid out on: a HUD designed for 1920 by 1080 still reads at 1280 by 720.</summary>
    public static readonly Vector2 DefaultMinimumSize = new(1280f, 720f);

    /// <summary>Canvases with a higher order draw over, and take the pointer before, lower ones.</summary>
    public int sortOrder;

    public Vector2 referenceSize = CanvasScaler.DefaultReferenceSize;

    [ContentDoc("The smallest canvas this interface needs, in canvas units: a larger UI scale stops here so nothing is pushed off the window.")]
    public Vector2 minimumSize = DefaultMinimumSize;

    /// <summary>The canvas's size for the window the world's input reports: the reference size at its shape.</summary>
    public Vector2 Size => SizeFor(ScreenSize);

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

    /// <summary>The UI scale the player chose (1 without settings).</summary>
    public float ChosenScale => SceneOrNull?.Services.TryGet<Settings>()?.UiScale ?? 1f;

    private Vector2 ScreenSize => SceneOrNull?.Input.ScreenSize ?? referenceSize;

    /// <summary>The canvas for a window of <paramref name="screen"/> pixels at the chosen UI scale, held to the minimum size.</summary>
    public Vector2 SizeFor(Vector2 screen) => CanvasScaler.Covering(referenceSize / EffectiveScale(screen), screen);

    /// <summary>
    /// The chosen UI scale, lowered where it would make the canvas smaller than its minimum: the canvas at scale s
    /// is the window divided by s times the fit of the reference, so each side gives its own ceiling on s.
    /// </summary>
    public float EffectiveScale(Vector2 screen)
    {
        var chosen = ChosenScale;
        if (chosen <= 1f || screen.X <= 0f || screen.Y <= 0f)
        {
            return chosen > 0f ? chosen : 1f;
        }

        var fit = new CanvasScaler(referenceSize, screen).Scale;
        var ceiling = float.MaxValue;
        if (minimumSize.X > 0f)
        {
            ceiling = MathF.Min(ceiling, screen.X / (fit * minimumSize.X));
        }

        if (minimumSize.Y > 0f)
        {
            ceiling = MathF.Min(ceiling, screen.Y / (fit * minimumSize.Y));
        }

        return MathF.Max(1f, MathF.Min(chosen, ceiling));
    }

    public Vector2 CanvasToScreen(Vector2 canvasPoint) => Scaler.CanvasToScreen(canvasPoint);

    public Vector2 ScreenToCanvas(Vector2 screenPoint) => Scaler.ScreenToCanvas(screenPoint);

    protected internal override void OnEnabled() => Scene.GetSystem<UISystem>().Register(this);

    protected internal override void OnDisabled() => SceneOrNull?.TryGetSystem<UISystem>()?.Unregister(this);
}
