/*
 * Decides whether two placed shapes touch, whether one touched the other during a move, and where
 * a ray first meets one. The two overlap entry points compare bounding boxes first, then choose an
 * exact test by whether each shape is a segment grown by a radius or a rotated box; a swept test
 * turns its motion into one longer segment or a row of overlap tests. Box work is done in the
 * box's own frame, where it is centred at zero and aligned to the axes. Distances stay squared
 * until a root is needed, and touching counts as contact. No state is kept between calls, so they
 * may come in any order.
 */
using System.Numerics;

namespace Warbanner.Engine.Physics;

/// <summary>Overlap, sweep and ray tests between world shapes. Pure math, no allocation.</summary>
internal static class ShapeMath
{
    /// <summary>
    /// Serves as a length, as a squared length and as slack on rotation terms, so changing it
    /// shifts several unrelated tolerances at once.
    /// </summary>
    private const float Epsilon = 1e-6f;
    private const int MaxSubsteps = 32;
    /// <summary>
    /// Each round keeps two thirds of the range, so 32 rounds leave about 0.000002 of the segment's
    /// length.
    /// </summary>
    private const int SegmentBoxIterations = 32;

    public static bool AabbOverlap(in WorldShape a, in WorldShape b) =>
        a.Min.X <= b.Max.X && a.Max.X >= b.Min.X &&
        a.Min.Y <= b.Max.Y && a.Max.Y >= b.Min.Y &&
        a.Min.Z <= b.Max.Z && a.Max.Z >= b.Min.Z;

    /// <summary>
    /// The result does not depend on argument order: a segment against a box is always handed on as
    /// segment first, box second.
    /// </summary>
    public static bool Overlaps(in WorldShape a, in WorldShape b)
    {
        if (!AabbOverlap(a, b))
        {
            return false;
        }

        if (a.IsSegment && b.IsSegment)
        {
            // Two grown segments touch when their cores are no further apart than both radii
            // together; comparing squares saves the root.
            var reach = a.Radius + b.Radius;
            return SegmentSegmentDistanceSquared(a.A, a.B, b.A, b.B) <= reach * reach;
        }

        if (a.IsSegment)
        {
            return SegmentBoxDistanceSquared(a.A, a.B, b) <= a.Radius * a.Radius;
        }

        if (b.IsSegment)
        {
            return SegmentBoxDistanceSquared(b.A, b.B, a) <= b.Radius * b.Radius;
        }

        return BoxesOverlap(a, b);
    }

    /// <summary>
    /// Whether <paramref name="mover"/>, ending where it is now after moving by <paramref name="motion"/>
    /// relative to <paramref name="other"/>, touched it anywhere along the way. A sphere sweeps exactly
    /// (its path is a capsule); other shapes are tested at steps no longer than the two shapes are thick.
    /// </summary>
    public static bool SweptOverlaps(in WorldShape mover, Vector3 motion, in WorldShape other)
    {
        var distanceSq = motion.LengthSquared();
        // Both sides are squared, so this treats moves shorter than Epsilon as standing still.
        if (distanceSq < Epsilon * Epsilon)
        {
            return Overlaps(mover, other);
        }

        if (mover.Kind == ShapeKind.Sphere)
        {
            var path = WorldShape.Segment(mover.A - motion, mover.A, mover.Radius);
            return Overlaps(path, other);
        }

        // The mover is already at its end place, so in its frame the sphere began at other.A +
        // motion and ends at other.A. If the mover went 3 along X, a sphere now at 5 began at 8.
        if (other.Kind == ShapeKind.Sphere)
        {
            // Seen from the mover, the sphere travels the other way.
            var path = WorldShape.Segment(other.A + motion, other.A, other.Radius);
            return Overlaps(mover, path);
        }

        // The mover's bounds describe the end of the move, so subtracting the motion gives the
        // start; the union of both rejects far pairs before any stepping.
        var sweptMin = Vector3.Min(mover.Min, mover.Min - motion);
        var sweptMax = Vector3.Max(mover.Max, mover.Max - motion);
        if (sweptMin.X > other.Max.X || sweptMax.X < other.Min.X ||
            sweptMin.Y > other.Max.Y || sweptMax.Y < other.Min.Y ||
            sweptMin.Z > other.Max.Z || sweptMax.Z < other.Min.Z)
        {
            return false;
        }

        // The floor of 0.01 keeps the division below valid for shapes with no thickness.
        var step = MathF.Max(mover.Thickness + other.Thickness, 0.01f);
        var steps = (int)MathF.Ceiling(MathF.Sqrt(distanceSq) / step);
        // At least one test is made and at most 32, so the cost of a pair is bounded; longer moves
        // are spread over those 32.
        steps = Math.Clamp(steps, 1, MaxSubsteps);
        for (var k = 1; k <= steps; k++)
        {
            // Walks from near the start to the end: with a motion of 3.2 and a step of 1 there are
            // 4 tests, set back by 3/4, 2/4, 1/4 and 0 of the motion. The last one tests the final
            // place itself.
            var back = motion * ((steps - k) / (float)steps);
            if (Overlaps(mover.Translated(-back), other))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>Squared distance between segments p1..q1 and p2..q2.</summary>
    public static float SegmentSegmentDistanceSquared(Vector3 p1, Vector3 q1, Vector3 p2, Vector3 q2)
    {
        var d1 = q1 - p1;
        var d2 = q2 - p2;
        var r = p1 - p2;
        var a = Vector3.Dot(d1, d1);
        var e = Vector3.Dot(d2, d2);
        var f = Vector3.Dot(d2, r);
        float s;
        float t;
        // With both segments shrunk to points there is no direction to divide by, so the distance
        // between the points is the answer.
        if (a <= Epsilon && e <= Epsilon)
        {
            return r.LengthSquared();
        }

        if (a <= Epsilon)
        {
            s = 0f;
            t = Math.Clamp(f / e, 0f, 1f);
        }
        else
        {
            var c = Vector3.Dot(d1, r);
            if (e <= Epsilon)
            {
                t = 0f;
                s = Math.Clamp(-c / a, 0f, 1f);
            }
            else
            {
                var b = Vector3.Dot(d1, d2);
                var denominator = (a * e) - (b * b);
                // Parallel segments have no single closest pair, so s starts at 0 and the steps
                // below settle t and, if needed, s again.
                s = denominator > Epsilon ? Math.Clamp(((b * f) - (c * e)) / denominator, 0f, 1f) : 0f;
                t = ((b * s) + f) / e;
                // When t falls off the second segment it is pinned to that end and s is solved
                // again for it. For (0,0,0)..(2,0,0) and (5,1,0)..(7,1,0), t comes out as -2.5 and
                // becomes 0, s becomes 1, and the squared distance is 9 + 1 = 10.
                if (t < 0f)
                {
                    t = 0f;
                    s = Math.Clamp(-c / a, 0f, 1f);
                }
                else if (t > 1f)
                {
                    t = 1f;
                    s = Math.Clamp((b - c) / a, 0f, 1f);
                }
            }
        }

        var c1 = p1 + (d1 * s);
        var c2 = p2 + (d2 * t);
        return Vector3.DistanceSquared(c1, c2);
    }

    public static float PointSegmentDistanceSquared(Vector3 point, Vector3 a, Vector3 b)
    {
        var ab = b - a;
        var lengthSq = ab.LengthSquared();
        // Projects the point on the line and clamps it to the ends; a segment of almost no length
        // counts as the point a, which avoids dividing by zero.
        var t = lengthSq <= Epsilon ? 0f : Math.Clamp(Vector3.Dot(point - a, ab) / lengthSq, 0f, 1f);
        return Vector3.DistanceSquared(point, a + (ab * t));
    }

    /// <summary>Squared distance from segment a..b to a box (0 when they meet).</summary>
    public static float SegmentBoxDistanceSquared(Vector3 a, Vector3 b, in WorldShape box)
    {
        // The conjugate undoes the rotation only for a unit quaternion, so the box's rotation must
        // be normalized.
        var inverse = Quaternion.Conjugate(box.Rotation);
        var la = Vector3.Transform(a - box.A, inverse);
        var lb = Vector3.Transform(b - box.A, inverse);
        var h = box.HalfExtents;
        if ((la - lb).LengthSquared() <= Epsilon * Epsilon)
        {
            return LocalPointBoxDistanceSquared(la, h);
        }

        // Crossing segments get an exact 0 here, where the search below would only come close to
        // it.
        if (SegmentHitsLocalBox(la, lb, h))
        {
            return 0f;
        }

        // The distance along a segment to a convex set is convex in the segment parameter: narrow it down.
        var lo = 0f;
        var hi = 1f;
        for (var i = 0; i < SegmentBoxIterations; i++)
        {
            var m1 = lo + ((hi - lo) / 3f);
            var m2 = hi - ((hi - lo) / 3f);
            var f1 = LocalPointBoxDistanceSquared(Vector3.Lerp(la, lb, m1), h);
            var f2 = LocalPointBoxDistanceSquared(Vector3.Lerp(la, lb, m2), h);
            // The smallest value cannot lie beyond the worse of the two probes, so that outer
            // third is dropped. On a tie it lies between them, and dropping the lower third is
            // still right.
            if (f1 < f2)
            {
                hi = m2;
            }
            else
            {
                lo = m1;
            }
        }

        var best = LocalPointBoxDistanceSquared(Vector3.Lerp(la, lb, (lo + hi) * 0.5f), h);
        // The search only closes in on an end without landing on it, so both ends are measured as
        // well.
        best = MathF.Min(best, LocalPointBoxDistanceSquared(la, h));
        return MathF.Min(best, LocalPointBoxDistanceSquared(lb, h));
    }

    /// <summary>
    /// Separating axis test: two boxes are apart exactly when their projections are apart on one of
    /// 15 axes, three from each box and nine from crossed edges. One gap is enough to return false.
    /// </summary>
    public static bool BoxesOverlap(in WorldShape a, in WorldShape b)
    {
        Span<Vector3> axesA = stackalloc Vector3[3];
        Span<Vector3> axesB = stackalloc Vector3[3];
        Axes(a.Rotation, axesA);
        Axes(b.Rotation, axesB);
        Span<float> ea = stackalloc float[3] { a.HalfExtents.X, a.HalfExtents.Y, a.HalfExtents.Z };
        Span<float> eb = stackalloc float[3] { b.HalfExtents.X, b.HalfExtents.Y, b.HalfExtents.Z };
        Span<float> rot = stackalloc float[9];
        Span<float> absRot = stackalloc float[9];
        for (var i = 0; i < 3; i++)
        {
            for (var j = 0; j < 3; j++)
            {
                rot[(i * 3) + j] = Vector3.Dot(axesA[i], axesB[j]);
                // The slack matters when edges are nearly parallel: their cross product is almost
                // zero, and rounding alone could otherwise look like a gap.
                absRot[(i * 3) + j] = MathF.Abs(rot[(i * 3) + j]) + Epsilon;
            }
        }

        var d = b.A - a.A;
        Span<float> t = stackalloc float[3] { Vector3.Dot(d, axesA[0]), Vector3.Dot(d, axesA[1]), Vector3.Dot(d, axesA[2]) };
        for (var i = 0; i < 3; i++)
        {
            // Half the width of b along a's axis i. A box with half extents of 1, turned 45
            // degrees about Y, reaches 0.707 + 0.707 = 1.414 along X, so against an equal unturned
            // box a gap needs centres more than 2.414 apart.
            var rb = (eb[0] * absRot[i * 3]) + (eb[1] * absRot[(i * 3) + 1]) + (eb[2] * absRot[(i * 3) + 2]);
            if (MathF.Abs(t[i]) > ea[i] + rb)
            {
                return false;
            }
        }

        for (var j = 0; j < 3; j++)
        {
            var ra = (ea[0] * absRot[j]) + (ea[1] * absRot[3 + j]) + (ea[2] * absRot[6 + j]);
            // The centre offset is held in a's frame, so the rotation terms carry it over to b's
            // axis j.
            var projected = (t[0] * rot[j]) + (t[1] * rot[3 + j]) + (t[2] * rot[6 + j]);
            if (MathF.Abs(projected) > ra + eb[j])
            {
                return false;
            }
        }

        // The nine edge-cross axes.
        for (var i = 0; i < 3; i++)
        {
            var i1 = (i + 1) % 3;
            var i2 = (i + 2) % 3;
            for (var j = 0; j < 3; j++)
            {
                var j1 = (j + 1) % 3;
                var j2 = (j + 2) % 3;
                // The cross axis is not normalized: reach and separation are scaled by the same
                // length, so the comparison holds without a division. An edge parallel to the
                // axis's own factor adds nothing, hence only two terms for each box.
                var ra = (ea[i1] * absRot[(i2 * 3) + j]) + (ea[i2] * absRot[(i1 * 3) + j]);
                var rb = (eb[j1] * absRot[(i * 3) + j2]) + (eb[j2] * absRot[(i * 3) + j1]);
                var separation = (t[i2] * rot[(i1 * 3) + j]) - (t[i1] * rot[(i2 * 3) + j]);
                if (MathF.Abs(separation) > ra + rb)
                {
                    return false;
                }
            }
        }

        return true;
    }

    /// <summary>
    /// The distance along a ray (unit <paramref name="direction"/>) to the shape, with the surface normal there.
    /// A ray that starts inside the shape hits at distance 0 with the normal facing back along the ray.
    /// </summary>
    public static bool Raycast(in WorldShape shape, Vector3 origin, Vector3 direction, float maxDistance, out float distance, out Vector3 normal)
    {
        var hit = shape.Kind switch
        {
            ShapeKind.Box => RayBox(shape, origin, direction, out distance, out normal),
            ShapeKind.Sphere => RaySphere(shape.A, shape.Radius, origin, direction, out distance, out normal),
            _ => RayCapsule(shape, origin, direction, out distance, out normal),
        };
        // The range is checked last, so the out values can be filled in even when the result is
        // false; read them only after true.
        return hit && distance <= maxDistance;
    }

    private static bool RaySphere(Vector3 center, float radius, Vector3 origin, Vector3 direction, out float distance, out Vector3 normal)
    {
        var m = origin - center;
        // Negative inside the sphere and zero on its surface; both count as starting inside.
        var c = m.LengthSquared() - (radius * radius);
        if (c <= 0f)
        {
            distance = 0f;
            normal = -direction;
            return true;
        }

        var b = Vector3.Dot(m, direction);
        var discriminant = (b * b) - c;
        // Outside the sphere, a positive b means the ray is heading away; a negative discriminant
        // means its line passes by.
        if (b > 0f || discriminant < 0f)
        {
            distance = 0f;
            normal = default;
            return false;
        }

        // The smaller root is the entry point, valid as it stands only for a unit direction. From
        // (-3,0,0) along +X at a unit sphere at zero, b = -3 and c = 8, so the distance is 3 - 1 =
        // 2.
        distance = -b - MathF.Sqrt(discriminant);
        normal = Vector3.Normalize(origin + (direction * distance) - center);
        return true;
    }

    private static bool RayCapsule(in WorldShape shape, Vector3 origin, Vector3 direction, out float distance, out Vector3 normal)
    {
        var r = shape.Radius;
        if (PointSegmentDistanceSquared(origin, shape.A, shape.B) <= r * r)
        {
            distance = 0f;
            normal = -direction;
            return true;
        }

        var found = false;
        distance = float.MaxValue;
        normal = default;

        // The side wall: the infinite cylinder round the segment, kept only between the two ends.
        var axis = shape.B - shape.A;
        var length = axis.Length();
        // If both ends coincide this gives NaN, the test of a below is then false, and the end
        // spheres alone decide.
        var u = axis / length;
        var m = origin - shape.A;
        var dPerp = direction - (u * Vector3.Dot(direction, u));
        var mPerp = m - (u * Vector3.Dot(m, u));
        var a = dPerp.LengthSquared();
        // A ray running along the axis cannot enter through the side wall, only through an end
        // sphere.
        if (a > Epsilon)
        {
            var b = Vector3.Dot(mPerp, dPerp);
            var c = mPerp.LengthSquared() - (r * r);
            var discriminant = (b * b) - (a * c);
            if (discriminant >= 0f)
            {
                // The direction's part across the axis is shorter than 1 unless the ray is
                // perpendicular, so this root has to be divided by a.
                var t = (-b - MathF.Sqrt(discriminant)) / a;
                if (t >= 0f)
                {
                    var along = Vector3.Dot(m + (direction * t), u);
                    // Hits beyond either end lie on the endless cylinder but not on the capsule;
                    // the end spheres cover those places.
                    if (along >= 0f && along <= length)
                    {
                        found = true;
                        distance = t;
                        var point = origin + (direction * t);
                        normal = Vector3.Normalize(point - (shape.A + (u * along)));
                    }
                }
            }
        }

        // The origin is known to be outside the capsule, so neither sphere can report a start
        // inside. The nearest of wall and spheres wins, which hides sphere surfaces buried within
        // the capsule.
        if (RaySphere(shape.A, r, origin, direction, out var tA, out var nA) && tA < distance)
        {
            found = true;
            distance = tA;
            normal = nA;
        }

        if (RaySphere(shape.B, r, origin, direction, out var tB, out var nB) && tB < distance)
        {
            found = true;
            distance = tB;
            normal = nB;
        }

        return found;
    }

    private static bool RayBox(in WorldShape box, Vector3 origin, Vector3 direction, out float distance, out Vector3 normal)
    {
        var inverse = Quaternion.Conjugate(box.Rotation);
        var o = Vector3.Transform(origin - box.A, inverse);
        var d = Vector3.Transform(direction, inverse);
        var h = box.HalfExtents;
        // Starting at 0 ignores entries behind the origin; a box wholly behind gives a negative
        // tMax and so a miss.
        var tMin = 0f;
        var tMax = float.MaxValue;
        var hitAxis = -1;
        var hitSign = 0f;
        for (var axis = 0; axis < 3; axis++)
        {
            var oa = axis == 0 ? o.X : axis == 1 ? o.Y : o.Z;
            var da = axis == 0 ? d.X : axis == 1 ? d.Y : d.Z;
            var ha = axis == 0 ? h.X : axis == 1 ? h.Y : h.Z;
            // Parallel to this pair of faces, the ray is either between them all the way or
            // misses; dividing by da would be meaningless.
            if (MathF.Abs(da) < Epsilon)
            {
                if (oa < -ha || oa > ha)
                {
                    distance = 0f;
                    normal = default;
                    return false;
                }

                continue;
            }

            var t1 = (-ha - oa) / da;
            var t2 = (ha - oa) / da;
            var sign = -1f;
            // A negative direction meets the +h face first. With h = 1, origin 3 and direction -1,
            // the values are 4 and 2; swapped, the entry is 2 and the normal points along +X.
            if (t1 > t2)
            {
                (t1, t2) = (t2, t1);
                sign = 1f;
            }

            // The last face pair to be entered is where the ray gets into the box, so its axis
            // gives the normal; on a tie the earlier axis stays.
            if (t1 > tMin)
            {
                tMin = t1;
                hitAxis = axis;
                hitSign = sign;
            }

            tMax = MathF.Min(tMax, t2);
            if (tMin > tMax)
            {
                distance = 0f;
                normal = default;
                return false;
            }
        }

        distance = tMin;
        // No entry lay ahead of the origin, so the ray starts inside or on the surface and tMin is
        // still 0.
        if (hitAxis < 0)
        {
            normal = -direction;
            return true;
        }

        var local = hitAxis == 0 ? Vector3.UnitX : hitAxis == 1 ? Vector3.UnitY : Vector3.UnitZ;
        normal = Vector3.Transform(local * hitSign, box.Rotation);
        return true;
    }

    /// <summary>
    /// The same narrowing by face pairs as for rays, but over 0 to 1, because d spans the whole
    /// segment. A segment wholly inside never empties the range and counts as a hit.
    /// </summary>
    private static bool SegmentHitsLocalBox(Vector3 a, Vector3 b, Vector3 h)
    {
        var d = b - a;
        var tMin = 0f;
        var tMax = 1f;
        for (var axis = 0; axis < 3; axis++)
        {
            var oa = axis == 0 ? a.X : axis == 1 ? a.Y : a.Z;
            var da = axis == 0 ? d.X : axis == 1 ? d.Y : d.Z;
            var ha = axis == 0 ? h.X : axis == 1 ? h.Y : h.Z;
            if (MathF.Abs(da) < Epsilon)
            {
                if (oa < -ha || oa > ha)
                {
                    return false;
                }

                continue;
            }

            var t1 = (-ha - oa) / da;
            var t2 = (ha - oa) / da;
            if (t1 > t2)
            {
                (t1, t2) = (t2, t1);
            }

            tMin = MathF.Max(tMin, t1);
            tMax = MathF.Min(tMax, t2);
            if (tMin > tMax)
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>
    /// Clamping gives the nearest point of the box, so a point inside yields 0; with h = (1,1,1),
    /// the point (3,0,0) yields 4.
    /// </summary>
    private static float LocalPointBoxDistanceSquared(Vector3 p, Vector3 h) =>
        (p - Vector3.Clamp(p, -h, h)).LengthSquared();

    /// <summary>
    /// Fills the first three slots with the box's local X, Y and Z directions in world space, in
    /// the order that the half extents are indexed by.
    /// </summary>
    private static void Axes(Quaternion rotation, Span<Vector3> axes)
    {
        axes[0] = Vector3.Transform(Vector3.UnitX, rotation);
        axes[1] = Vector3.Transform(Vector3.UnitY, rotation);
        axes[2] = Vector3.Transform(Vector3.UnitZ, rotation);
    }
}
