/*
 * Builds the world-space sphere from the collider's centre and radius, and tells whether either
 * field changed since it was last asked.
 */
using System.Numerics;
using Warbanner.Engine.Physics;

namespace Warbanner.Engine.Physics;

/// <summary>A ball; its radius grows with the largest axis of the object's scale.</summary>
[Recyclable]
public sealed class SphereCollider : Collider
{
    /// <summary>Radius before scaling.</summary>
    [ContentRange(0, 10000)]
    public float radius = 0.5f;

    private Vector3 builtCenter;
    /// <summary>
    /// NaN differs from any ordinary radius, so the first FieldsChanged call reports a change.
    /// </summary>
    private float builtRadius = float.NaN;

    internal override WorldShape BuildShape(Transform transform)
    {
        var c = transform.TransformPoint(center);
        // Equal ends make Segment choose the sphere kind.
        return WorldShape.Segment(c, c, MathF.Abs(radius) * MaxAbs(transform.LossyScale));
    }

    internal override bool FieldsChanged()
    {
        if (builtCenter == center && builtRadius.Equals(radius))
        {
            return false;
        }

        builtCenter = center;
        builtRadius = radius;
        return true;
    }
}
