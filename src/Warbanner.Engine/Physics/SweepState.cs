using System.Numerics;

namespace Warbanner.Engine.Physics;

/// <summary>Where a collider's sweep starts and what its grid cells were worked out for, by slot.</summary>
internal struct SweepState
{
    public Vector3 Center;

    /// <summary>Where the centre was at the end of the last step; a moving body sweeps from there.</summary>
    public Vector3 Start;

    /// <summary>The motion the grid cells were last worked out for.</summary>
    public Vector3 FiledMotion;

    /// <summary>The sweep starts afresh at the next step (new collider, new body, teleport).</summary>
    public bool Pending;
}
