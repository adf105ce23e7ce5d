namespace Warbanner.Engine.Physics;

/// <summary>
/// How a world shape is built: a core (a point, a segment or a box) grown by a radius. Spheres and capsules
/// share the segment form (a sphere's segment has both ends at its centre).
/// </summary>
internal enum ShapeKind
{
    Sphere,
    Capsule,
    Box,
}
