using Warbanner.Engine;

namespace Warbanner.Game.Units.Projectiles;

/// <summary>A crossbowman's bolt: it pierces shields and holy shields alike.</summary>
public sealed class CrossbowArrow : SidedProjectile
{
    public SceneObject? arrowOwner;

    public string archerTag = string.Empty;

    public override SceneObject? Shooter
    {
        get => arrowOwner;
        set => arrowOwner = value;
    }

    public override string ShooterTag
    {
        get => archerTag;
        set => archerTag = value;
    }
}
