using System.Numerics;
using Warbanner.Engine;
using Warbanner.Game.Units.Projectiles;

namespace Warbanner.Game.Units;

/// <summary>
/// A ballista: while it engages it counts down its delay, then cranks and releases one bolt; the release event
/// fires the shot and starts the delay again. The countdown rests while it does not engage.
/// </summary>
public class Ballista : Character
{
    /// <summary>Where on a unit the ballista aims, from its feet.</summary>
    public static readonly Vector3 UnitAimOffset = new(0f, 2f, 0f);

    [ContentDoc("The bolt template (a Bolt).")]
    public Template? boltPrefab;

    [ContentDoc("Where the bolt is created, with its rotation.")]
    public SceneObject? boltSpawner;

    [ContentDoc("Ground speed of the bolt.")]
    [ContentRange(0, 10000)]
    public float projectileSpeed = 20f;

    [ContentDoc("Seconds of engaging between two shots.")]
    public float attackDelay = 2f;

    [RuntimeState]
    public float currAttackDelay;

    [RuntimeState]
    public bool boltShot;

    public override string BlowEvent => nameof(ShootBolt);

    /// <summary>The reload starts at a shot and the next shot comes that far into the next wind-up.</summary>
    public override float SecondsPerBlow(float cycleSeconds, float blowAt) => MathF.Max(cycleSeconds, attackDelay + blowAt);

    protected override void StartAttacking()
    {
        currAttackDelay -= Time.Delta;
        animator?.SetBool("is_running", false);
        if (currAttackDelay <= 0f && !boltShot)
        {
            animator?.SetTrigger("is_attacking");
            boltShot = true;
        }
    }

    /// <summary>Animation event: the bolt is released.</summary>
    public void ShootBolt()
    {
        DoTheShooting();
        boltShot = false;
        currAttackDelay = attackDelay;
    }

    private void DoTheShooting() => RangedShot.Fire(this, boltPrefab, boltSpawner, UnitAimOffset, projectileSpeed);
}
