using System.Numerics;

namespace Warbanner.Engine.Navigation;

/// <summary>Distance tests between an obstacle footprint and a grid cell, used when baking.</summary>
internal static class NavFootprintGeometry
{
    /// <summary>World-space box around the footprint grown by <paramref name="inflate"/>.</summary>
    public static void Bounds(in NavFootprint obstacle, float inflate, out Vector2 min, out Vector2 max)
    {
        Vector2 half;
        if (obstacle.Shape == NavObstacleShape.Circle)
        {
            half = new Vector2(obstacle.Radius);
        }
        else
        {
            float yaw = obstacle.YawDegrees * (MathF.PI / 180f);
            float c = MathF.Abs(MathF.Cos(yaw));
            float s = MathF.Abs(MathF.Sin(yaw));
            half = new Vector2(
                (c * obstacle.HalfExtents.X) + (s * obstacle.HalfExtents.Y),
                (s * obstacle.HalfExtents.X) + (c * obstacle.HalfExtents.Y));
        }

        min = obstacle.Center - half - new Vector2(inflate);
        max = obstacle.Center + half + new Vector2(inflate);
    }

    /// <summary>True when some point of the square cell lies closer than <paramref name="clearance"/> to the footprint.</summary>
    public static bool TouchesCell(in NavFootprint obstacle, float clearance, Vector2 cellMin, float cellSize)
    {
        Vector2 cellMax = cellMin + new Vector2(cellSize);
        if (obstacle.Shape == NavObstacleShape.Circle)
        {
            Vector2 nearest = Vector2.Clamp(obstacle.Center, cellMin, cellMax);
            float reach = obstacle.Radius + clearance;
            return Vector2.DistanceSquared(nearest, obstacle.Center) < reach * reach;
        }

        return BoxToSquareDistance(obstacle, cellMin, cellMax) < clearance;
    }

    // Two convex shapes that do not overlap are closest at a corner of one of them, so the corner-to-shape
    // distances both ways give the exact gap.
    private static float BoxToSquareDistance(in NavFootprint box, Vector2 sqMin, Vector2 sqMax)
    {
        float yaw = box.YawDegrees * (MathF.PI / 180f);
        // Local axes of a box turned by yaw about the up axis, expressed in (x, z).
        var axisX = new Vector2(MathF.Cos(yaw), -MathF.Sin(yaw));
        var axisZ = new Vector2(MathF.Sin(yaw), MathF.Cos(yaw));
        Vector2 h = box.HalfExtents;

        Span<Vector2> boxCorners = stackalloc Vector2[4];
        boxCorners[0] = box.Center + (axisX * h.X) + (axisZ * h.Y);
        boxCorners[1] = box.Center - (axisX * h.X) + (axisZ * h.Y);
        boxCorners[2] = box.Center - (axisX * h.X) - (axisZ * h.Y);
        boxCorners[3] = box.Center + (axisX * h.X) - (axisZ * h.Y);
        Span<Vector2> sqCorners = stackalloc Vector2[4];
        sqCorners[0] = sqMin;
        sqCorners[1] = new Vector2(sqMax.X, sqMin.Y);
        sqCorners[2] = sqMax;
        sqCorners[3] = new Vector2(sqMin.X, sqMax.Y);

        if (Overlaps(boxCorners, sqCorners, axisX, axisZ))
        {
            return 0f;
        }

        float best = float.MaxValue;
        for (int i = 0; i < 4; i++)
        {
            Vector2 p = boxCorners[i];
            best = MathF.Min(best, Vector2.Distance(p, Vector2.Clamp(p, sqMin, sqMax)));
            Vector2 d = sqCorners[i] - box.Center;
            var local = new Vector2(Vector2.Dot(d, axisX), Vector2.Dot(d, axisZ));
            best = MathF.Min(best, Vector2.Distance(local, Vector2.Clamp(local, -h, h)));
        }

        return best;
    }

    private static bool Overlaps(ReadOnlySpan<Vector2> a, ReadOnlySpan<Vector2> b, Vector2 axisA, Vector2 axisB)
    {
        return OverlapOn(a, b, Vector2.UnitX) && OverlapOn(a, b, Vector2.UnitY)
            && OverlapOn(a, b, axisA) && OverlapOn(a, b, axisB);
    }

    private static bool OverlapOn(ReadOnlySpan<Vector2> a, ReadOnlySpan<Vector2> b, Vector2 axis)
    {
        float aMin = float.MaxValue, aMax = float.MinValue, bMin = float.MaxValue, bMax = float.MinValue;
        for (int i = 0; i < 4; i++)
        {
            float pa = Vector2.Dot(a[i], axis);
            aMin = MathF.Min(aMin, pa);
            aMax = MathF.Max(aMax, pa);
            float pb = Vector2.Dot(b[i], axis);
            bMin = MathF.Min(bMin, pb);
            bMax = MathF.Max(bMax, pb);
        }

        return aMin <= bMax && bMin <= aMax;
    }
}
