/*
 * Gives the physics tests a short way to build and run a scene. Sphere, Capsule and Box share one
 * path: Begin creates the object with its optional body and recorder, the method adds and sizes
 * its collider, and Finish sets trigger and layer. Tests then advance time with Frames and read
 * the outcome from Recorder, Body and Collider.
 */
using System.Numerics;
using Warbanner.Engine.Physics;

namespace Warbanner.Engine.Tests.Physics;

/// <summary>Builds small physics scenes for the tests: objects with one collider, an optional body and a recorder.</summary>
internal static class PhysicsScene
{
    public const float Frame = 1f / 60f;

    /// <summary>
    /// Rethrowing lets an exception inside a behaviour fail the test rather than end up only in the
    /// scene's log.
    /// </summary>
    public static Scene New() => new(seed: 7) { RethrowBehaviourExceptions = true };

    public static PhysicsSystem Physics(this Scene scene) => scene.GetSystem<PhysicsSystem>();

    public static SceneObject Sphere(this Scene scene, string name, Vector3 position, float radius, bool trigger = false,
        PhysicsLayer layer = PhysicsLayer.Default, BodyKind body = BodyKind.None)
    {
        var obj = Begin(scene, name, position, body);
        var collider = obj.AddComponent<SphereCollider>();
        collider.radius = radius;
        Finish(collider, trigger, layer);
        return obj;
    }

    public static SceneObject Capsule(this Scene scene, string name, Vector3 position, float radius, float height,
        bool trigger = false, PhysicsLayer layer = PhysicsLayer.Default, BodyKind body = BodyKind.None,
        CapsuleDirection direction = CapsuleDirection.Y)
    {
        var obj = Begin(scene, name, position, body);
        var collider = obj.AddComponent<CapsuleCollider>();
        collider.radius = radius;
        collider.height = height;
        collider.direction = direction;
        Finish(collider, trigger, layer);
        return obj;
    }

    public static SceneObject Box(this Scene scene, string name, Vector3 position, Vector3 size, bool trigger = false,
        PhysicsLayer layer = PhysicsLayer.Default, BodyKind body = BodyKind.None)
    {
        var obj = Begin(scene, name, position, body);
        var collider = obj.AddComponent<BoxCollider>();
        collider.size = size;
        Finish(collider, trigger, layer);
        return obj;
    }

    /// <summary>
    /// Begin has already added a recorder to objects built here, so this returns that one with its
    /// history; on other objects the first call adds an empty one.
    /// </summary>
    public static TriggerRecorder Recorder(this SceneObject obj) =>
        obj.GetComponent<TriggerRecorder>() ?? obj.AddComponent<TriggerRecorder>();

    /// <summary>
    /// Null despite the return type when the object was built with BodyKind.None.
    /// </summary>
    public static Rigidbody Body(this SceneObject obj) => obj.GetComponent<Rigidbody>()!;

    public static Collider Collider(this SceneObject obj) => obj.GetComponent<Collider>()!;

    /// <summary>
    /// Counts rendered frames, not physics steps: 3 frames are 0.05 s and hold two steps of 0.02 s,
    /// so a single frame is too short for one.
    /// </summary>
    public static void Frames(this Scene scene, int count)
    {
        for (var i = 0; i < count; i++)
        {
            scene.Step(Frame);
        }
    }

    private static SceneObject Begin(Scene scene, string name, Vector3 position, BodyKind body)
    {
        var obj = scene.Create(name);
        obj.Transform.Position = position;
        if (body != BodyKind.None)
        {
            var rigidbody = obj.AddComponent<Rigidbody>();
            rigidbody.isKinematic = body == BodyKind.Kinematic;
            // Bodies hold their height unless a test turns gravity on, which keeps straight
            // flights easy to calculate.
            rigidbody.useGravity = false;
        }

        obj.AddComponent<TriggerRecorder>();
        return obj;
    }

    private static void Finish(Collider collider, bool trigger, PhysicsLayer layer)
    {
        collider.isTrigger = trigger;
        collider.layer = layer;
    }
}
