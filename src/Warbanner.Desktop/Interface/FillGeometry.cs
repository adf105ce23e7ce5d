using System.Numerics;
using Warbanner.Engine.UI;

namespace Warbanner.Desktop.Interface;

/// <summary>
/// The part of an image its fill shows: a cropped rectangle for horizontal and vertical fills, a fan of
/// points around the centre for a radial fill. Screen rectangles here have Y growing downwards.
/// </summary>
public static class FillGeometry
{
    /// <summary>Degrees between fan points; corners of the rectangle are always added exactly.</summary>
    public const float FanStep = 10f;

    /// <summary>
    /// The visible part of a linear fill, and the same share of the picture (0-1 texture coordinates, Y down).
    /// Origin 0 fills from the left (horizontal) or bottom (vertical), 1 from the right or top.
    /// </summary>
    public static void Linear(RectF rect, FillMethod method, int origin, float amount, out RectF visible, out RectF uv)
    {
        amount = Math.Clamp(amount, 0f, 1f);
        visible = rect;
        uv = new RectF(0f, 0f, 1f, 1f);
        if (method == FillMethod.Horizontal)
        {
            var width = rect.Width * amount;
            var fromRight = origin == 1;
            visible = new RectF(fromRight ? rect.XMax - width : rect.X, rect.Y, width, rect.Height);
            uv = new RectF(fromRight ? 1f - amount : 0f, 0f, amount, 1f);
        }
        else if (method == FillMethod.Vertical)
        {
            var height = rect.Height * amount;
            var fromTop = origin == 1;
            visible = new RectF(rect.X, fromTop ? rect.Y : rect.YMax - height, rect.Width, height);
            uv = new RectF(0f, fromTop ? 0f : 1f - amount, 1f, amount);
        }
    }

    /// <summary>
    /// Replaces <paramref name="fan"/> with the outline of the shown part of a radial fill, starting at the
    /// centre: the triangles (centre, fan[i], fan[i + 1]) cover it. Origin 0 starts at the bottom, 1 right,
    /// 2 top, 3 left; clockwise as the player sees it.
    /// </summary>
    public static void Radial(RectF rect, int origin, float amount, bool clockwise, List<Vector2> fan)
    {
        fan.Clear();
        amount = Math.Clamp(amount, 0f, 1f);
        if (amount <= 0f || rect.Width <= 0f || rect.Height <= 0f)
        {
            return;
        }

        var centre = rect.Center;
        fan.Add(centre);
        // Screen angles: 0 right, 90 down (Y grows downwards), so growing angles turn clockwise.
        var start = origin switch
        {
            1 => 0f,
            2 => 270f,
            3 => 180f,
            _ => 90f,
        };
        var sweep = 360f * amount;
        var sign = clockwise ? 1f : -1f;
        var cornerAngles = CornerAngles(rect);
        var travelled = 0f;
        while (true)
        {
            fan.Add(EdgePoint(rect, start + (sign * travelled)));
            if (travelled >= sweep)
            {
                break;
            }

            var next = MathF.Min(sweep, travelled + FanStep);
            // Stop exactly on any corner passed on the way, so the edge stays straight.
            for (var c = 0; c < 4; c++)
            {
                var along = Along(start, cornerAngles[c], sign);
                if (along > travelled + 1e-3f && along < next)
                {
                    next = along;
                }
            }

            travelled = next;
        }
    }

    private static float Along(float start, float angle, float sign)
    {
        var d = sign * (angle - start);
        d %= 360f;
        return d < 0f ? d + 360f : d;
    }

    private static Vector4 CornerAngles(RectF rect)
    {
        var hx = rect.Width * 0.5f;
        var hy = rect.Height * 0.5f;
        var a = MathF.Atan2(hy, hx) * (180f / MathF.PI);
        return new Vector4(a, 180f - a, 180f + a, 360f - a);
    }

    /// <summary>Where a ray from the centre at <paramref name="degrees"/> leaves the rectangle.</summary>
    public static Vector2 EdgePoint(RectF rect, float degrees)
    {
        var (s, c) = MathF.SinCos(degrees * (MathF.PI / 180f));
        var hx = rect.Width * 0.5f;
        var hy = rect.Height * 0.5f;
        var tx = MathF.Abs(c) < 1e-6f ? float.PositiveInfinity : hx / MathF.Abs(c);
        var ty = MathF.Abs(s) < 1e-6f ? float.PositiveInfinity : hy / MathF.Abs(s);
        var t = MathF.Min(tx, ty);
        return rect.Center + new Vector2(c * t, s * t);
    }
}
