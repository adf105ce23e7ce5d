using System.Collections;
using System.Globalization;
using System.Numerics;
using Warbanner.Engine;
using Warbanner.Engine.Animation;
using Warbanner.Engine.Audio;
using Warbanner.Engine.Effects;
using Warbanner.Engine.Field;
using Warbanner.Engine.Navigation;
using Warbanner.Engine.UI;
using Warbanner.Game.Battle;
using Warbanner.Game.Enemy;
using Warbanner.Game.Fortifications;

namespace Warbanner.Game.Units;

/// <summary>
/// A worker that earns gold for its side: it walks to the nearest gold resource, works it, carries the load to
/// its nearest castle, adds it to its side's purse and goes back, until it dies or the battle ends. It never
/// fights; enemies still hunt it like any unit. Resource and castle are chosen once, when it is created.
/// </summary>
public sealed class Gatherer : Character
{
    public const string GoldResourceTag = "Gold Resource";

    private const float CoinVolume = 0.5f;

    private SceneObject? goldMine;
    private Vector3 goldMinePosition;
    private float timer;
    private bool withMoney;
    private bool startGatherTimer;

    [ContentDoc("Seconds of work at the gold resource per load.")]
    public float gatherTime = 3f;

    private float goldPerTrip;

    [ContentDoc("Played at each stroke of work.")]
    public FeedbackPlayer? gatherEffect;

    [ContentDoc("Shows the floating \"+N\" at a player gatherer's delivery; its sequence holds a floating text.")]
    public FeedbackPlayer? moneyFeedback;

    [ContentDoc("Played at a player gatherer's delivery.")]
    public AudioClip? coinSound;

    private float shownAmount = float.NaN;
    private string shownText = string.Empty;

    public SceneObject? GoldMine => goldMine;

    public Vector3 GoldMinePosition => goldMinePosition;

    public bool WithMoney => withMoney;

    public bool IsWorking => startGatherTimer;

    public float GoldPerTrip => goldPerTrip;

    public float Timer => timer;

    /// <summary>The creation step; none of the ordinary unit's battle state, tower search or reach applies.</summary>
    protected override void OnStart()
    {
        TakeStatsAndParts();

        animator?.SetBool("is_running", true);
        animator?.SetInteger("attack", 1);
        if (unitData!.deploySound is not null && !isStationary && !isEnemy)
        {
            source?.PlayOneShot(unitData.deploySound, unitData.deploySoundMultiplier);
        }

        mainCamera = Scene.FindWithTag(MainCameraTag);
        FindClosestResource();
        FindClosestCastle();
        agent!.SetDestination(goldMinePosition);
        timer = gatherTime;
        Face(goldMinePosition);
        ApplyLevelBonus();
        startLives = lives;
        goldPerTrip = damage;
    }

    /// <summary>The nearest gold resource; a later one wins only when strictly nearer.</summary>
    public void FindClosestResource()
    {
        var candidates = Scene.TaggedView(GoldResourceTag);
        var best = float.PositiveInfinity;
        var position = Transform.Position;
        SceneObject? nearest = null;
        for (var i = 0; i < candidates.Count; i++)
        {
            var candidate = candidates[i];
            var distance = Vector3.Distance(position, candidate.Transform.Position);
            if (distance < best)
            {
                best = distance;
                nearest = candidate;
            }
        }

        if (nearest is null)
        {
            return;
        }

        goldMine = nearest;
        goldMinePosition = nearest.Transform.Position;
        Face(goldMinePosition);
    }

    /// <summary>The nearest castle of its own side that still takes deliveries; the gatherer does not turn.</summary>
    protected override void FindClosestCastle()
    {
        var castles = default(DeliveryCastles);
        if (Field.Now(attackCastleTag).Nearest(Transform.Position, ref castles) is { } found)
        {
            castle = found;
        }

        if (SceneObject.Exists(castle))
        {
            castleAttackPosition = castle.Transform.Position;
        }
    }

    /// <summary>The gathering cycle: walk to the gold, work it, carry it home, deliver, and cheer at the end.</summary>
    protected override void OnFrame()
    {
        var position = Transform.Position;
        var cameraPosition = CameraPosition;
        ShowHealthAndStars(cameraPosition);

        if (manager is not null && manager.IsAlive && (manager.victory || manager.gameOver))
        {
            goldMine = null;
            doCheer = true;
        }

        if (lives < 1f && !isDead)
        {
            StartRoutine(die());
        }

        if (doCheer)
        {
            // A dying gatherer stands still for the outcome as well.
            if (agent is not null)
            {
                agent.Enabled = true;
                agent.SetDestination(position);
                agent.IsStopped = true;
            }

            Transform.LookAt(new Vector3(cameraPosition.X, position.Y, cameraPosition.Z));
            animator?.SetBool("is_running", false);
            animator?.SetBool("is_attacking", false);
        }

        if (lives > startLives)
        {
            lives = startLives;
        }

        ArriveAtResource(position);
        Work();
        Deliver(position);
    }

    /// <summary>
    /// How near the gold or the castle counts as there: the agent's stopping distance. Gatherers do not halt in the
    /// crowd short of it (their agents' stopsInCrowd is off), so a late one shoulders in among those at work.
    /// </summary>
    private float Reach => agent!.stoppingDistance;

    private void ArriveAtResource(Vector3 position)
    {
        if (!SceneObject.Exists(goldMine) || withMoney || startGatherTimer
            || MathUtil.FlatDistance(position, goldMinePosition) > Reach)
        {
            return;
        }

        if (!isDead)
        {
            agent!.IsStopped = true;
        }

        animator?.SetBool("is_attacking", true);
        animator?.SetBool("is_running", false);
        startGatherTimer = true;
    }

    private void Work()
    {
        if (!startGatherTimer)
        {
            return;
        }

        timer -= Time.Delta;
        if (timer > 0f)
        {
            return;
        }

        if (!isDead && agent is not null)
        {
            agent.SetDestination(castleAttackPosition);
            agent.IsStopped = false;
        }

        Face(castleAttackPosition);
        animator?.SetBool("is_attacking", false);
        animator?.SetBool("is_running", true);
        withMoney = true;
        startGatherTimer = false;
        timer = gatherTime;
    }

    /// <summary>A load reaches its castle only while the castle stands; the enemy's deliveries make no show.</summary>
    private void Deliver(Vector3 position)
    {
        if (!SceneObject.Exists(castle) || !withMoney
            || MathUtil.FlatDistance(position, castleAttackPosition) > Reach)
        {
            return;
        }

        if (isEnemy)
        {
            BattleLedger.Of(Scene).enemyGold += goldPerTrip;
        }
        else
        {
            var ledger = BattleLedger.Of(Scene);
            ledger.gold += goldPerTrip;
            ledger.goldMined += goldPerTrip;
            BattleTally.Of(Scene).AddMined(goldPerTrip);
            if (moneyFeedback is not null)
            {
                moneyFeedback.Text = DeliveryText();
                moneyFeedback.Play(position, 1f);
            }

            source?.PlayOneShot(coinSound, CoinVolume);
        }

        withMoney = false;
        if (!isDead)
        {
            agent!.SetDestination(goldMinePosition);
        }

        Face(goldMinePosition);
    }

    /// <summary>"+" and the load in the plain number format; kept while the load stays the same.</summary>
    private string DeliveryText()
    {
        if (goldPerTrip != shownAmount)
        {
            shownAmount = goldPerTrip;
            shownText = "+" + goldPerTrip.ToString(CultureInfo.InvariantCulture);
        }

        return shownText;
    }

    /// <summary>A gatherer never strikes anyone: its strokes are work, so the cards count no blows.</summary>
    public override string BlowEvent => string.Empty;

    /// <summary>A stroke of work, raised by the work animation: the pick's sound for the player's gatherers, dust for all.</summary>
    public override void SoundAndEffects()
    {
        if (!isEnemy && source is not null && unitData is not null)
        {
            source.pitch = Random.Range(unitData.attackAudioPitch - 0.05f, unitData.attackAudioPitch + 0.05f);
            if (unitData.attackAudio is not null)
            {
                source.PlayOneShot(unitData.attackAudio, unitData.attackAudioMultiplier);
            }
        }

        gatherEffect?.Play();
    }

    /// <summary>The ordinary death, and one gatherer fewer for its side.</summary>
    public override IEnumerator die()
    {
        StartRoutine(BaseDie());
        if (isEnemy)
        {
            if (enemySpawnManager is not null)
            {
                enemySpawnManager.currentGatherers--;
            }
        }
        else if (manager is not null)
        {
            manager.gathererCount--;
        }

        yield return null;
    }

    private IEnumerator BaseDie() => base.die();

    private void Face(Vector3 point)
    {
        var position = Transform.Position;
        var flat = new Vector3(point.X, position.Y, point.Z);
        if (Vector3.DistanceSquared(flat, position) > 1e-8f)
        {
            Transform.LookAt(flat);
        }
    }

    // Towers carry the castle tag too, but take no deliveries.
    private readonly struct DeliveryCastles : IFieldRule
    {
        public bool Refuses(SceneObject obj, bool onWall) => obj.GetComponent<Tower>() is not null;
    }
}
