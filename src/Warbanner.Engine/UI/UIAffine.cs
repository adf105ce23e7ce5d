using System.Numerics;

namespace Warbanner.Engine.UI;

/// <summary>A scale then an offset on each axis: what the objects' scales above an element do to its rectangle.</summary>
internal readonly record struct UIAffine(Vector2 Scale, Vector2 Offset)
{
    public static UIAffine Identity => new(Vector2.One, Vector2.Zero);

    public Vector2 Apply(Vector2 point) => (point * Scale) + Offset;

    public RectF Apply(RectF rect)
    {
        var corner = Apply(rect.Position);
        return new RectF(corner.X, corner.Y, rect.Width * Scale.X, rect.Height * Scale.Y);
    }

    /// <summary>This affine after a scale by <paramref name="scale"/> about <paramref name="pivot"/>.</summary>
    public UIAffine ScaledAbout(Vector2 pivot, Vector2 scale)
    {
        // inner(x) = pivot + (x - pivot) * scale; this(inner(x)).
        var innerOffset = pivot * (Vector2.One - scale);
        return new UIAffine(Scale * scale, (innerOffset * Scale) + Offset);
    }
}
