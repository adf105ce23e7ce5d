namespace Warbanner.Game.Units.Projectiles;

/// <summary>A crossbowman's bolt: it pierces shields and holy shields alike.</summary>
public sealed class CrossbowArrow : UnitArrow
{
}
