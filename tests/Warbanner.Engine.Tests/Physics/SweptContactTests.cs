/*
 * Checks that contacts are found along a body's path between steps, not just where steps end.
 * Projectiles are dynamic trigger bodies without gravity unless a test enables it, fired along Z
 * at targets near the origin. Starting positions are chosen against the step length, so changing
 * the speed, the start or a size can quietly stop a test from exercising the sweep. The recorders
 * on both sides then show who was entered, in what order and how often.
 */
using System.Numerics;
using Warbanner.Engine.Physics;

namespace Warbanner.Engine.Tests.Physics;

public class SweptContactTests
{
    private const float Speed = 60f;

    public enum Target
    {
        StandingCapsule,
        MovingCapsule,
        StaticSphere,
        ThinBox,
    }

    public enum ProjectileShape
    {
        Sphere,
        CapsuleAlongFlight,
        Box,
    }

    /// <summary>
    /// At 60 units a second a projectile moves 1.2 units per step, more than a unit is wide; it starts so that
    /// no step ends with it inside the target, which only a sweep between steps can catch.
    /// </summary>
    [Theory]
    [InlineData(Target.StandingCapsule, ProjectileShape.Sphere)]
    [InlineData(Target.MovingCapsule, ProjectileShape.Sphere)]
    [InlineData(Target.StaticSphere, ProjectileShape.Sphere)]
    [InlineData(Target.ThinBox, ProjectileShape.Sphere)]
    [InlineData(Target.StandingCapsule, ProjectileShape.CapsuleAlongFlight)]
    [InlineData(Target.StandingCapsule, ProjectileShape.Box)]
    [InlineData(Target.ThinBox, ProjectileShape.Box)]
    public void AFastProjectileCannotPassThroughAThinTargetUnseen(Target target, ProjectileShape shape)
    {
        var scene = PhysicsScene.New();
        var unit = MakeTarget(scene, target);
        // From -6.6 in steps of 1.2 the centre lands on -0.6 and then 0.6. A sphere of radius 0.05
        // touches the 0.4 target only within 0.45 of its centre, so it is clear at both ends.
        var arrow = MakeProjectile(scene, shape, new Vector3(0f, 1f, -6.6f));
        arrow.Body().velocity = new Vector3(0f, 0f, Speed);

        var stepEnds = new List<float>();
        for (var frame = 0; frame < 30; frame++)
        {
            if (target == Target.MovingCapsule)
            {
                // The unit drifts about 0.4 sideways before the arrow crosses after 0.11 s, still
                // inside the combined radius of 0.45, so a hit is still due.
                unit.Transform.Position += new Vector3(3.5f * PhysicsScene.Frame, 0f, 0f);
            }

            scene.Step(PhysicsScene.Frame);
            stepEnds.Add(arrow.Transform.Position.Z);
        }

        // Guards the setup itself: if a step ended near the target, an ordinary overlap test could
        // find the contact and the sweep would go unproven.
        Assert.DoesNotContain(stepEnds, z => MathF.Abs(z) < 0.5f);
        Assert.Equal(new[] { "enter Arrow", "exit Arrow" }, unit.Recorder().events);
        Assert.Equal(new[] { "enter Unit", "exit Unit" }, arrow.Recorder().events);
    }

    [Fact]
    public void AnArrowThatIsSpentOnItsFirstHitLeavesTheUnitBehindItUntouchedAndTheHitUnitHearsItGo()
    {
        var scene = PhysicsScene.New();
        var front = scene.Capsule("Front", new Vector3(0f, 1f, 0f), 0.4f, 2f, layer: PhysicsLayer.Unit, body: BodyKind.Kinematic);
        var behind = scene.Capsule("Behind", new Vector3(0f, 1f, 0.9f), 0.4f, 2f, layer: PhysicsLayer.Unit, body: BodyKind.Kinematic);
        // The first step runs from -0.7 to 0.5 and sweeps through Front, which ends at 0.4, and
        // into Behind, which begins at 0.5. Both hits fall in one step, so they must be handled in
        // order of travel and stop once the arrow is destroyed.
        var arrow = scene.Sphere("Arrow", new Vector3(0f, 1f, -0.7f), 0.05f, trigger: true, PhysicsLayer.Projectile, BodyKind.Dynamic);
        var arrowLog = arrow.Recorder();
        arrowLog.destroySelfOnEnter = true;
        arrow.Body().velocity = new Vector3(0f, 0f, Speed);
        scene.Frames(10);

        Assert.False(arrow.IsAlive);
        // The destroyed arrow hears no exit of its own, while the unit it struck does.
        Assert.Equal(new[] { "enter Front" }, arrowLog.events);
        Assert.Equal(new[] { "enter Arrow", "exit Arrow" }, front.Recorder().events);
        Assert.Empty(behind.Recorder().events);
    }

    [Fact]
    public void ALobbedRockFallsOntoTheGroundAndTouchesItOnce()
    {
        var scene = PhysicsScene.New();
        var ground = scene.Box("Ground", new Vector3(0f, -0.5f, 0f), new Vector3(400f, 1f, 400f), layer: PhysicsLayer.Ground);
        var rock = scene.Sphere("Rock", new Vector3(0f, 2f, 0f), 0.3f, trigger: true, PhysicsLayer.Projectile, BodyKind.Dynamic);
        // The scene helper switched gravity off, and without it the rock would never come down.
        rock.Body().useGravity = true;
        rock.Body().velocity = new Vector3(20f, 25f, 0f);
        rock.Recorder().destroySelfOnEnter = true;
        // Ten seconds leave ample room: the flight lasts a little over 5 s and lands roughly 103
        // units out, within the ground's 200 on that side.
        scene.Frames(600);

        Assert.False(rock.IsAlive);
        Assert.Equal(new[] { "enter Rock", "exit Rock" }, ground.Recorder().events);
    }

    [Fact]
    public void ATeleportedBodyDoesNotSweepAcrossTheJump()
    {
        var scene = PhysicsScene.New();
        var wall = scene.Box("Wall", new Vector3(5f, 0f, 0f), new Vector3(0.2f, 4f, 4f), trigger: true);
        var unit = scene.Sphere("Unit", Vector3.Zero, 0.3f, body: BodyKind.Kinematic);
        scene.Frames(2);

        // The wall fills x from 4.9 to 5.1 and touches the unit at neither end of the jump, so
        // only a sweep could report it.
        unit.Body().Teleport(new Vector3(10f, 0f, 0f));
        scene.Frames(2);
        Assert.Empty(wall.Recorder().events);

        // The same jump made by plain movement crosses the wall and is seen.
        unit.Transform.Position = Vector3.Zero;
        scene.Frames(2);
        Assert.Equal(new[] { "enter Unit", "exit Unit" }, wall.Recorder().events);
    }

    /// <summary>
    /// Every target is named Unit and centred at z = 0 at the arrow's height, so the same expected
    /// events fit them all. The sphere and box have no body; the arrow's body makes the pair
    /// eligible.
    /// </summary>
    private static SceneObject MakeTarget(Scene scene, Target target) => target switch
    {
        Target.StandingCapsule or Target.MovingCapsule =>
            scene.Capsule("Unit", new Vector3(0f, 1f, 0f), 0.4f, 2f, layer: PhysicsLayer.Unit, body: BodyKind.Kinematic),
        Target.StaticSphere => scene.Sphere("Unit", new Vector3(0f, 1f, 0f), 0.4f, layer: PhysicsLayer.Building),
        _ => scene.Box("Unit", new Vector3(0f, 1f, 0f), new Vector3(2f, 2f, 0.1f), layer: PhysicsLayer.Building),
    };

    /// <summary>
    /// Only the outline differs between the shapes. The capsule is laid along Z so that it flies
    /// lengthwise.
    /// </summary>
    private static SceneObject MakeProjectile(Scene scene, ProjectileShape shape, Vector3 position) => shape switch
    {
        ProjectileShape.Sphere => scene.Sphere("Arrow", position, 0.05f, trigger: true, PhysicsLayer.Projectile, BodyKind.Dynamic),
        ProjectileShape.CapsuleAlongFlight => scene.Capsule("Arrow", position, 0.05f, 0.6f, trigger: true, PhysicsLayer.Projectile,
            BodyKind.Dynamic, CapsuleDirection.Z),
        _ => scene.Box("Arrow", position, new Vector3(0.1f, 0.1f, 0.3f), trigger: true, PhysicsLayer.Projectile, BodyKind.Dynamic),
    };
}
