using System.Numerics;
using Warbanner.Engine;
using Warbanner.Engine.Field;
using Warbanner.Game.Fortifications;

namespace Warbanner.Game.Units;

/// <summary>
/// A unit that fights nobody: it follows its side's march, walks up to the nearest wounded ally and heals it with
/// each cast of its healing animation. Its <see cref="Character.attackTag"/> is its own side's unit tag, so the
/// base's "target" is the ally being healed, and its <see cref="Character.damage"/> is the lives given per cast.
/// </summary>
public sealed class Healer : Character
{
    private const float KeepDistance = 2f;

    /// <summary>Each cast heals; its figures read as lives given per second.</summary>
    public override string BlowEvent => nameof(DoHeal);

    /// <summary>
    /// The nearest ally below its full lives, the healer itself apart. A wounded ally within 2 of the healer stays
    /// its patient even when a nearer one is found; there is no range limit.
    /// </summary>
    public override void FindCurrentTarget()
    {
        if (SceneObject.Exists(currentTarget) && Vector3.Distance(Transform.Position, currentTarget.Transform.Position) <= KeepDistance)
        {
            return;
        }

        // Otherwise the first wounded ally in creation order within 2, else the nearest (the earliest among equals).
        var wounded = new Wounded(Owner);
        currentTarget = Field.Now(attackTag).FirstWithinOrNearest(Transform.Position, KeepDistance, ref wounded, out _) ?? currentTarget;
    }

    /// <summary>Heals a wounded ally within its sensor range; otherwise marches on the enemy castle (never towers, never back to a post).</summary>
    protected override void MovementControl()
    {
        var position = Transform.Position;
        if (SceneObject.Exists(currentTarget) && !isDead
            && Vector3.Distance(position, currentTarget.Transform.Position) < unitData!.minSensorDistance)
        {
            if (!isStationary)
            {
                MoveToTarget(currentTarget);
                return;
            }

            actualCurrentTarget = currentTarget;
            var t = currentTarget.Transform.Position;
            Transform.LookAt(new Vector3(t.X, position.Y, t.Z));
            StartAttacking();
            return;
        }

        if (isStationary)
        {
            animator?.SetBool("is_running", false);
            animator?.SetBool("is_attacking", false);
            return;
        }

        if (!isDead && SceneObject.Exists(castle))
        {
            MoveToTarget(castle);
        }
    }

    /// <summary>Walks to the ally and heals once close; at the enemy castle it waits idle within reach.</summary>
    protected override void MoveToTarget(SceneObject? target)
    {
        if (!SceneObject.Exists(target))
        {
            return;
        }

        actualCurrentTarget = target;
        var position = Transform.Position;
        var targetPosition = target.Transform.Position;
        if (target.GetComponent<Character>() is not null)
        {
            var height = MathF.Abs(targetPosition.Y - position.Y) > 4f ? position.Y : targetPosition.Y;
            var point = new Vector3(targetPosition.X, height, targetPosition.Z);
            agent!.SetDestination(point);
            if (MathUtil.FlatDistance(position, point) > startingStoppingDistance)
            {
                StopAttacking();
                agent.IsStopped = false;
            }
            else if (!isDead)
            {
                Transform.LookAt(point);
                animator?.SetBool("is_running", false);
                animator?.SetBool("is_attacking", true);
                agent.IsStopped = true;
            }

            return;
        }

        agent!.SetDestination(targetPosition);
        var size = target.GetComponent<Castle>()?.size ?? 0f;
        if (MathUtil.FlatDistance(position, targetPosition) <= startingStoppingDistance + unitData!.castleStoppingDistance + size)
        {
            Transform.LookAt(new Vector3(targetPosition.X, position.Y, targetPosition.Z));
            agent.IsStopped = true;
            animator?.SetBool("is_running", false);
            animator?.SetBool("is_attacking", false);
        }
        else
        {
            StopAttacking();
            agent.IsStopped = false;
        }
    }

    /// <summary>
    /// One cast, called by the healing animation: the ally within sensor range gets the healer's damage as lives
    /// (its own frame step cuts any excess). An ally found already whole sends the healer looking for another.
    /// </summary>
    public void DoHeal()
    {
        if (!SceneObject.Exists(currentTarget)
            || Vector3.Distance(Transform.Position, currentTarget.Transform.Position) >= unitData!.minSensorDistance
            || currentTarget.GetComponent<Character>() is not { } ally)
        {
            return;
        }

        if (ally.lives >= ally.startLives)
        {
            // Let go of the whole ally first: kept, it would hold the healer in its casting stance with nobody
            // to heal instead of letting it march on when no one else is hurt.
            currentTarget = null;
            actualCurrentTarget = null;
            FindCurrentTarget();
            return;
        }

        if (source is not null)
        {
            source.pitch = Random.Range(unitData.attackAudioPitch - 0.05f, unitData.attackAudioPitch + 0.05f);
            if (unitData.attackAudio is not null)
            {
                source.PlayOneShot(unitData.attackAudio, unitData.attackAudioMultiplier);
            }
        }

        ally.healEffect?.Play();
        ally.lives += damage;
    }

    // Allies below their full lives, the healer itself apart.
    private readonly struct Wounded(SceneObject self) : IFieldRule
    {
        public bool Refuses(SceneObject obj, bool onWall) =>
            ReferenceEquals(obj, self) || obj.GetComponent<Character>() is not { } unit || unit.lives >= unit.startLives;
    }
}
