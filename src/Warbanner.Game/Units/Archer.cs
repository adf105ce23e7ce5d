using System.Numerics;
using Warbanner.Engine;
using Warbanner.Game.Units.Projectiles;

namespace Warbanner.Game.Units;

/// <summary>
/// A bowman. The draw-and-loose animation shows the arrow in hand, looses a real one that leads the target, and
/// hides the hand arrow again. Against a castle or mini castle it only looses when within its reach plus 4.
/// </summary>
public class Archer : Character
{
    /// <summary>How far beyond its reach an archer still looses at a building.</summary>
    public const float BuildingReachAllowance = 4f;

    /// <summary>Where on a unit the archer aims, from its feet.</summary>
    public static readonly Vector3 UnitAimOffset = new(0f, 1f, 0f);

    [ContentDoc("The arrow template (an ArcherArrow).")]
    public Template? arrowPrefab;

    [ContentDoc("Where the arrow is created, with its rotation.")]
    public SceneObject? arrowSpawner;

    [ContentDoc("The arrow shown in the archer's hand during the draw.")]
    public SceneObject? animationArrow;

    [ContentDoc("Ground speed of the arrow.")]
    [ContentRange(0, 10000)]
    public float projectileSpeed = 5f;

    public override string BlowEvent => nameof(ShootArrow);

    /// <summary>A plain arrow is turned by a shield; other shafts this kind might loose are not.</summary>
    public override float DamageFactorOn(Character target) =>
        target.isShielded && arrowPrefab?.Root.GetComponent<ArcherArrow>() is not null ? ArrowRule.ShieldFactor : 1f;

    protected override void OnStart()
    {
        base.OnStart();
        animationArrow?.SetActive(false);
    }

    /// <summary>Animation event: the draw begins.</summary>
    public void ShowArrow() => animationArrow?.SetActive(true);

    /// <summary>Animation event: the string is released.</summary>
    public void ShootArrow()
    {
        if (RangedShot.IsBuildingBeyond(this, startingStoppingDistance + BuildingReachAllowance))
        {
            return;
        }

        RangedShot.PlayAttackSound(this);
        DoTheShooting();
    }

    /// <summary>Animation event: the hand is empty again.</summary>
    public void HideArrow() => animationArrow?.SetActive(false);

    private void DoTheShooting() => RangedShot.Fire(this, arrowPrefab, arrowSpawner, UnitAimOffset, projectileSpeed);
}
