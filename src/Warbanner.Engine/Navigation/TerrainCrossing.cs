using System.Numerics;

namespace Warbanner.Engine.Navigation;

/// <summary>A place where a river can be crossed: a bridge over it or a shallow ford through it.</summary>
public sealed class TerrainCrossing
{
    [ContentDoc("The crossing's middle, [x, z]; it is moved onto the nearest river's middle line.")]
    public Vector2 position;

    [ContentDoc("How wide a way the crossing leaves, measured along the river.")]
    [ContentRange(1, 30)]
    public float width = 5f;

    [ContentDoc("A wooden bridge over the water (true) or a ford through shallow water (false).")]
    public bool bridge = true;
}
