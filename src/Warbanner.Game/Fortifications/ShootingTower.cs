using System.Numerics;
using Warbanner.Engine;
using Warbanner.Engine.Audio;
using Warbanner.Engine.Field;
using Warbanner.Engine.Physics;
using Warbanner.Game.Units;
using Warbanner.Game.Units.Projectiles;

namespace Warbanner.Game.Fortifications;

/// <summary>
/// A stationary shooter on a fortification. It searches a sphere for units of <see cref="attackTag"/> every
/// <see cref="waitDelay"/> seconds and keeps one target; while that target is within range it looses an arrow every
/// <see cref="shootDelay"/> seconds that leads the target's walk. What lets it fire is up to the fortification.
/// </summary>
public abstract class ShootingTower : Behaviour
{
    /// <summary>A target this close to the tower stays the target even when a nearer unit is found.</summary>
    public const float HoldTargetDistance = 2f;

    /// <summary>The tower aims this far above a unit's feet.</summary>
    public static readonly Vector3 UnitAimOffset = new(0f, 1f, 0f);

    private const int OverlapRoom = 1024;

    [ContentDoc("Seconds between target searches.")]
    public float waitDelay = 1f;

    [ContentDoc("Seconds between shots.")]
    public float shootDelay = 1.5f;

    [ContentDoc("Radius of the target search and the greatest distance the tower shoots at.")]
    [ContentRange(0, 10000)]
    public float attackRange;

    [ContentDoc("Draw the range in the debug view.")]
    public bool showRange;

    [ContentDoc("Tag of the units this tower shoots at.")]
    public string attackTag = string.Empty;

    [ContentDoc("The arrow template; its root carries a TowerArrow.")]
    public Template? arrowPrefab;

    [ContentDoc("Where arrows are created, with its rotation.")]
    public SceneObject? arrowSpawner;

    [ContentDoc("Ground speed of the arrow.")]
    [ContentRange(0, 10000)]
    public float projectileSpeed = 30f;

    [ContentDoc("Damage of one arrow.")]
    [ContentRange(0, 10000000)]
    public float damage;

    [ContentDoc("Played on every shot.")]
    public AudioClip? attackAudio;

    // Roomy from the start: around a castle under siege a big battle puts several hundred bodies and arrows in
    // range, and a list grown to its peak only late in the battle would be a new allocation mid-fight.
    private readonly List<Collider> overlaps = new(OverlapRoom);
    private UnitField? field;
    private float scanTimer;
    private float shootTimer;
    private AudioSource? source;

    /// <summary>The unit being shot at; dropped once it is out of play.</summary>
    public SceneObject? CurrentTarget { get; set; }

    /// <summary>Seconds until the next target search.</summary>
    public float ScanTimer => scanTimer;

    /// <summary>Seconds until the next shot may go.</summary>
    public float ShootTimer => shootTimer;

    protected override void OnStart()
    {
        source = GetComponent<AudioSource>();
        scanTimer = waitDelay;
        shootTimer = 0f;
    }

    /// <summary>Whether the fortification lets the tower loose an arrow now.</summary>
    protected abstract bool MayFire();

    /// <summary>Gives a freshly spawned arrow its flight.</summary>
    protected virtual void Launch(TowerArrow arrow, Vector3 velocity) => arrow.Launch(velocity);

    /// <summary>One frame of searching, holding and shooting.</summary>
    protected void ScanAndShoot()
    {
        scanTimer -= Time.Delta;
        if (scanTimer <= 0f)
        {
            FindCurrentEnemy();
            scanTimer = waitDelay;
        }

        if (SceneObject.Exists(CurrentTarget) && CurrentTarget.CompareTag(SceneObject.Untagged))
        {
            CurrentTarget = null;
        }

        if (!SceneObject.Exists(CurrentTarget))
        {
            return;
        }

        if (Vector3.Distance(Transform.Position, CurrentTarget.Transform.Position) > attackRange)
        {
            return;
        }

        shootTimer -= Time.Delta;
        if (shootTimer > 0f)
        {
            return;
        }

        if (MayFire())
        {
            if (attackAudio is not null)
            {
                source?.PlayOneShot(attackAudio);
            }

            DoTheShooting();
        }

        shootTimer = shootDelay;
    }

    /// <summary>
    /// Walks the units in range (their bodies overlap the range's sphere) in the physics engine's order. Each one
    /// strictly nearer than any seen so far becomes the target, unless the present target stands within 2 of the
    /// tower. Finding nobody keeps the target.
    /// </summary>
    public void FindCurrentEnemy()
    {
        var position = Transform.Position;
        (field ??= Scene.GetSystem<UnitField>()).Now(attackTag).Touching(position, attackRange, overlaps);
        var nearest = float.PositiveInfinity;
        for (var i = 0; i < overlaps.Count; i++)
        {
            var candidate = overlaps[i].Owner;
            if (!candidate.CompareTag(attackTag))
            {
                continue;
            }

            var distance = Vector3.Distance(position, candidate.Transform.Position);
            if (distance >= nearest)
            {
                continue;
            }

            nearest = distance;
            if (!SceneObject.Exists(CurrentTarget) || Vector3.Distance(position, CurrentTarget.Transform.Position) > HoldTargetDistance)
            {
                CurrentTarget = candidate;
            }
        }

        overlaps.Clear();
    }

    private void DoTheShooting()
    {
        if (arrowPrefab is null)
        {
            return;
        }

        var spawn = SceneObject.Exists(arrowSpawner) ? arrowSpawner.Transform : Transform;
        var obj = Scene.Instantiate(arrowPrefab, spawn.Position, spawn.Rotation);
        if (obj.GetComponent<TowerArrow>() is not { } arrow)
        {
            Scene.Destroy(obj);
            return;
        }

        arrow.arrowOwner = Owner;
        arrow.attackTag = attackTag;

        var target = CurrentTarget!;
        var velocity = target.GetComponent<Character>()?.agent?.Velocity ?? Vector3.Zero;
        var from = Transform.Position;
        var hitPoint = Interception.GetHitPoint(target.Transform.Position + UnitAimOffset, velocity, from, projectileSpeed, out var time);
        var gravity = Scene.GetSystem<PhysicsSystem>().Gravity.Y;
        Launch(arrow, Interception.LaunchVelocity(from, hitPoint, obj.Transform.Position.Y, projectileSpeed, time, gravity));
    }
}
