using System.Numerics;
using Warbanner.Engine.Physics;

namespace Warbanner.Engine.Physics;

/// <summary>
/// A rounded cylinder along one local axis (a standing unit uses Y). <see cref="height"/> is the full length
/// including both rounded ends; a height below two radii makes it a ball.
/// </summary>
public sealed class CapsuleCollider : Collider
{
    /// <summary>Radius before scaling; grows with the larger of the two scale axes across the capsule.</summary>
    [ContentRange(0, 10000)]
    public float radius = 0.5f;

    /// <summary>Full length from end to end before scaling; grows with the scale along the capsule.</summary>
    public float height = 2f;

    /// <summary>The local axis the capsule's length runs along.</summary>
    public CapsuleDirection direction = CapsuleDirection.Y;

    private Vector3 builtCenter;
    private float builtRadius = float.NaN;
    private float builtHeight = float.NaN;
    private CapsuleDirection builtDirection;

    internal override WorldShape BuildShape(Transform transform)
    {
        var scale = Vector3.Abs(transform.LossyScale);
        float along;
        float across;
        Vector3 localAxis;
        switch (direction)
        {
            case CapsuleDirection.X:
                along = scale.X;
                across = MathF.Max(scale.Y, scale.Z);
                localAxis = Vector3.UnitX;
                break;
            case CapsuleDirection.Z:
                along = scale.Z;
                across = MathF.Max(scale.X, scale.Y);
                localAxis = Vector3.UnitZ;
                break;
            default:
                along = scale.Y;
                across = MathF.Max(scale.X, scale.Z);
                localAxis = Vector3.UnitY;
                break;
        }

        var r = MathF.Abs(radius) * across;
        var half = MathF.Max(0f, (MathF.Abs(height) * along * 0.5f) - r);
        var c = transform.TransformPoint(center);
        var axis = Vector3.Transform(localAxis, transform.Rotation) * half;
        return WorldShape.Segment(c - axis, c + axis, r);
    }

    internal override bool FieldsChanged()
    {
        if (builtCenter == center && builtRadius.Equals(radius) && builtHeight.Equals(height) && builtDirection == direction)
        {
            return false;
        }

        builtCenter = center;
        builtRadius = radius;
        builtHeight = height;
        builtDirection = direction;
        return true;
    }
}
