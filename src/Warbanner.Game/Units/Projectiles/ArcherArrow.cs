using Warbanner.Engine;
namespace Warbanner.Game.Units.Projectiles;

/// <summary>
/// An archer's arrow: the one unit projectile that a holy shield stops and a shield blunts. It is spent on a
/// protected unit without harming it, and deals half its damage to a shielded one.
/// </summary>
[Recyclable]
public sealed class ArcherArrow : UnitArrow
{
    protected override bool TurnsEveryPhysicsStep => true;

    protected override void StrikeUnit(Character unit) => ArrowRule.Strike(unit, damage, Transform.Position);
}
