using System.Numerics;

namespace Warbanner.Engine.Navigation;

/// <summary>A rise of the ground: a flat top and a gentle flank that units walk up.</summary>
public sealed class TerrainHill
{
    [ContentDoc("The middle of the hill's top, [x, z].")]
    public Vector2 position;

    [ContentDoc("Radius of the flat top.")]
    [ContentRange(0, 60)]
    public float radius = 6f;

    [ContentDoc("Width of the flank, from the edge of the top to the foot of the hill.")]
    [ContentRange(1, 40)]
    public float slope = 8f;

    [ContentDoc("Height of the top above the field.")]
    [ContentRange(0, 8)]
    public float height = 2.5f;
}
