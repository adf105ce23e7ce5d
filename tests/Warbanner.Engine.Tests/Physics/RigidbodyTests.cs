/*
 * Checks how bodies move: velocity and gravity in fixed steps, a paused clock, changed gravity,
 * and cloning of a moving body. The tests add Rigidbody themselves rather than through
 * PhysicsScene's shape helpers, which would switch gravity off. Expected positions are computed
 * from whole physics steps, not from elapsed frame time.
 */
using System.Numerics;
using Warbanner.Engine.Physics;

namespace Warbanner.Engine.Tests.Physics;

public class RigidbodyTests
{
    /// <summary>One second of game time is 50 physics steps, whatever the frame rate.</summary>
    [Theory]
    [InlineData(false, true, 60)]
    [InlineData(false, true, 30)]
    [InlineData(false, false, 60)]
    [InlineData(true, true, 60)]
    public void BodiesFlyByVelocityAndGravityInFixedSteps(bool kinematic, bool useGravity, int framesPerSecond)
    {
        var scene = PhysicsScene.New();
        var rock = scene.Create("Rock");
        rock.Transform.Position = new Vector3(0f, 100f, 0f);
        var body = rock.AddComponent<Rigidbody>();
        body.isKinematic = kinematic;
        body.useGravity = useGravity;
        body.velocity = new Vector3(2f, 0f, 0f);
        for (var i = 0; i < framesPerSecond; i++)
        {
            scene.Step(1f / framesPerSecond);
        }

        var physics = scene.Physics();
        Assert.Equal(PhysicsSystem.StandardGravity, physics.Gravity);
        var position = rock.Transform.Position;
        // A kinematic body ignores both its velocity and gravity; it must stay exactly where it
        // was placed.
        if (kinematic)
        {
            Assert.Equal(new Vector3(0f, 100f, 0f), position);
            return;
        }

        const int steps = 50;
        const float dt = GameTime.FixedDelta;
        // Gravity changes the velocity before the position moves, so step n falls n * g * dt * dt.
        // Over 50 steps that sums to 9.81 * 0.0004 * 1275, about 5.003, not the 4.905 of the
        // continuous formula.
        var fall = useGravity ? 9.81f * dt * dt * steps * (steps + 1) / 2f : 0f;
        Assert.Equal(2f, position.X, 3);
        Assert.Equal(100f - fall, position.Y, 3);
        Assert.Equal(useGravity ? -9.81f : 0f, body.velocity.Y, 3);
    }

    [Fact]
    public void PausedGameTimeHoldsBodiesStillAndTheGameMayChangeGravity()
    {
        var scene = PhysicsScene.New();
        var rock = scene.Create("Rock");
        var body = rock.AddComponent<Rigidbody>();
        scene.Time.Scale = 0f;
        scene.Frames(30);
        Assert.Equal(Vector3.Zero, rock.Transform.Position);

        scene.Time.Scale = 1f;
        scene.Physics().Gravity = new Vector3(0f, 0f, 10f);
        scene.Frames(2);
        // Y must stay exactly 0, which shows that the new vector replaces standard gravity instead
        // of adding to it.
        Assert.True(body.velocity.Z > 0f && rock.Transform.Position.Y == 0f);
    }

    [Fact]
    public void ACloneOfAFlyingBodyCarriesItsVelocity()
    {
        var scene = PhysicsScene.New();
        var template = new SceneObject("Arrow");
        var prototype = template.AddComponent<Rigidbody>();
        prototype.useGravity = false;
        prototype.velocity = new Vector3(0f, 0f, 5f);
        template.AddComponent<SphereCollider>().isTrigger = true;

        var arrow = scene.Instantiate(template, new Vector3(1f, 2f, 3f), Quaternion.Identity);
        scene.Frames(3);

        // Three frames hold two steps of 0.02 s, so the arrow has flown 0.2.
        Assert.Equal(3f + (5f * 0.04f), arrow.Transform.Position.Z, 3);
        // The clone's collider must refer to the clone's own body, not to the template's.
        Assert.Same(arrow.GetComponent<Rigidbody>(), arrow.GetComponent<SphereCollider>()!.AttachedRigidbody);
    }
}
