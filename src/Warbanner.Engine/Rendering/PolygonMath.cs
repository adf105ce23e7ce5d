using System.Numerics;

namespace Warbanner.Engine.Rendering;

/// <summary>Flat polygons of the map: whether a point lies inside, their triangles, their centre.</summary>
public static class PolygonMath
{
    /// <summary>Even-odd rule, so a concave shape's notches are outside even where its bounding box covers them.</summary>
    public static bool Contains(IReadOnlyList<Vector2> points, Vector2 point)
    {
        var inside = false;
        var count = points.Count;
        for (int i = 0, j = count - 1; i < count; j = i++)
        {
            var a = points[i];
            var b = points[j];
            if ((a.Y > point.Y) != (b.Y > point.Y) &&
                point.X < ((b.X - a.X) * (point.Y - a.Y) / (b.Y - a.Y)) + a.X)
                inside = !inside;
        }

        return inside;
    }

    /// <summary>Twice the signed area; positive when the points run anticlockwise (Y up).</summary>
    public static float SignedArea2(IReadOnlyList<Vector2> points)
    {
        var sum = 0f;
        for (int i = 0, j = points.Count - 1; i < points.Count; j = i++)
            sum += (points[j].X * points[i].Y) - (points[i].X * points[j].Y);
        return sum;
    }

    /// <summary>The centre of the area (the label's place); the mean of the points for a shape with no area.</summary>
    public static Vector2 Centroid(IReadOnlyList<Vector2> points)
    {
        if (points.Count == 0)
            return Vector2.Zero;
        var area2 = SignedArea2(points);
        if (MathF.Abs(area2) < 1e-6f)
        {
            var mean = Vector2.Zero;
            foreach (var p in points)
                mean += p;
            return mean / points.Count;
        }

        var c = Vector2.Zero;
        for (int i = 0, j = points.Count - 1; i < points.Count; j = i++)
        {
            var cross = (points[j].X * points[i].Y) - (points[i].X * points[j].Y);
            c += (points[j] + points[i]) * cross;
        }

        return c / (3f * area2);
    }

    /// <summary>
    /// Cuts a simple polygon (concave allowed, either winding) into triangles by ear clipping; each triangle is
    /// three indices into <paramref name="points"/>, anticlockwise. A shape that is not simple gets what ears it has.
    /// </summary>
    public static List<int> Triangulate(IReadOnlyList<Vector2> points)
    {
        var triangles = new List<int>();
        var count = points.Count;
        if (count < 3)
            return triangles;
        var left = new List<int>(count);
        var anticlockwise = SignedArea2(points) >= 0f;
        for (var i = 0; i < count; i++)
            left.Add(anticlockwise ? i : count - 1 - i);

        var guard = count * count;
        while (left.Count > 3 && guard-- > 0)
        {
            var clipped = false;
            for (var i = 0; i < left.Count; i++)
            {
                var prev = left[(i + left.Count - 1) % left.Count];
                var cur = left[i];
                var next = left[(i + 1) % left.Count];
                if (!IsEar(points, left, prev, cur, next))
                    continue;
                triangles.Add(prev);
                triangles.Add(cur);
                triangles.Add(next);
                left.RemoveAt(i);
                clipped = true;
                break;
            }

            if (!clipped)
                break;
        }

        if (left.Count == 3)
        {
            triangles.Add(left[0]);
            triangles.Add(left[1]);
            triangles.Add(left[2]);
        }

        return triangles;
    }

    private static bool IsEar(IReadOnlyList<Vector2> points, List<int> left, int prev, int cur, int next)
    {
        var a = points[prev];
        var b = points[cur];
        var c = points[next];
        if (Cross(b - a, c - b) <= 0f)
            return false;
        foreach (var other in left)
        {
            if (other == prev || other == cur || other == next)
                continue;
            if (InTriangle(points[other], a, b, c))
                return false;
        }

        return true;
    }

    private static bool InTriangle(Vector2 p, Vector2 a, Vector2 b, Vector2 c) =>
        Cross(b - a, p - a) >= 0f && Cross(c - b, p - b) >= 0f && Cross(a - c, p - c) >= 0f;

    private static float Cross(Vector2 u, Vector2 v) => (u.X * v.Y) - (u.Y * v.X);
}
