using System.Numerics;

namespace Warbanner.Engine.Navigation;

/// <summary>A river across the field: a bed of water nobody wades except at its crossings.</summary>
public sealed class TerrainRiver
{
    [ContentDoc("The river's middle line on the ground, as [x, z] points; run it past the field's edges so it flows in and out.")]
    public List<Vector2> points = [];

    [ContentDoc("Width of the water from bank to bank.")]
    [ContentRange(1, 40)]
    public float width = 8f;
}
