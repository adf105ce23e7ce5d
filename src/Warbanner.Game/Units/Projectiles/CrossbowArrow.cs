using Warbanner.Engine;
namespace Warbanner.Game.Units.Projectiles;

/// <summary>A crossbowman's bolt: it pierces shields and holy shields alike.</summary>
[Recyclable]
public sealed class CrossbowArrow : UnitArrow
{
}
