using System.Collections;
using System.Numerics;
using Warbanner.Engine;
using Warbanner.Engine.Tweens;
using Warbanner.Game.Battle;
using Warbanner.Game.Fortifications;

namespace Warbanner.Game.Units;

/// <summary>Fighting: the attack animation switch, one blow, and the die routine.</summary>
public partial class Character
{
    /// <summary>Blows of a unit that is a danger to mounts hurt cavalry this much more.</summary>
    public const float CavalryFactor = 1.5f;

    /// <summary>The animation event that lands this kind's blow (or its shot, or its cast); the cards count it.</summary>
    public virtual string BlowEvent => nameof(SoundAndEffects);

    /// <summary>
    /// Seconds from one blow to the next, given the seconds its looping attack animation takes per blow and the
    /// moment of the blow in it. Most kinds strike at the pace of the animation; a kind with its own reload timer
    /// waits for that too.
    /// </summary>
    public virtual float SecondsPerBlow(float cycleSeconds, float blowAt) => cycleSeconds;

    /// <summary>
    /// How much of its damage this kind's blow does to <paramref name="target"/>: 1 for a plain hit, more where the
    /// target is weak to it, less where its armour turns it. Only the figures shown to the player ask.
    /// </summary>
    public virtual float DamageFactorOn(Character target) => isRanged ? 1f : MeleeFactor(this, target);

    /// <summary>The factor of a melee blow: a danger to mounts hurts cavalry more.</summary>
    public static float MeleeFactor(Character attacker, Character target) =>
        attacker.isDangerToMounts && target.isCavalry ? CavalryFactor : 1f;

    protected virtual void StartAttacking()
    {
        animator?.SetBool("is_running", false);
        animator?.SetBool("is_attacking", true);
    }

    protected virtual void StopAttacking()
    {
        animator?.SetBool("is_running", true);
        animator?.SetBool("is_attacking", false);
    }

    /// <summary>One blow, called by the attack animation: the unit target first, then the tower, then the castle.</summary>
    public virtual void SoundAndEffects()
    {
        if (source is not null)
        {
            source.pitch = Random.Range(unitData!.attackAudioPitch - 0.05f, unitData.attackAudioPitch + 0.05f);
            if (unitData.attackAudio is not null)
            {
                source.PlayOneShot(unitData.attackAudio, unitData.attackAudioMultiplier);
            }
        }

        var position = Transform.Position;
        if (SceneObject.Exists(currentTarget) && MathUtil.FlatDistance(position, currentTarget.Transform.Position) <= startingStoppingDistance)
        {
            var target = currentTarget.GetComponent<Character>();
            if (target is null || target.isProtected)
            {
                return;
            }

            var blow = MeleeFactor(this, target) * damage;
            target.lives -= blow;
            target.hitFeedback?.Play(position, blow);
            return;
        }

        if (isStationary)
        {
            return;
        }

        if (SceneObject.Exists(tower) && tower.GetComponent<MiniCastle>() is { } miniCastle
            && MathUtil.FlatDistance(position, tower.Transform.Position) <= startingStoppingDistance + miniCastle.size)
        {
            miniCastle.lives -= damage;
            return;
        }

        if (SceneObject.Exists(castle) && !castle.CompareTag(UntaggedTag) && castle.GetComponent<Castle>() is { } target2
            && MathUtil.FlatDistance(position, castle.Transform.Position) <= startingStoppingDistance + target2.size)
        {
            target2.lives -= damage;
        }
    }

    private const float SinkSeconds = 4f;
    private const float SinkDepth = 5f;
    private const float BodyLingerSeconds = 2.5f;

    private DyingRoutine? dying;
    private float sinkFrom;

    /// <summary>
    /// The die routine: frees the zone, leaves play, counts the kill, and (unless the body lies on a wall) sinks the
    /// body away after a while. Each unit keeps one such routine, so a death allocates nothing.
    /// </summary>
    public virtual IEnumerator die() => (dying ??= new DyingRoutine(this)).Restart();

    /// <summary>Everything a death does at once; false when the body stays where it fell (on a wall).</summary>
    private bool Fall()
    {
        isDead = true;
        if ((currentState == battleState.DEPLOY || currentState == battleState.DEFEND) && deployIndex != -1)
        {
            var zones = isEnemy ? enemySpawnManager?.deployStatus : manager?.deployStatus;
            if (zones is not null && deployIndex >= 0 && deployIndex < zones.Count)
            {
                zones[deployIndex] = false;
            }
        }

        if (!isRanged && agent is not null)
        {
            agent.IsStopped = true;
            agent.Enabled = false;
        }

        healthDisplay.Hide();
        if (levelStars is not null)
        {
            levelStars.GetChild(0)?.SetActive(false);
            levelStars.GetChild(1)?.SetActive(false);
        }

        Owner.Tag = UntaggedTag;
        damage = 0f;
        RetargetAll(Scene, this);
        if (unitData?.deathSound is not null && source is not null)
        {
            source.pitch = 1f;
            source.PlayOneShot(unitData.deathSound, unitData.deathSoundMultiplier);
        }

        animator?.SetInteger("death", Random.Range(1, 3));
        animator?.SetBool("is_dead", true);
        if (manager is not null && isEnemy && !dontCountKill)
        {
            manager.Ledger.enemiesKilled++;
        }
        else if (manager is not null && !isEnemy && !manager.victory && !manager.gameOver)
        {
            // Losses in the fight; the rout at a defeat is not counted.
            manager.Ledger.unitsLost++;
        }

        manager?.Tally.CountDeath(Owner.Name, isEnemy, !dontCountKill);

        return !isOnWall;
    }

    private void BeginSinking()
    {
        sinkFrom = Transform.Position.Y;
        Scene.Destroy(Owner, SinkSeconds);
    }

    /// <summary>Lowers the body by <see cref="SinkDepth"/> over <see cref="SinkSeconds"/>, easing out; false once down.</summary>
    private bool Sink(float elapsed)
    {
        var t = Math.Clamp(elapsed / SinkSeconds, 0f, 1f);
        var p = Transform.Position;
        Transform.Position = new Vector3(p.X, sinkFrom - (SinkDepth * Easing.Evaluate(Easing.Default, t)), p.Z);
        return t < 1f;
    }

    /// <summary>The die routine's steps, kept by the unit and run again from the start at each death.</summary>
    private sealed class DyingRoutine(Character unit) : IEnumerator
    {
        private int step;
        private double sinkStartedAt;

        public object? Current { get; private set; }

        public IEnumerator Restart()
        {
            step = 0;
            Current = null;
            return this;
        }

        public bool MoveNext()
        {
            switch (step)
            {
                case 0:
                    step = 1;
                    if (!unit.Fall())
                    {
                        step = 3;
                        return false;
                    }

                    Current = Wait.Seconds(BodyLingerSeconds);
                    return true;
                case 1:
                    step = 2;
                    unit.BeginSinking();
                    sinkStartedAt = unit.Scene.Time.Now;
                    Current = null;
                    return true;
                case 2:
                    if (!unit.Sink((float)(unit.Scene.Time.Now - sinkStartedAt)))
                    {
                        step = 3;
                        return false;
                    }

                    Current = null;
                    return true;
                default:
                    return false;
            }
        }

        public void Reset() => Restart();
    }
}
