/*
 * Stores only the bolt's shooter and that shooter's tag; flight, contact and damage rules are
 * inherited.
 */
using Warbanner.Engine;

namespace Warbanner.Game.Units.Projectiles;

/// <summary>A ballista's bolt: heavy and fast, it ignores shields.</summary>
[Recyclable]
public sealed class Bolt : SidedProjectile
{
    public SceneObject? boltOwner;

    public string ownerTag = string.Empty;

    public override SceneObject? Shooter
    {
        get => boltOwner;
        set => boltOwner = value;
    }

    /// <summary>
    /// Backed by the public ownerTag, so setting either one changes both.
    /// </summary>
    public override string ShooterTag
    {
        get => ownerTag;
        set => ownerTag = value;
    }
}
