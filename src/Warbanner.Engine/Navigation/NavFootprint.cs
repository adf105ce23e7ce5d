using System.Numerics;

namespace Warbanner.Engine.Navigation;

/// <summary>
/// The footprint of something units cannot walk through (a castle, a wall, a rock), on the ground plane.
/// Positions are world XZ; a box turns about the up axis by <see cref="YawDegrees"/>.
/// </summary>
public readonly struct NavFootprint
{
    public NavObstacleShape Shape { get; init; }

    /// <summary>Centre on the ground, X = world x, Y = world z.</summary>
    public Vector2 Center { get; init; }

    /// <summary>Half size of a box along its own x and z axes.</summary>
    public Vector2 HalfExtents { get; init; }

    public float YawDegrees { get; init; }

    public float Radius { get; init; }

    public static NavFootprint Box(Vector3 center, Vector2 halfExtents, float yawDegrees = 0f) => new()
    {
        Shape = NavObstacleShape.Box,
        Center = new Vector2(center.X, center.Z),
        HalfExtents = halfExtents,
        YawDegrees = yawDegrees,
    };

    public static NavFootprint Circle(Vector3 center, float radius) => new()
    {
        Shape = NavObstacleShape.Circle,
        Center = new Vector2(center.X, center.Z),
        Radius = radius,
    };
}
