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
        if (SceneObject.Exists(currentTarget) && Vector3.Distance(position, currentTarget!.Transform.Position) <= startingStoppingDistance)
        {
            var target = currentTarget.GetComponent<Character>();
            if (target is null || target.isProtected)
            {
                return;
            }

            var blow = isDangerToMounts && target.isCavalry ? CavalryFactor * damage : damage;
            target.lives -= blow;
            target.hitFeedback?.Play(position, blow);
            return;
        }

        if (isStationary)
        {
            return;
        }

        if (SceneObject.Exists(tower) && tower!.GetComponent<MiniCastle>() is { } miniCastle
            && Vector3.Distance(position, tower.Transform.Position) <= startingStoppingDistance + miniCastle.size)
        {
            miniCastle.lives -= damage;
            return;
        }

        if (SceneObject.Exists(castle) && !castle!.CompareTag(UntaggedTag) && castle.GetComponent<Castle>() is { } target2
            && Vector3.Distance(position, castle.Transform.Position) <= startingStoppingDistance + target2.size)
        {
            target2.lives -= damage;
        }
    }

    private const float SinkSeconds = 4f;

    /// <summary>The die routine: frees the zone, leaves play, counts the kill, and sinks the body away.</summary>
    public virtual IEnumerator die()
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

        health?.SetActive(false);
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
            Manager.enemiesKilled++;
        }

        if (isOnWall)
        {
            yield break;
        }

        yield return Wait.Seconds(2.5f);
        Scene.Tweens().MoveY(Owner, Transform.Position.Y - 5f, SinkSeconds);
        Scene.Destroy(Owner, SinkSeconds);
    }
}
