using System.Numerics;
using Warbanner.Engine;
using Warbanner.Engine.Navigation;
using Warbanner.Engine.Physics;

namespace Warbanner.Game.Units.Projectiles;

/// <summary>
/// Something thrown across the battlefield: it flies by its rigid body under gravity once launched, turns its nose
/// along its flight, and reacts to the first contact that counts for its kind. One that leaves the field (falls
/// below <see cref="killHeight"/>) or flies longer than <see cref="maxLifetime"/> without striking is removed.
/// </summary>
[RequiresComponent(typeof(Rigidbody))]
[Recyclable]
public abstract class Projectile : Behaviour
{
    public const string PlayerTag = "Player";
    public const string EnemyTag = "Enemy";
    public const string BattlegroundTag = "Battleground";

    /// <summary>How long a landing effect stays before it is removed.</summary>
    public const float LandingEffectSeconds = 2f;

    [ContentDoc("The projectile's physics body; the one on the same object when left empty.")]
    public Rigidbody? rb;

    [RuntimeState]
    public bool hit;

    [RuntimeState]
    public bool velocitySet;

    [ContentDoc("Seconds of flight after which a projectile that struck nothing is removed.")]
    public float maxLifetime = 20f;

    [ContentDoc("Height below which a projectile has left the battlefield and is removed.")]
    public float killHeight = -20f;

    [ContentDoc("Effect left where the projectile strikes (a thud, a spray of splinters); removed after a while.")]
    public Template? landingEffect;

    private float age;
    private Terrain? terrain;

    /// <summary>The scene object that shot it: a unit, or a tower's castle.</summary>
    public abstract SceneObject? Shooter { get; set; }

    /// <summary>Seconds since the projectile's creation step.</summary>
    public float Age => age;

    /// <summary>Arrows and fireballs turn with every physics step; bolts and rocks once a frame.</summary>
    protected virtual bool TurnsEveryPhysicsStep => false;

    /// <summary>Launches the projectile; the target position is only the thrower's business.</summary>
    public void Go(Vector3 speed, Vector3 targetPos) => Launch(speed);

    /// <summary>Gives the projectile its flight velocity; from here it flies by physics.</summary>
    public void Launch(Vector3 velocity)
    {
        rb ??= GetComponent<Rigidbody>();
        if (rb is not null)
        {
            rb.velocity = velocity;
        }

        velocitySet = true;
    }

    protected override void OnAwake()
    {
        rb ??= GetComponent<Rigidbody>();
        terrain = Scene.TryGetSystem<NavigationSystem>()?.Terrain;
    }

    protected override void OnPhysicsStep()
    {
        if (TurnsEveryPhysicsStep)
        {
            TurnAlongFlight();
        }

        // The flat field's own collider stops a projectile at height 0; a hill's flank is met here instead.
        if (!hit && terrain is { } ground)
        {
            var at = Transform.Position;
            if (at.Y < ground.GroundHeight(at.X, at.Z))
            {
                OnContact(ground.Owner);
            }
        }
    }

    protected override void OnFrame()
    {
        if (!TurnsEveryPhysicsStep)
        {
            TurnAlongFlight();
        }

        age += Time.Delta;
        if (!hit && (age >= maxLifetime || Transform.Position.Y < killHeight))
        {
            hit = true;
            Scene.Destroy(Owner);
        }
    }

    protected override void OnTriggerEnter(Collider other)
    {
        // The other collider may belong to an object removed in this very step.
        if (hit || !other.IsAlive)
        {
            return;
        }

        OnContact(other.Owner);
    }

    /// <summary>The kind's hit rules for a contact with another scene object.</summary>
    protected abstract void OnContact(SceneObject other);

    /// <summary>The projectile is spent: it leaves its landing effect and goes.</summary>
    protected virtual void End()
    {
        LeaveEffect(landingEffect, LandingEffectSeconds);
        Scene.Destroy(Owner);
    }

    /// <summary>Creates an effect where the projectile is, unturned, and removes it after the given time.</summary>
    protected void LeaveEffect(Template? effect, float seconds)
    {
        if (effect is null)
        {
            return;
        }

        var spawned = Scene.InstantiateRecycled(effect, Transform.Position, Quaternion.Identity);
        Scene.Destroy(spawned, seconds);
    }

    private void TurnAlongFlight()
    {
        if (hit || !velocitySet || rb is null)
        {
            return;
        }

        var velocity = rb.velocity;
        if (velocity.LengthSquared() > 1e-8f)
        {
            Transform.Rotation = MathUtil.LookRotation(velocity);
        }
    }
}
