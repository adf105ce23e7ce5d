using System.Numerics;

namespace Warbanner.Engine.Navigation;

/// <summary>
/// Marks the ground under a scene object as not walkable: a castle, a wall, a rock. The footprint follows the
/// object's position, its turn about the up axis and its scale at the time of the bake; moving an obstacle
/// later needs a <see cref="NavigationSystem.Bake"/> (switching the component off and on asks for one).
/// </summary>
public sealed class NavObstacle : Component
{
    /// <summary>Box or circle footprint.</summary>
    public NavObstacleShape shape = NavObstacleShape.Box;

    /// <summary>Centre of the footprint in the object's own space.</summary>
    public Vector3 center;

    /// <summary>Size of a box footprint in the object's own space (height is ignored).</summary>
    public Vector3 size = Vector3.One;

    /// <summary>Radius of a circle footprint in the object's own space (scaled by the larger ground scale).</summary>
    [ContentRange(0, 10000)]
    public float radius = 0.5f;

    private NavigationSystem? system;

    /// <summary>The footprint on the ground where the object stands now.</summary>
    public NavFootprint Footprint
    {
        get
        {
            var transform = Transform;
            var worldCenter = transform.TransformPoint(center);
            var scale = transform.LossyScale;
            if (shape == NavObstacleShape.Circle)
            {
                var groundScale = MathF.Max(MathF.Abs(scale.X), MathF.Abs(scale.Z));
                return NavFootprint.Circle(worldCenter, radius * groundScale);
            }

            var forward = transform.Forward;
            var yaw = MathF.Atan2(forward.X, forward.Z) * MathUtil.Rad2Deg;
            var half = new Vector2(MathF.Abs(size.X * scale.X), MathF.Abs(size.Z * scale.Z)) * 0.5f;
            return NavFootprint.Box(worldCenter, half, yaw);
        }
    }

    protected internal override void OnEnabled()
    {
        system = Scene.GetSystem<NavigationSystem>();
        system.AddObstacle(this);
    }

    protected internal override void OnDisabled()
    {
        system?.RemoveObstacle(this);
        system = null;
    }
}
