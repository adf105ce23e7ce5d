namespace Warbanner.Engine.Rendering;

/// <summary>
/// The shapes a model is built from. Each fills the box of its size centred on its offset;
/// round shapes stand along the Y axis, a cone's tip up, a wedge's ridge along X at the top,
/// a ring is a flat band whose inner edge is at <c>taper</c> times its outer radius.
/// </summary>
public enum PrimitiveShape
{
    Box,
    Cylinder,
    Cone,
    Sphere,
    Wedge,
    Pyramid,
    Ring,
}
