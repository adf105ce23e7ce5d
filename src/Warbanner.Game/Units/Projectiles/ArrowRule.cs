using System.Numerics;

namespace Warbanner.Game.Units.Projectiles;

/// <summary>What an archer's or a tower's arrow does to a unit: nothing through a holy shield, half through a shield.</summary>
public static class ArrowRule
{
    public const float ShieldFactor = 0.5f;

    public static void Strike(Character unit, float damage, Vector3 arrowPosition)
    {
        if (unit.isProtected)
        {
            return;
        }

        unit.lives -= unit.isShielded ? damage * ShieldFactor : damage;

        // The flash shows the arrow's full strength, shield or not.
        unit.hitFeedback?.Play(arrowPosition, damage);
    }
}
