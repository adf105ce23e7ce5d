using System.Numerics;

namespace Warbanner.Engine.UI;

/// <summary>Turns world-space displays to the viewer: they look at the point 2 × own position − camera position.</summary>
public static class Billboard
{
    public static Quaternion Facing(Vector3 position, Vector3 cameraPosition)
    {
        var lookAt = (2f * position) - cameraPosition;
        return MathUtil.LookRotation(lookAt - position);
    }

    public static void Apply(Transform transform, Vector3 cameraPosition) =>
        transform.Rotation = Facing(transform.Position, cameraPosition);
}
