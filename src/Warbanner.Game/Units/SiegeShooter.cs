using System.Numerics;
using Warbanner.Engine;
using Warbanner.Game.Units.Projectiles;

namespace Warbanner.Game.Units;

/// <summary>
/// The siege engines' shooting cycle: while one engages it counts down its delay, then winds up and lets one
/// shot go; the release (an animation event of the kind) fires it and starts the delay again. The countdown
/// rests while it does not engage. Each kind names its own shot, spawner and pending flag.
/// </summary>
public abstract class SiegeShooter : Character
{
    /// <summary>Where on a unit a siege engine aims, from its feet.</summary>
    public static readonly Vector3 UnitAimOffset = new(0f, 2f, 0f);

    [ContentDoc("Ground speed of the shot.")]
    [ContentRange(0, 10000)]
    public float projectileSpeed = 20f;

    [ContentDoc("Seconds of engaging between two shots.")]
    public float attackDelay = 2f;

    [RuntimeState]
    public float currAttackDelay;

    /// <summary>A shot has been started and not yet let go (the kind's own flag).</summary>
    protected abstract bool ShotPending { get; set; }

    protected abstract Template? ShotTemplate { get; }

    protected abstract SceneObject? ShotSpawner { get; }

    /// <summary>The reload starts at a shot and the next shot comes that far into the next wind-up.</summary>
    public override float SecondsPerBlow(float cycleSeconds, float blowAt) => MathF.Max(cycleSeconds, attackDelay + blowAt);

    protected override void StartAttacking()
    {
        currAttackDelay -= Time.Delta;
        animator?.SetBool("is_running", false);
        if (currAttackDelay <= 0f && !ShotPending)
        {
            animator?.SetTrigger("is_attacking");
            ShotPending = true;
        }
    }

    /// <summary>The kind's release event: the shot flies and the delay starts again.</summary>
    protected void Release()
    {
        RangedShot.Fire(this, ShotTemplate, ShotSpawner, UnitAimOffset, projectileSpeed);
        ShotPending = false;
        currAttackDelay = attackDelay;
    }
}
