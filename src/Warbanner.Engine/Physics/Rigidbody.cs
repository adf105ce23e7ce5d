using System.Numerics;

namespace Warbanner.Engine.Physics;

/// <summary>
/// Makes its object a moving body for physics. A dynamic body flies by its <see cref="velocity"/> and the
/// world's gravity in every physics step; a kinematic one (a walking unit) is moved by game code and only
/// lends its colliders to trigger contacts. Bodies are not pushed by solid colliders: contacts are reported,
/// never resolved.
/// </summary>
[Recyclable]
public sealed class Rigidbody : Component
{
    /// <summary>World units per second; set by launchers, changed by gravity while the body is dynamic.</summary>
    public Vector3 velocity;

    /// <summary>Whether the world's gravity pulls the body while it is dynamic.</summary>
    public bool useGravity = true;

    /// <summary>Moved by game code, not by velocity and gravity.</summary>
    public bool isKinematic;

    /// <summary>Kept for content and game rules; contacts are never resolved, so nothing weighs it yet.</summary>
    public float mass = 1f;

    /// <summary>Place in the world's list of bodies, -1 while the body takes no part.</summary>
    internal int BodyIndex = -1;

    /// <summary>Unique in its world while registered; never 0.</summary>
    internal int BodyId { get; set; }

    /// <summary>Moves the body at once without sweeping the jump: nothing between the old and new place is touched.</summary>
    public void Teleport(Vector3 position)
    {
        Transform.Position = position;
        SceneOrNull?.TryGetSystem<PhysicsSystem>()?.ResetSweep(this);
    }

    protected internal override void OnEnabled() => Scene.GetSystem<PhysicsSystem>().Register(this);

    protected internal override void OnDisabled() => SceneOrNull?.TryGetSystem<PhysicsSystem>()?.Unregister(this);
}
