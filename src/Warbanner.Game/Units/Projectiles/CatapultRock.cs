using Warbanner.Engine;

namespace Warbanner.Game.Units.Projectiles;

/// <summary>A catapult's rock: it ignores shields and lands with a thud.</summary>
public sealed class CatapultRock : SidedProjectile
{
    public SceneObject? rockOwner;

    public string ownerTag = string.Empty;

    public override SceneObject? Shooter
    {
        get => rockOwner;
        set => rockOwner = value;
    }

    public override string ShooterTag
    {
        get => ownerTag;
        set => ownerTag = value;
    }
}
