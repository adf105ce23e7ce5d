using Warbanner.Engine;

namespace Warbanner.Game.Units.Projectiles;

/// <summary>An arrow loosed by a unit (an archer's arrow, a crossbowman's bolt): it remembers its shooter and side.</summary>
[Recyclable]
public abstract class UnitArrow : SidedProjectile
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
