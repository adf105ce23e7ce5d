using System.Numerics;

namespace Warbanner.Engine.UI;

/// <summary>
/// A rectangle on the canvas placed relative to its parent's: the anchors pick a point or a stretch of the
/// parent (0 to 1 on each axis), the pivot is the point of this rectangle that sits at the anchored position,
/// and the size delta is added to the anchors' stretch. Panels slide by changing <see cref="AnchoredPosition"/>.
/// An object of a UI tree without a UIRect fills its parent's rectangle.
/// </summary>
public sealed class UIRect : Component
{
    public Vector2 anchorMin = new(0.5f, 0.5f);
    public Vector2 anchorMax = new(0.5f, 0.5f);
    public Vector2 pivot = new(0.5f, 0.5f);
    public Vector2 anchoredPosition;
    public Vector2 sizeDelta = new(100f, 100f);

    public Vector2 AnchoredPosition
    {
        get => anchoredPosition;
        set => anchoredPosition = value;
    }

    public Vector2 SizeDelta
    {
        get => sizeDelta;
        set => sizeDelta = value;
    }

    /// <summary>This rectangle on the canvas (Y up), before any scaling of the objects.</summary>
    public RectF CanvasRect => RectOf(Owner);

    /// <summary>This rectangle placed inside <paramref name="parent"/>.</summary>
    public RectF Place(RectF parent)
    {
        var minX = parent.X + (anchorMin.X * parent.Width);
        var maxX = parent.X + (anchorMax.X * parent.Width);
        var minY = parent.Y + (anchorMin.Y * parent.Height);
        var maxY = parent.Y + (anchorMax.Y * parent.Height);
        var width = maxX - minX + sizeDelta.X;
        var height = maxY - minY + sizeDelta.Y;
        var pivotX = minX + ((maxX - minX) * pivot.X) + anchoredPosition.X;
        var pivotY = minY + ((maxY - minY) * pivot.Y) + anchoredPosition.Y;
        return new RectF(pivotX - (width * pivot.X), pivotY - (height * pivot.Y), width, height);
    }

    /// <summary>
    /// The rectangle of any object of a UI tree: the whole canvas for a canvas, the plane for a world display,
    /// its placed rectangle for a UIRect, and its parent's rectangle for anything else.
    /// </summary>
    public static RectF RectOf(SceneObject obj)
    {
        if (obj.GetComponent<Canvas>() is { } canvas)
        {
            return canvas.CanvasRect;
        }

        if (obj.GetComponent<WorldUI>() is { } world)
        {
            return world.PlaneRect;
        }

        var parent = ParentRect(obj);
        return obj.GetComponent<UIRect>() is { } rect ? rect.Place(parent) : parent;
    }

    /// <summary>The rectangle that <paramref name="obj"/>'s own rectangle is placed in.</summary>
    public static RectF ParentRect(SceneObject obj) =>
        obj.Parent is { } parent ? RectOf(parent) : new RectF(0f, 0f, CanvasScaler.DefaultReferenceSize.X, CanvasScaler.DefaultReferenceSize.Y);
}
