using System.Numerics;

namespace Warbanner.Engine.Physics;

/// <summary>
/// What the pair search needs to know of a collider, kept in one array by slot so the search can turn most
/// candidates away without touching the collider itself. Kept small: the search jumps about in it.
/// </summary>
internal struct Proxy
{
    public Vector3 Min;
    public Vector3 Max;

    /// <summary>How far the shape moved since the last step (zero for colliders without a body).</summary>
    public Vector3 Motion;

    /// <summary>The last search that looked at this slot.</summary>
    public int Stamp;

    /// <summary>Id of the attached body; 0 without a body.</summary>
    public int BodyKey;

    public byte Layer;
    public bool Trigger;
}
