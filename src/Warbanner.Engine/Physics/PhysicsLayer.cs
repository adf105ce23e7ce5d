namespace Warbanner.Engine.Physics;

/// <summary>
/// What a collider is, for the layer matrix and for query masks. Masks are bit sets: bit n is layer n.
/// </summary>
public enum PhysicsLayer
{
    Default = 0,
    Unit = 1,
    Projectile = 2,
    Building = 3,
    Ground = 4,
    Trigger = 5,
    Effect = 6,
}
