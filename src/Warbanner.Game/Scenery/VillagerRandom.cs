using System.Numerics;
using Warbanner.Engine;
using Warbanner.Game.Units;

namespace Warbanner.Game.Scenery;

/// <summary>
/// A harmless villager strolling between the player's buildings: it walks to one chosen at random, pauses, and
/// picks the next (perhaps the same) for as long as it lives, whatever the battle does. It can be struck down
/// like any unit, but never fights. With no building on the field it stands idle where it is.
/// </summary>
public sealed class VillagerRandom : Character
{
    public const string BuildingTag = GameTags.PlayerBuilding;

    /// <summary>A villager this much beyond its agent's stopping distance from a building counts as arrived.</summary>
    public const float ArrivalSlack = 2f;

    private readonly List<SceneObject> buildings = new();
    private Vector3 nextPosition;
    private bool nextReached;
    private float timer;
    private bool startWaitTimer;
    private float waitTime = 2f;

    /// <summary>Where the villager is walking to.</summary>
    public Vector3 NextPosition => nextPosition;

    /// <summary>True while it pauses at a building.</summary>
    public bool IsPausing => startWaitTimer;

    /// <summary>Seconds it pauses at each building.</summary>
    public float WaitTime => waitTime;

    /// <summary>The villager's own creation step: no state machine, no targets, no level bonus.</summary>
    protected override void OnStart()
    {
        TakeStatsAndParts();
        mainCamera = Scene.FindWithTag(MainCameraTag);
        animator?.SetBool("is_running", true);
        animator?.SetInteger("attack", 1);
        currentState = battleState.ATTACK;

        Scene.FindAllWithTag(BuildingTag, buildings);
        if (buildings.Count > 0)
        {
            WalkToRandomBuilding();
        }
        else
        {
            // Nowhere to go: it waits where it stands.
            nextReached = true;
            animator?.SetBool("is_running", false);
            if (agent is not null)
            {
                agent.IsStopped = true;
            }
        }

        if (levelStars is not null)
        {
            levelStars.GetChild(0)?.SetActive(false);
            levelStars.GetChild(1)?.SetActive(false);
        }

        timer = waitTime;
        startLives = lives;
    }

    /// <summary>The villager's own frame step: health, death, arrival and the pause between buildings.</summary>
    protected override void OnFrame()
    {
        ShowHealthAndStars(CameraPosition);
        if (lives < 1f && !isDead)
        {
            StartRoutine(die());
        }

        if (!nextReached && !startWaitTimer && agent is not null
            && MathUtil.FlatDistance(Transform.Position, nextPosition) <= agent.stoppingDistance + ArrivalSlack)
        {
            if (!isDead)
            {
                agent.IsStopped = true;
            }

            animator?.SetBool("is_running", false);
            startWaitTimer = true;
            nextReached = true;
        }

        if (!startWaitTimer)
        {
            return;
        }

        timer -= Time.Delta;
        if (timer > 0f)
        {
            return;
        }

        if (!isDead)
        {
            WalkToRandomBuilding();
        }

        nextReached = false;
        animator?.SetBool("is_running", true);
        startWaitTimer = false;
        timer = waitTime;
    }

    /// <summary>A villager never looks for anyone to fight.</summary>
    public override void FindCurrentTarget()
    {
    }

    private void WalkToRandomBuilding()
    {
        var building = buildings[Random.Range(0, buildings.Count)];
        var p = building.Transform.Position;
        nextPosition = new Vector3(p.X, Transform.Position.Y, p.Z);
        if (agent is not null)
        {
            agent.SetDestination(nextPosition);
            agent.IsStopped = false;
        }

        Transform.LookAt(nextPosition);
    }
}
