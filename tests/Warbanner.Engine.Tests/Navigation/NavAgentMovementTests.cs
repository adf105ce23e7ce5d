/*
 * Drives navigation agents frame by frame through a NavWorld and checks how they walk, turn, brake
 * and halt. A test gives an order with SetDestination, steps the world so that the path is found
 * and followed, then reads the agent's velocity, path state and transform. Grid lookups confirm
 * that an agent keeps to walkable ground. Stopping an agent and switching it off are tested apart,
 * because only the first keeps the path.
 */
using System.Numerics;
using Warbanner.Engine.Navigation;

namespace Warbanner.Engine.Tests.Navigation;

public class NavAgentMovementTests
{
    [Theory]
    [InlineData(0.01f)]
    [InlineData(1.5f)]
    [InlineData(6f)]
    public void WalksAroundAWallAndStopsWithinItsStoppingDistance(float stoppingDistance)
    {
        var world = new NavWorld();
        world.Box(new Vector3(0f, 0f, 0f), new Vector3(16f, 3f, 1f));
        var agent = world.Agent(new Vector3(0f, 0f, -8f), stoppingDistance: stoppingDistance);
        var goal = new Vector3(0f, 0f, 8f);
        agent.SetDestination(goal);
        // An order only queues a request; the path is searched in a later step, so HasPath is not
        // checked until the wait below ends.
        Assert.True(agent.PathPending);
        world.StepUntil("the path is found", () => !agent.PathPending, 10);
        Assert.True(agent.HasPath);
        Assert.True(agent.CornersAhead >= 2, "the wall is in the way, so the path turns");

        var frames = 0;
        var everOffGround = false;
        // Both conditions are needed: velocity is still near zero at the start, and an agent
        // within its stopping distance may still be braking. The frame cap ends a walk that never
        // settles.
        while (frames++ < 60 * 20 && (agent.Velocity.Length() > 1e-3f || agent.RemainingDistance > stoppingDistance + 0.01f))
        {
            world.Step();
            // The flag latches, so a single frame off the grid fails the test even if the agent
            // comes back.
            everOffGround |= !world.Grid.IsWalkable(agent.Transform.Position);
        }

        Assert.False(everOffGround);
        Assert.InRange(agent.RemainingDistance, 0f, stoppingDistance + 0.01f);
        Assert.InRange(MathUtil.FlatDistance(agent.Transform.Position, goal), 0f, stoppingDistance + 0.05f);
        // The wall's far face is at z = 0.5. Even the largest stopping distance, 6 short of z = 8,
        // ends beyond it.
        Assert.True(agent.Transform.Position.Z > 0.5f, "it went round the wall, not through it");
        Assert.Equal(Vector3.Zero, agent.Velocity);
    }

    [Fact]
    public void VelocityIsTheMotionOfTheFrameAndTopsOutAtTheSpeed()
    {
        var world = new NavWorld();
        var agent = world.Agent(new Vector3(-15f, 0f, 0f), speed: 4f);
        // Facing the goal from the start keeps turning out of the speed measurements.
        agent.Transform.Rotation = MathUtil.Yaw(90f);
        agent.SetDestination(new Vector3(15f, 0f, 0f));

        world.Step();
        // From rest, one frame can add at most acceleration times frame time. The lower bound
        // shows that the agent sets off in the very step after the order.
        Assert.InRange(agent.Velocity.Length(), 0.01f, (agent.acceleration * NavWorld.Frame) + 1e-4f);

        world.Step(60);
        var before = agent.Transform.Position;
        world.Step();
        // Distance covered over frame time is the true velocity, against which the reported one is
        // checked.
        var moved = (agent.Transform.Position - before) / NavWorld.Frame;
        Assert.Equal(4f, agent.Velocity.Length(), 3);
        Assert.Equal(moved.X, agent.Velocity.X, 3);
        Assert.Equal(0f, agent.Velocity.Z, 3);
        Assert.True(Vector3.Dot(agent.Transform.Forward, Vector3.UnitX) > 0.99f, "it faces where it walks");
    }

    [Fact]
    public void AStoppedAgentHaltsKeepsItsPathAndResumes()
    {
        var world = new NavWorld();
        var agent = world.Agent(new Vector3(-15f, 0f, 0f));
        agent.Transform.Rotation = MathUtil.Yaw(90f);
        var goal = new Vector3(15f, 0f, 0f);
        agent.SetDestination(goal);
        world.Step(60);
        Assert.True(agent.Velocity.Length() > 3f);

        agent.IsStopped = true;
        world.StepUntil("it brakes to a halt within half a second", () => agent.Velocity == Vector3.Zero, 30);
        var halted = agent.Transform.Position;
        world.Step(60);
        // Exact equality is meant: a halted agent must not creep at all.
        Assert.Equal(halted, agent.Transform.Position);
        Assert.True(agent.HasPath);

        agent.IsStopped = false;
        world.StepUntil("the agent arrives", () => agent.RemainingDistance < 0.01f, 60 * 15);
        // Still one path after resuming, so the stop did not cause a new search.
        Assert.Equal(1, agent.PathsComputed);
    }

    [Fact]
    public void ASwitchedOffAgentStandsStillAndDropsItsPath()
    {
        var world = new NavWorld();
        var agent = world.Agent(new Vector3(-15f, 0f, 0f));
        agent.SetDestination(new Vector3(15f, 0f, 0f));
        world.Step(30);

        agent.Enabled = false;
        var at = agent.Transform.Position;
        world.Step(30);
        Assert.Equal(at, agent.Transform.Position);
        Assert.Equal(Vector3.Zero, agent.Velocity);
        Assert.False(agent.HasPath);
        // A switched-off agent refuses orders and reports it by returning false, so it needs a new
        // order once it is on again.
        Assert.False(agent.SetDestination(Vector3.Zero));

        agent.Enabled = true;
        Assert.True(agent.SetDestination(new Vector3(15f, 0f, 0f)));
        world.Step(30);
        Assert.True(agent.Transform.Position.X > at.X + 0.5f);
    }

    [Fact]
    public void TurnsTowardItsMotionNoFasterThanItsTurnRate()
    {
        var world = new NavWorld();
        var agent = world.Agent(Vector3.Zero);
        agent.angularSpeed = 180f;
        // The goal lies straight behind the agent, which forces a half turn.
        agent.SetDestination(new Vector3(0f, 0f, -10f));

        var previous = agent.Transform.Rotation;
        var turned = 0f;
        for (var i = 0; i < 90; i++)
        {
            world.Step();
            var step = MathUtil.Angle(previous, agent.Transform.Rotation);
            Assert.True(step <= (180f * NavWorld.Frame) + 0.01f, $"frame {i} turned {step} degrees");
            turned += step;
            previous = agent.Transform.Rotation;
        }

        Assert.True(Vector3.Dot(agent.Transform.Forward, -Vector3.UnitZ) > 0.99f);
        // The sum adds up the size of every turn, so swinging past the goal and back would push it
        // above 181.
        Assert.InRange(turned, 179f, 181f);
    }

    [Fact]
    public void AnAgentMadeInsideAnObstacleStepsOutOntoTheGroundAndWalksOn()
    {
        var world = new NavWorld();
        world.Circle(Vector3.Zero, 3f);
        var agent = world.Agent(new Vector3(1f, 0f, 0f));
        var goal = new Vector3(12f, 0f, 5f);
        agent.SetDestination(goal);
        world.Step();
        // A path is found although the start, 1 from the centre of a circle of radius 3, is
        // blocked.
        Assert.True(agent.HasPath);

        world.StepUntil("it reaches walkable ground", () => world.Grid.IsWalkable(agent.Transform.Position), 120);
        for (var f = 0; f < 60 * 6; f++)
        {
            world.Step();
            // Checked on every frame, since the straight way to the goal must not lead back over
            // the obstacle's edge.
            Assert.True(world.Grid.IsWalkable(agent.Transform.Position), "once out it stays out");
        }

        Assert.InRange(MathUtil.FlatDistance(agent.Transform.Position, goal), 0f, 0.05f);
    }
}
