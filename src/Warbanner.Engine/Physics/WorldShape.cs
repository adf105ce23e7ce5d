using System.Numerics;

namespace Warbanner.Engine.Physics;

/// <summary>
/// A collider's shape in world space, recomputed only when its object moved or its fields changed.
/// Spheres and capsules are the segment A..B grown by <see cref="Radius"/>; a box is centred on A,
/// turned by <see cref="Rotation"/>, with half sizes <see cref="HalfExtents"/>.
/// </summary>
internal struct WorldShape
{
    public ShapeKind Kind;
    public Vector3 A;
    public Vector3 B;
    public float Radius;
    public Quaternion Rotation;
    public Vector3 HalfExtents;
    public Vector3 Min;
    public Vector3 Max;

    public readonly Vector3 Center => Kind == ShapeKind.Box ? A : (A + B) * 0.5f;

    public readonly bool IsSegment => Kind != ShapeKind.Box;

    /// <summary>How far the shape may move between two tests without passing through anything as thick as itself.</summary>
    public readonly float Thickness => Kind == ShapeKind.Box
        ? MathF.Min(HalfExtents.X, MathF.Min(HalfExtents.Y, HalfExtents.Z))
        : Radius;

    public static WorldShape Segment(Vector3 a, Vector3 b, float radius)
    {
        var shape = new WorldShape
        {
            Kind = a == b ? ShapeKind.Sphere : ShapeKind.Capsule,
            A = a,
            B = b,
            Radius = radius,
            Rotation = Quaternion.Identity,
        };
        var r = new Vector3(radius);
        shape.Min = Vector3.Min(a, b) - r;
        shape.Max = Vector3.Max(a, b) + r;
        return shape;
    }

    public static WorldShape Box(Vector3 center, Quaternion rotation, Vector3 halfExtents)
    {
        var shape = new WorldShape
        {
            Kind = ShapeKind.Box,
            A = center,
            B = center,
            Rotation = rotation,
            HalfExtents = halfExtents,
        };

        // The box's reach along each world axis: |R| times the half sizes.
        var ax = Vector3.Transform(Vector3.UnitX, rotation);
        var ay = Vector3.Transform(Vector3.UnitY, rotation);
        var az = Vector3.Transform(Vector3.UnitZ, rotation);
        var reach = (Vector3.Abs(ax) * halfExtents.X) + (Vector3.Abs(ay) * halfExtents.Y) + (Vector3.Abs(az) * halfExtents.Z);
        shape.Min = center - reach;
        shape.Max = center + reach;
        return shape;
    }

    public readonly WorldShape Translated(Vector3 offset)
    {
        var moved = this;
        moved.A += offset;
        moved.B += offset;
        moved.Min += offset;
        moved.Max += offset;
        return moved;
    }

    public readonly bool IsFinite =>
        float.IsFinite(Min.X) && float.IsFinite(Min.Y) && float.IsFinite(Min.Z) &&
        float.IsFinite(Max.X) && float.IsFinite(Max.Y) && float.IsFinite(Max.Z);
}
