using System.Numerics;
using Warbanner.Engine;
using Warbanner.Game.Units.Projectiles;

namespace Warbanner.Game.Units;

/// <summary>
/// A battle mage throwing fireballs. In its attacking stance it casts every <see cref="waitDelay"/> seconds; its
/// cast timer keeps running while it is idle, so a mage that has rested casts the moment it engages. It aims at a
/// unit's feet one step further along the field's z axis, and will not cast at a building beyond its sensor range.
/// </summary>
public class DPSMage : Character
{
    /// <summary>Where on a unit the mage aims, from its feet.</summary>
    public static readonly Vector3 UnitAimOffset = new(0f, 0f, 1f);

    [ContentDoc("The fireball template (a Fireball).")]
    public Template? projectile;

    [ContentDoc("Where the fireball is created, with its rotation.")]
    public SceneObject? magicSpawnPos;

    [ContentDoc("Ground speed of the fireball.")]
    [ContentRange(0, 10000)]
    public float projectileSpeed = 5f;

    [RuntimeState]
    public bool startAttack;

    [RuntimeState]
    public float fireTimer;

    [ContentDoc("Seconds between casts.")]
    public float waitDelay = 2f;

    public override string BlowEvent => nameof(FireProjectile);

    /// <summary>The cast timer restarts as a cast begins, so casts come one timer apart unless a cast outlasts it.</summary>
    public override float SecondsPerBlow(float cycleSeconds, float blowAt) => MathF.Max(waitDelay, blowAt);

    protected override void OnStart()
    {
        base.OnStart();
        fireTimer = waitDelay;
    }

    protected override void OnFrame()
    {
        base.OnFrame();
        fireTimer -= Time.Delta;
        if (fireTimer <= 0f && startAttack)
        {
            animator?.SetBool("is_attacking", true);
            fireTimer = waitDelay;
        }
    }

    protected override void StartAttacking()
    {
        startAttack = true;
        animator?.SetBool("is_running", false);
    }

    protected override void StopAttacking()
    {
        base.StopAttacking();
        startAttack = false;
    }

    /// <summary>Animation event: the fireball leaves the mage's hands.</summary>
    public void FireProjectile()
    {
        if (RangedShot.IsBuildingBeyond(this, unitData!.minSensorDistance))
        {
            return;
        }

        RangedShot.PlayAttackSound(this);
        DoTheShooting();
        animator?.SetBool("is_attacking", false);
    }

    private void DoTheShooting() => RangedShot.Fire(this, projectile, magicSpawnPos, UnitAimOffset, projectileSpeed);
}
