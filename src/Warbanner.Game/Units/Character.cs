using System.Collections;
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

namespace Warbanner.Game.Units;

/// <summary>
/// The unit base every fighting figure carries: its stats and targets, the DEPLOY / DEFEND / ATTACK state machine,
/// the walk to its deploy zone, and each frame the choice between moving, fighting, cheering and dying.
/// Targeting lives in Character.Targeting.cs, blows and the die routine in Character.Combat.cs.
/// </summary>
[RequiresComponent(typeof(NavAgent))]
[RequiresComponent(typeof(Animator))]
[RequiresComponent(typeof(AudioSource))]
[RequiresChild("Health")]
[RequiresChild("Healthbar")]
[RequiresChild("Hit Feedback")]
public partial class Character : FieldMember
{
    public const string MainCameraTag = "MainCamera";
    public const string UntaggedTag = "Untagged";

    /// <summary>How fast a unit turns toward a point it faces, in degrees per second.</summary>
    public const float TurnDegreesPerSecond = 400f;

    [RuntimeState]
    public battleState currentState;

    [ContentDoc("Attacks from afar: may target units on walls, gets the level bonus on its reach.")]
    public bool isRanged;

    [ContentDoc("Holds its starting place instead of marching on towers and castles.")]
    public bool isStationary;

    [ContentDoc("Mounted: takes 1.5 times the damage from melee units that are a danger to mounts.")]
    public bool isCavalry;

    [ContentDoc("Stands on a wall: melee units never target it; its body stays where it falls.")]
    public bool isOnWall;

    /// <summary>The field files the unit as on a wall while <see cref="isOnWall"/> holds.</summary>
    public override bool StandsOnWall => isOnWall;

    [ContentDoc("Its melee blows on cavalry deal 1.5 times its damage.")]
    public bool isDangerToMounts;

    [ContentDoc("Arrows of archers and towers deal half damage to it.")]
    public bool isShielded;

    [ContentDoc("The kind's stats and sounds.")]
    public UnitData? unitData;

    [RuntimeState]
    public float lives;

    [RuntimeState]
    public float damage;

    [ContentDoc("Tag of the opposing side's units.")]
    public string attackTag = string.Empty;

    [ContentDoc("Tag of the opposing side's castles.")]
    public string attackCastleTag = string.Empty;

    [ContentDoc("Tag of the opposing side's mini castles.")]
    public string attackTowerTag = string.Empty;

    [RuntimeState]
    public FeedbackPlayer? hitFeedback;

    [RuntimeState]
    public FeedbackPlayer? healEffect;

    [RuntimeState]
    public FeedbackPlayer? dieFeedback;

    [RuntimeState]
    public bool isEnemy;

    [RuntimeState]
    public SceneObject? currentTarget;

    [RuntimeState]
    public Vector3 castleAttackPosition;

    [RuntimeState]
    public Vector3 towerAttackPosition;

    [RuntimeState]
    public Vector3 startingPos;

    [RuntimeState]
    public NavAgent? agent;

    [RuntimeState]
    public SceneObject? health;

    [RuntimeState]
    public SceneObject? levelStars;

    [RuntimeState]
    public SceneObject? healthbar;

    [RuntimeState]
    public float startLives;

    [RuntimeState]
    public SceneObject? castle;

    [RuntimeState]
    public SceneObject? tower;

    [RuntimeState]
    public Animator? animator;

    [RuntimeState]
    public AudioSource? source;

    [RuntimeState]
    public bool isDead;

    [RuntimeState]
    public bool doCheer;

    [RuntimeState]
    public SceneObject? mainCamera;

    [RuntimeState]
    public Manager? manager;

    [RuntimeState]
    public EnemySpawnManager? enemySpawnManager;

    [ContentDoc("Draw the sensor range in the debug view.")]
    public bool showRange;

    [RuntimeState]
    public bool allTowersConquered;

    [RuntimeState]
    public SceneObject? actualCurrentTarget;

    [RuntimeState]
    public float startingStoppingDistance;

    [RuntimeState]
    public bool isBuffed;

    [RuntimeState]
    public bool dontCountKill;

    [RuntimeState]
    public bool isProtected;

    [RuntimeState]
    public int level;

    [RuntimeState]
    public SceneObject? deployZone;

    [RuntimeState]
    public int deployIndex;

    private HealthDisplay healthDisplay;
    private bool holdingWithoutZone;
    private CharacterRegistry? registry;

    /// <summary>Place in the world's <see cref="CharacterRegistry"/>, -1 in none.</summary>
    internal int RegistrySlot = -1;

    /// <summary>The living units of this world (for re-targeting after deployments and deaths).</summary>
    public static CharacterRegistry RegistryOf(Scene scene) => scene.GetSystem<CharacterRegistry>();

    /// <summary>Makes every unit in the world choose its target anew.</summary>
    public static void RetargetAll(Scene scene, Character? except = null) => RegistryOf(scene).RetargetAll(except);

    protected override void OnEnabled()
    {
        registry ??= RegistryOf(Scene);
        registry.Add(this);

        // Made with the unit, so its death allocates nothing: its dying routine, and room for every unit on the
        // field to be dying at once besides the routines running now.
        dying ??= new DyingRoutine(this);
        Scene.Routines.Reserve(Scene.Routines.ActiveCount + registry.Count);
    }

    protected override void OnDisabled() => registry?.Remove(this);

    /// <summary>The creation step: stats from the unit data and the level, children, starting state.</summary>
    protected override void OnStart()
    {
        TakeStatsAndParts();
        startingStoppingDistance = agent!.stoppingDistance;

        if (isStationary)
        {
            animator?.SetBool("is_running", false);
            startingPos = Transform.Position;
            currentState = battleState.ATTACK;
        }
        else
        {
            animator?.SetBool("is_running", true);
            FindClosestTower();
            if (!isEnemy)
            {
                currentState = manager is null || manager.isAttackMode ? battleState.ATTACK : battleState.DEPLOY;
            }
        }

        if (unitData!.deploySound is not null && !isStationary && !isEnemy)
        {
            source?.PlayOneShot(unitData.deploySound, unitData.deploySoundMultiplier);
        }

        mainCamera = Scene.FindWithTag(MainCameraTag);
        FindClosestCastle();
        animator?.SetInteger("attack", Random.Range(1, 3));
        ApplyLevelBonus();
        startLives = lives;
    }

    /// <summary>
    /// The first steps of every creation step: side, base stats from the unit data, the controller and commander,
    /// and the parts the unit is built of (voice, health display, stars, effects, animator, agent).
    /// </summary>
    protected void TakeStatsAndParts()
    {
        isEnemy = Owner.CompareTag(Manager.EnemyTag);
        lives = unitData!.lives;
        damage = unitData.damage;
        manager = Manager.Of(Scene);
        enemySpawnManager = EnemySpawnManager.Of(Scene);
        source = GetComponent<AudioSource>();

        health = Owner.FindChild("Health");
        levelStars = Owner.FindChild("Stars");
        healthbar = health!.FindChild("Healthbar");
        hitFeedback = Owner.FindChild("Hit Feedback")!.GetComponent<FeedbackPlayer>();
        healEffect = Owner.FindChild("Heal Effect")?.GetComponent<FeedbackPlayer>();
        dieFeedback = Owner.FindChild("Die Feedback")?.GetComponent<FeedbackPlayer>();
        healthDisplay = new HealthDisplay(Scene, Owner, health, healthbar?.GetComponent<ValueBar>());
        animator = GetComponent<Animator>();
        agent = GetComponent<NavAgent>();
    }

    /// <summary>Where the viewer stands: the main camera, or above and behind the unit when there is none.</summary>
    protected Vector3 CameraPosition =>
        SceneObject.Exists(mainCamera) ? mainCamera.Transform.Position : Transform.Position + new Vector3(0, 10, -10);

    /// <summary>
    /// Shows the health bar while the lives change and a few seconds after (see <see cref="HealthDisplay"/>), and
    /// turns it and the level stars to read from the camera (they look at the point 2 × own position − camera).
    /// </summary>
    protected void ShowHealthAndStars(Vector3 cameraPosition)
    {
        var p = Transform.Position;
        if (!isDead)
        {
            healthDisplay.Update(lives, startLives, cameraPosition);
        }

        if (level >= 1 && levelStars is not null)
        {
            levelStars.Transform.LookAt(p + (p - cameraPosition));
        }
    }

    /// <summary>Promotion: a fifth more lives and a quarter more damage per level, and a tenth more reach for ranged kinds.</summary>
    protected void ApplyLevelBonus()
    {
        var livesBonus = MathF.Round(lives / 5f, MidpointRounding.ToEven);
        var damageBonus = MathF.Round(damage * 0.25f, MidpointRounding.ToEven);
        var reachBonus = MathF.Round(startingStoppingDistance / 10f, MidpointRounding.ToEven);
        var steps = level switch
        {
            2 => 2,
            1 => 1,
            _ => 0,
        };

        if (levelStars is not null)
        {
            levelStars.GetChild(0)?.SetActive(steps >= 1);
            levelStars.GetChild(1)?.SetActive(steps >= 2);
        }

        lives = unitData!.lives + (livesBonus * steps);
        damage = unitData.damage + (damageBonus * steps);
        if (isRanged)
        {
            startingStoppingDistance += reachBonus * steps;
        }
    }

    /// <summary>The frame step.</summary>
    protected override void OnFrame()
    {
        var cameraPosition = CameraPosition;
        ShowHealthAndStars(cameraPosition);

        if (manager is not null && manager.IsAlive && (manager.victory || manager.gameOver))
        {
            currentTarget = null;
            castle = null;
            doCheer = true;
        }

        if (SceneObject.Exists(tower) && !tower.CompareTag(attackTowerTag))
        {
            tower = null;
            actualCurrentTarget = null;
        }

        if (SceneObject.Exists(castle) && castle.CompareTag(UntaggedTag))
        {
            castle = null;
            actualCurrentTarget = null;
        }

        if (!SceneObject.Exists(tower) && !allTowersConquered && !doCheer)
        {
            FindClosestTower();
        }

        if (!SceneObject.Exists(castle) && !doCheer)
        {
            FindClosestCastle();
        }

        if (SceneObject.Exists(currentTarget) && currentTarget.CompareTag(UntaggedTag))
        {
            currentTarget = null;
            actualCurrentTarget = null;
        }

        if (!SceneObject.Exists(currentTarget) && !doCheer)
        {
            FindCurrentTarget();
        }

        if (lives < 1f && !isDead)
        {
            StartRoutine(die());
        }

        if (doCheer && !isDead)
        {
            actualCurrentTarget = null;
            currentTarget = null;
            tower = null;
            castle = null;
            if (agent is not null)
            {
                agent.Enabled = true;
                agent.SetDestination(Transform.Position);
                agent.IsStopped = true;
            }

            Transform.LookAt(new Vector3(cameraPosition.X, Transform.Position.Y, cameraPosition.Z));
            animator?.SetBool("is_running", false);
            animator?.SetBool("is_attacking", false);
            animator?.SetBool("is_cheering", true);
        }

        if (lives > startLives)
        {
            lives = startLives;
        }

        if (holdingWithoutZone && !isEnemy && manager is not null && manager.isAttackMode)
        {
            // A zone-less holder joins the march once the player orders the attack.
            holdingWithoutZone = false;
            isStationary = false;
            currentState = battleState.ATTACK;
        }

        if (!isDead)
        {
            if (currentState == battleState.ATTACK || (!isEnemy && manager is not null && manager.isAttackMode))
            {
                MovementControl();
            }
            else
            {
                DeployZoneLogic();
            }
        }
    }

    /// <summary>Walks to the deploy zone and holds it.</summary>
    public void DeployZoneLogic()
    {
        if (currentState == battleState.DEFEND)
        {
            if (SceneObject.Exists(deployZone))
            {
                startingPos = deployZone.Transform.Position;
            }

            isStationary = true;
            MovementControl();
            return;
        }

        if (currentState != battleState.DEPLOY)
        {
            return;
        }

        if (!SceneObject.Exists(deployZone))
        {
            HoldWithoutZone();
            return;
        }

        if (WalkToOrHold(deployZone.Transform.Position))
        {
            currentState = battleState.DEFEND;
        }
    }

    /// <summary>
    /// Walks to a place (0.01 stopping distance, ground height) until within 0.3 of it in the ground plane; there it
    /// stops, takes its attack reach back and turns toward the enemy castle. True once it holds the place.
    /// </summary>
    protected bool WalkToOrHold(Vector3 place)
    {
        if (MathUtil.FlatDistance(Transform.Position, place) >= 0.3f)
        {
            agent!.stoppingDistance = 0.01f;
            agent.SetDestination(new Vector3(place.X, 0f, place.Z));
            agent.IsStopped = false;
            StopAttacking();
            return false;
        }

        agent!.IsStopped = true;
        agent.stoppingDistance = startingStoppingDistance;
        TurnTowards(castleAttackPosition);
        animator?.SetBool("is_running", false);
        animator?.SetBool("is_attacking", false);
        return true;
    }

    /// <summary>
    /// A unit in DEPLOY with no zone (a player unit from a mini castle in defend mode, or a menu spawner's unit)
    /// holds the place it appeared at as a stationary defender, facing the enemy; when attack mode starts, or
    /// its owner launches the attack, it marches like the others.
    /// </summary>
    private void HoldWithoutZone()
    {
        holdingWithoutZone = true;
        startingPos = Transform.Position;
        deployIndex = -1;
        currentState = battleState.DEFEND;
        isStationary = true;
        MovementControl();
    }

    /// <summary>Turns toward a point by at most 400 degrees per second.</summary>
    protected void TurnTowards(Vector3 point)
    {
        var direction = point - Transform.Position;
        if (direction.LengthSquared() < 1e-10f)
        {
            return;
        }

        Transform.RotateTowards(MathUtil.LookRotation(direction), TurnDegreesPerSecond * Time.Delta);
    }
}
