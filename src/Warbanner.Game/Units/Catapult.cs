using System.Numerics;
using Warbanner.Engine;
using Warbanner.Game.Units.Projectiles;

namespace Warbanner.Game.Units;

/// <summary>
/// A catapult: while it engages it counts down its delay, then winds down its arm and lets one rock fly; the release
/// fires the shot and starts the delay again. The countdown rests while it does not engage.
/// </summary>
public class Catapult : Character
{
    /// <summary>Where on a unit the catapult aims, from its feet.</summary>
    public static readonly Vector3 UnitAimOffset = new(0f, 2f, 0f);

    [ContentDoc("The rock template (a CatapultRock).")]
    public Template? rockPrefab;

    [ContentDoc("Where the rock is created, with its rotation.")]
    public SceneObject? rockSpawner;

    [ContentDoc("Ground speed of the rock.")]
    [ContentRange(0, 10000)]
    public float projectileSpeed = 20f;

    [ContentDoc("Seconds of engaging between two shots.")]
    public float attackDelay = 2f;

    [RuntimeState]
    public float currAttackDelay;

    [RuntimeState]
    public bool rockShot;

    public override string BlowEvent => nameof(LaunchRock);

    /// <summary>The reload starts at a shot and the next shot comes that far into the next wind-up.</summary>
    public override float SecondsPerBlow(float cycleSeconds, float blowAt) => MathF.Max(cycleSeconds, attackDelay + blowAt);

    protected override void StartAttacking()
    {
        currAttackDelay -= Time.Delta;
        animator?.SetBool("is_running", false);
        if (currAttackDelay <= 0f && !rockShot)
        {
            animator?.SetTrigger("is_attacking");
            rockShot = true;
        }
    }

    /// <summary>Animation event: the rock is let go.</summary>
    public void LaunchRock()
    {
        DoTheShooting();
        rockShot = false;
        currAttackDelay = attackDelay;
    }

    private void DoTheShooting() => RangedShot.Fire(this, rockPrefab, rockSpawner, UnitAimOffset, projectileSpeed);
}
