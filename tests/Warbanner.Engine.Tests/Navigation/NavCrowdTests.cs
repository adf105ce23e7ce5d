using System.Diagnostics;
using System.Numerics;
using System.Reflection;
using Warbanner.Engine.Navigation;

namespace Warbanner.Engine.Tests.Navigation;

[Collection(MeasuredAlone.Name)]
public class NavCrowdTests
{
    [Fact]
    public void TwoThousandOrdersAtOnceStayInsideTheFrameBudgetAndAllHavePathsWithinASecond()
    {
        var world = Battlefield();
        var agents = new List<NavAgent>();
        for (var i = 0; i < 2000; i++)
        {
            agents.Add(world.Agent(new Vector3(-52f + ((i % 40) * 0.9f), 0f, -22f + ((i / 40) * 0.9f))));
        }

        // A first round of orders to other places, so the frames measured are not the ones that compile the code.
        for (var i = 0; i < agents.Count; i++)
        {
            agents[i].SetDestination(new Vector3(50f, 0f, -25f + ((i % 6) * 10f)));
        }

        world.StepUntil("the first round of orders is searched", () => world.Nav.PendingRequests == 0, 1000);
        var random = new GameRandom(3);
        for (var i = 0; i < agents.Count; i++)
        {
            // Each unit picks one of a dozen foes across the field, each foe a little crowd of spots.
            var foe = i % 12;
            var at = new Vector3(35f + ((foe % 3) * 8f), 0f, -24f + ((foe / 3) * 14f));
            agents[i].SetDestination(at + new Vector3(random.Range(-2f, 2f), 0f, random.Range(-2f, 2f)));
        }

        var budget = world.Nav.SearchBudgetCells;
        var frames = 0;
        var frameLimit = EngineIsOptimized ? 60 : 240;
        var searchTimes = new List<double>();
        while (frames < frameLimit && world.Nav.PendingRequests > 0)
        {
            world.Step();
            frames++;

            // Work is counted, not timed: no frame expands more cells than the budget, whatever the machine, and the
            // requests' own work and the searches they begin count too (the last request of a frame may go over by its
            // own charge).
            Assert.InRange(world.Nav.LastFrameCellsExpanded, 0, budget);
            Assert.InRange(world.Nav.LastFrameWork, world.Nav.LastFrameCellsExpanded, budget + world.Nav.SearchRequestCells + world.Nav.SearchStartCells);
            searchTimes.Add(world.Nav.LastFrameSearchMilliseconds);
        }

        // The budget is sized for about two milliseconds here; only a gross stall fails. A busy machine (the other
        // tests run side by side) may stretch a frame or two it takes the processor from, so the third slowest counts.
        searchTimes.Sort();
        var thirdSlowest = searchTimes[Math.Max(0, searchTimes.Count - 3)];
        Assert.True(thirdSlowest < 40, $"the third slowest frame searched for {thirdSlowest} ms (slowest {searchTimes[^1]} ms)");
        Assert.True(frames > 1, "the whole queue was searched in one frame");
        Assert.True(world.Nav.PendingRequests == 0, $"{world.Nav.PendingRequests} still waiting after {frames} frames; {world.Nav.Searches} searches");
        Assert.All(agents, a => Assert.True(a.HasPath && !a.PathPending));
        Assert.All(agents, a => Assert.True(a.PathEnd.X > 30f));
    }

    [Fact]
    public void AgentsDroppedOnOneSpotSpreadOutAndStayApart()
    {
        var world = new NavWorld();
        var agents = new List<NavAgent>();
        for (var i = 0; i < 40; i++)
        {
            agents.Add(world.Agent(new Vector3(0.01f * (i % 3), 0f, 0.01f * (i / 3))));
        }

        world.Step(120);
        Assert.True(ClosestPair(agents) >= 0.7f, $"closest pair {ClosestPair(agents)}");
    }

    [Fact]
    public void ACrowdSentToOneSpotQueuesUpAroundItInsteadOfStacking()
    {
        var world = new NavWorld();
        var agents = new List<NavAgent>();
        for (var i = 0; i < 30; i++)
        {
            var agent = world.Agent(new Vector3(-15f + ((i % 6) * 1.2f), 0f, -6f + ((i / 6) * 1.2f)));
            agents.Add(agent);
        }

        world.Step();
        var goal = new Vector3(12f, 0f, 0f);
        foreach (var agent in agents)
        {
            agent.SetDestination(goal);
        }

        world.Step(60 * 20);
        Assert.True(ClosestPair(agents) >= 0.7f, $"closest pair {ClosestPair(agents)}");
        Assert.All(agents, a => Assert.True(a.Velocity.Length() < 0.05f, $"still moving at {a.Velocity.Length()}"));
        // They stand in a queue that reaches back along the way they came, the first one on the spot.
        Assert.All(agents, a => Assert.InRange(MathUtil.FlatDistance(a.Transform.Position, goal), 0f, 9f));
        Assert.Contains(agents, a => MathUtil.FlatDistance(a.Transform.Position, goal) < 0.5f);
    }

    [Fact]
    public void AColumnMarchesThroughALineOfUnitsHoldingOtherPlaces()
    {
        var world = new NavWorld();
        var holders = new List<NavAgent>();
        for (var i = 0; i < 12; i++)
        {
            var holder = world.Agent(new Vector3(0f, 0f, -6f + i));
            holder.SetDestination(holder.Transform.Position);
            holders.Add(holder);
        }

        var column = new List<NavAgent>();
        for (var i = 0; i < 8; i++)
        {
            column.Add(world.Agent(new Vector3(-12f, 0f, -2f + (i * 0.9f))));
        }

        world.Step(10);
        var goal = new Vector3(14f, 0f, 1f);
        foreach (var agent in column)
        {
            agent.SetDestination(goal);
        }

        world.Step(60 * 20);
        Assert.All(column, a => Assert.True(a.Transform.Position.X > 8f, $"stuck at {a.Transform.Position}"));
        Assert.All(holders, h => Assert.InRange(MathF.Abs(h.Transform.Position.X), 0f, 1.5f));
    }

    [Fact]
    public void SeparationNeverPushesAnAgentIntoAWall()
    {
        var world = new NavWorld();
        world.Box(new Vector3(0f, 0f, 1.5f), new Vector3(20f, 1f, 1f));
        var agents = new List<NavAgent>();
        for (var i = 0; i < 30; i++)
        {
            var agent = world.Agent(new Vector3(-3f + (0.2f * (i % 10)), 0f, 0.2f * (i / 10)));
            agents.Add(agent);
        }

        world.Step();
        foreach (var agent in agents)
        {
            agent.SetDestination(new Vector3(0f, 0f, 3f));
        }

        for (var f = 0; f < 240; f++)
        {
            world.Step();
            Assert.All(agents, a => Assert.True(world.Grid.IsWalkable(a.Transform.Position) || a.Transform.Position.Z < 0.3f));
        }
    }

    [Fact]
    public void MovingTwoThousandAgentsAllocatesNothing()
    {
        var world = Battlefield();
        var agents = new List<NavAgent>();
        for (var i = 0; i < 2000; i++)
        {
            agents.Add(world.Agent(new Vector3(-52f + ((i % 40) * 0.9f), 0f, -22f + ((i / 40) * 0.9f))));
        }

        world.Step();
        for (var i = 0; i < agents.Count; i++)
        {
            agents[i].SetDestination(new Vector3(40f, 0f, -20f + ((i % 5) * 10f)));
        }

        world.StepUntil("every order is searched", () => world.Nav.PendingRequests == 0, 120);
        world.Step(10);
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var f = 0; f < 30; f++)
        {
            for (var i = 0; i < agents.Count; i += 7)
            {
                // Re-ordering every frame to the same places is part of the steady state.
                agents[i].SetDestination(new Vector3(40f, 0f, -20f + ((i % 5) * 10f)));
            }

            world.Step();
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    // A debug build of the engine runs the search about four times slower: the budget per frame holds all the
    // same, so the orders simply take more frames to get through.
    private static bool EngineIsOptimized =>
        typeof(NavigationSystem).Assembly.GetCustomAttribute<DebuggableAttribute>() is not { IsJITOptimizerDisabled: true };

    /// <summary>A 120 × 60 field with a castle wall that has three gates and a few rocks before it.</summary>
    [Theory]
    [InlineData(150, 20000)]
    [InlineData(150, 64)]
    [InlineData(1, 20000)]
    public void OrdersThatNeedNoSearchAreChargedTheirOwnWorkSoABurstOfThemIsSpreadOverFrames(int requestCells, int budget)
    {
        var world = new NavWorld(120f, 60f);
        world.Nav.SearchRequestCells = requestCells;
        world.Nav.SearchBudgetCells = budget;
        var agents = new List<NavAgent>();
        for (var i = 0; i < 1000; i++)
        {
            agents.Add(world.Agent(new Vector3(-50f + ((i % 50) * 0.9f), 0f, -20f + ((i / 50) * 0.9f))));
        }

        world.Step();
        foreach (var agent in agents)
        {
            // Open ground: every path is one straight line, no cell is expanded.
            agent.SetDestination(agent.Transform.Position + new Vector3(40f, 0f, 0f));
        }

        var before = world.Nav.PathsComputed;
        world.Step();

        // The last request that fits is served, whatever it leaves of the budget; at least one is served every frame.
        var perFrame = Math.Max(1, (budget + requestCells - 1) / requestCells);
        Assert.Equal(0, world.Nav.LastFrameCellsExpanded);
        Assert.Equal(Math.Min(perFrame, agents.Count), world.Nav.PathsComputed - before);
        var frames = world.StepUntil("every order is served", () => world.Nav.PendingRequests == 0, 2000);
        Assert.Equal((agents.Count + perFrame - 1) / perFrame, frames + 1);
        Assert.All(agents, a => Assert.True(a.HasPath));
    }

    internal static NavWorld Battlefield()
    {
        var world = new NavWorld(120f, 60f);
        world.Box(new Vector3(20f, 0f, -21f), new Vector3(2f, 5f, 18f));
        world.Box(new Vector3(20f, 0f, 0f), new Vector3(2f, 5f, 18f));
        world.Box(new Vector3(20f, 0f, 21f), new Vector3(2f, 5f, 18f));
        world.Circle(new Vector3(0f, 0f, -10f), 3f);
        world.Circle(new Vector3(-5f, 0f, 12f), 4f);
        world.Box(new Vector3(5f, 0f, 3f), new Vector3(6f, 2f, 2f), 30f);
        return world;
    }

    private static float ClosestPair(List<NavAgent> agents)
    {
        var best = float.MaxValue;
        for (var i = 0; i < agents.Count; i++)
        {
            for (var j = i + 1; j < agents.Count; j++)
            {
                best = MathF.Min(best, MathUtil.FlatDistance(agents[i].Transform.Position, agents[j].Transform.Position));
            }
        }

        return best;
    }
}
