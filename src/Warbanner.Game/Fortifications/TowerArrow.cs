using Warbanner.Engine;
using Warbanner.Game.Units;
using Warbanner.Game.Units.Projectiles;

namespace Warbanner.Game.Fortifications;

/// <summary>
/// A tower's arrow: it strikes the first unit of its tower's target tag that it touches, wherever it was aimed, is
/// stopped by a holy shield and blunted by a shield like an archer's arrow, never harms buildings, and is spent
/// on the ground.
/// </summary>
public sealed class TowerArrow : Projectile
{
    public SceneObject? arrowOwner;

    [ContentDoc("Tag of the units it may strike; set by the tower that looses it.")]
    public string attackTag = string.Empty;

    private string towerTag = string.Empty;
    private float damage;

    public override SceneObject? Shooter
    {
        get => arrowOwner;
        set => arrowOwner = value;
    }

    /// <summary>The damage taken from the tower when the arrow came into play.</summary>
    public float Damage => damage;

    protected override bool TurnsEveryPhysicsStep => true;

    protected override void OnStart()
    {
        if (!SceneObject.Exists(arrowOwner))
        {
            return;
        }

        towerTag = arrowOwner.Tag;
        damage = arrowOwner.GetComponent<ShootingTower>()?.damage ?? 0f;
    }

    protected override void OnContact(SceneObject other)
    {
        var tag = other.Tag;
        if (tag == attackTag && tag != towerTag)
        {
            hit = true;
            End();
            if (other.GetComponent<Character>() is { } unit)
            {
                ArrowRule.Strike(unit, damage, Transform.Position);
            }

            return;
        }

        if (tag == BattlegroundTag)
        {
            hit = true;
            End();
        }
    }
}
