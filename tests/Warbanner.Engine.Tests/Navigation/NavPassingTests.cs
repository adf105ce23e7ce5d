using System.Numerics;
using Warbanner.Engine.Navigation;

namespace Warbanner.Engine.Tests.Navigation;

/// <summary>Agents that meet on one line pass each other, and an agent sent into a building walks up to its wall.</summary>
public class NavPassingTests
{
    // Two agents swap ends of one line: in the open each steps aside to its right; in a lane between walls only
    // just wider than one body, peers (gatherers on their rounds) walk through each other.
    [Theory]
    [InlineData(false, false)]
    [InlineData(true, true)]
    public void Two_agents_meeting_head_on_both_get_through(bool lane, bool peers)
    {
        var world = new NavWorld();
        if (lane)
        {
            world.Box(new Vector3(0f, 0f, 1.6f), new Vector3(6f, 1f, 1f));
            world.Box(new Vector3(0f, 0f, -1.6f), new Vector3(6f, 1f, 1f));
        }

        var west = world.Agent(new Vector3(-8f, 0f, 0f));
        var east = world.Agent(new Vector3(8f, 0f, 0f));
        west.passThroughPeers = east.passThroughPeers = peers;
        world.Step();
        west.SetDestination(new Vector3(8f, 0f, 0f));
        east.SetDestination(new Vector3(-8f, 0f, 0f));

        world.StepUntil("both reach the far end", () => west.Transform.Position.X > 7f && east.Transform.Position.X < -7f, 60 * 15);
    }

    [Fact]
    public void An_agent_sent_into_a_building_walks_up_to_its_wall_instead_of_stopping_its_stopping_distance_short()
    {
        var world = new NavWorld();
        world.Box(new Vector3(6f, 0f, 0f), new Vector3(3f, 4f, 3f));
        var agent = world.Agent(new Vector3(6f, 0f, 12f), stoppingDistance: 1.6f);
        world.Step();
        agent.SetDestination(new Vector3(6f, 0f, 0f));

        world.StepUntil("it comes to rest", () => agent.HasPath && agent.Velocity == Vector3.Zero && agent.Transform.Position.Z < 10f, 60 * 10);

        // It stands by the building's wall (on whichever face the ground nearest the centre lies), a body's width
        // and a cell away at most, not its stopping distance out.
        var p = agent.Transform.Position;
        var dx = MathF.Max(0f, MathF.Abs(p.X - 6f) - 1.5f);
        var dz = MathF.Max(0f, MathF.Abs(p.Z) - 1.5f);
        Assert.InRange(MathF.Sqrt((dx * dx) + (dz * dz)), 0f, 1f);
    }
}
