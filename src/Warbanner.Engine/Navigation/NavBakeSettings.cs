using System.Numerics;

namespace Warbanner.Engine.Navigation;

/// <summary>How the walkable grid is laid over the battlefield's ground.</summary>
public sealed class NavBakeSettings
{
    /// <summary>Lowest corner of the ground, X = world x, Y = world z.</summary>
    public Vector2 Min { get; init; }

    public Vector2 Max { get; init; }

    public float CellSize { get; init; } = 0.5f;

    /// <summary>Obstacles grow by this much so a unit's body never overlaps them while its centre is on a walkable cell.</summary>
    public float AgentRadius { get; init; } = 0.4f;
}
