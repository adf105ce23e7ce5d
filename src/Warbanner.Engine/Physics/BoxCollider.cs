using System.Numerics;
using Warbanner.Engine.Physics;

namespace Warbanner.Engine.Physics;

/// <summary>A box turned with its object; its sizes are scaled by the object's scale axis by axis.</summary>
public sealed class BoxCollider : Collider
{
    /// <summary>Full sizes along the local axes.</summary>
    public Vector3 size = Vector3.One;

    private Vector3 builtCenter;
    private Vector3 builtSize = new(float.NaN);

    internal override WorldShape BuildShape(Transform transform) =>
        WorldShape.Box(
            transform.TransformPoint(center),
            transform.Rotation,
            Vector3.Abs(size * transform.LossyScale) * 0.5f);

    internal override bool FieldsChanged()
    {
        if (builtCenter == center && builtSize == size)
        {
            return false;
        }

        builtCenter = center;
        builtSize = size;
        return true;
    }
}
