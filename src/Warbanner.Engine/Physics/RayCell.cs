namespace Warbanner.Engine.Physics;

/// <summary>A grid cell a ray crosses, with the distance at which the ray's track enters it.</summary>
internal readonly record struct RayCell(int X, int Z, float Enter);
