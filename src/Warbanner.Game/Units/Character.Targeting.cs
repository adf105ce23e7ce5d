using System.Numerics;
using Warbanner.Engine;
using Warbanner.Engine.Field;
using Warbanner.Game.Fortifications;

namespace Warbanner.Game.Units;

/// <summary>Choosing the enemy unit, tower and castle, and walking to them.</summary>
public partial class Character
{
    private TargetIndex? targetIndex;
    private TargetIndex.Memo targetMemo;
    private UnitField? unitField;

    /// <summary>The world's field of units, which answers this unit's searches by place.</summary>
    protected UnitField Field => unitField ??= Scene.GetSystem<UnitField>();

    /// <summary>Nearest castle of the enemy side; ties keep the first found.</summary>
    protected virtual void FindClosestCastle()
    {
        if (NearestWithTag(attackCastleTag, out _) is { } found)
        {
            castle = found;
        }

        if (SceneObject.Exists(castle))
        {
            castleAttackPosition = castle.Transform.Position;
            Transform.LookAt(castleAttackPosition);
        }
    }

    /// <summary>Nearest enemy mini castle; when none is left, tower searches stop for good.</summary>
    protected virtual void FindClosestTower()
    {
        var found = NearestWithTag(attackTowerTag, out var any);
        if (!any)
        {
            allTowersConquered = true;
            return;
        }

        tower = found;
        towerAttackPosition = tower!.Transform.Position;
        Transform.LookAt(towerAttackPosition);
    }

    /// <summary>The active object with the tag nearest to this unit; a candidate must be strictly nearer to replace the choice.</summary>
    protected SceneObject? NearestWithTag(string tag, out bool any)
    {
        var table = Field.Now(tag);
        any = table.Count(skipOnWall: false) > 0;
        var everyone = new WallRule(skipOnWall: false);
        return table.Nearest(Transform.Position, ref everyone);
    }

    /// <summary>
    /// Nearest enemy unit anywhere on the field (melee units skip those on walls). A target within 2 stays the
    /// target, tested at every running minimum.
    /// </summary>
    public virtual void FindCurrentTarget()
    {
        targetIndex ??= Scene.GetSystem<TargetIndex>();
        currentTarget = targetIndex.Choose(attackTag, Transform.Position, !isRanged, currentTarget, ref targetMemo);
    }

    /// <summary>The plain pass over every unit with the tag, in creation order, that the fast choice must equal.</summary>
    internal void FindCurrentTargetByPlainPass()
    {
        var candidates = Scene.TaggedView(attackTag);
        var best = float.PositiveInfinity;
        var position = Transform.Position;
        for (var i = 0; i < candidates.Count; i++)
        {
            var candidate = candidates[i];
            if (!candidate.ActiveInHierarchy)
            {
                continue;
            }

            if (!isRanged && candidate.GetComponent<Character>() is { isOnWall: true })
            {
                continue;
            }

            var distance = Vector3.Distance(position, candidate.Transform.Position);
            if (distance >= best)
            {
                continue;
            }

            best = distance;
            if (!SceneObject.Exists(currentTarget) || Vector3.Distance(position, currentTarget.Transform.Position) > 2f)
            {
                currentTarget = candidate;
            }
        }
    }

    /// <summary>This frame's decision: engage the enemy in sensor range, hold the post, or march on tower and castle.</summary>
    protected virtual void MovementControl()
    {
        var position = Transform.Position;
        if (SceneObject.Exists(currentTarget) && !isDead
            && Vector3.Distance(position, currentTarget.Transform.Position) < unitData!.minSensorDistance)
        {
            if (isStationary && isRanged)
            {
                actualCurrentTarget = currentTarget;
                var t = currentTarget.Transform.Position;
                Transform.LookAt(new Vector3(t.X, position.Y, t.Z));
                StartAttacking();
                return;
            }

            if (isStationary)
            {
                agent!.stoppingDistance = startingStoppingDistance;
            }

            MoveToTarget(currentTarget);
            return;
        }

        if (isStationary && isRanged)
        {
            animator?.SetBool("is_running", false);
            animator?.SetBool("is_attacking", false);
            return;
        }

        if (isStationary)
        {
            WalkToOrHold(startingPos);
            return;
        }

        if (SceneObject.Exists(tower) && !isDead)
        {
            MoveToTarget(tower);
        }
        else if (SceneObject.Exists(castle) && !isDead)
        {
            MoveToTarget(castle);
        }
    }

    /// <summary>Walks toward an enemy unit or building and fights it once within reach.</summary>
    protected virtual void MoveToTarget(SceneObject? target)
    {
        if (!SceneObject.Exists(target))
        {
            StopAttacking();
            if (agent is not null)
            {
                agent.IsStopped = false;
            }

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
                StartAttacking();
                agent.IsStopped = true;
            }

            return;
        }

        var buildingSize = target.GetComponent<MiniCastle>() is { } miniCastle
            ? miniCastle.size
            : target.GetComponent<Castle>()?.size ?? 0f;
        agent!.SetDestination(targetPosition);
        var reach = startingStoppingDistance + unitData!.castleStoppingDistance + buildingSize;
        if (MathUtil.FlatDistance(position, targetPosition) <= reach)
        {
            Transform.LookAt(new Vector3(targetPosition.X, position.Y, targetPosition.Z));
            agent.IsStopped = true;
            StartAttacking();
        }
        else
        {
            StopAttacking();
            agent.IsStopped = false;
        }
    }
}
