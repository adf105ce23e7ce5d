using System.Numerics;

namespace Warbanner.Engine.Navigation;

/// <summary>A dirt road drawn on the ground; it only colours the field and does not change where units walk.</summary>
public sealed class TerrainRoad
{
    [ContentDoc("The road's middle line, as [x, z] points.")]
    public List<Vector2> points = [];

    [ContentDoc("Width of the beaten track.")]
    [ContentRange(0.5, 20)]
    public float width = 3f;
}
