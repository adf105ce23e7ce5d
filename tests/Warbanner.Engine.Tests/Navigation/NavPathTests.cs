/*
 * Checks how an agent's path is chosen, kept, swapped for a nearer end and resumed. Most tests lay
 * obstacles in a NavWorld, give an agent a destination and then step, since the path is worked out
 * during a step and not inside SetDestination. Counters of searches, expanded cells and computed
 * paths tell a cheap answer from a searched one, which the corners alone would not show.
 * GridDistance is a separate shortest-path search that gives the rock field test a length to
 * compare with.
 */
using System.Numerics;
using Warbanner.Engine.Navigation;

namespace Warbanner.Engine.Tests.Navigation;

public class NavPathTests
{
    [Fact]
    public void AClearWayIsOneStraightLineWithoutASearch()
    {
        // The rock's centre is 15 units from the goal and further from the rest of the line, so
        // nothing blocks the way and the goal is the only corner.
        var world = new NavWorld();
        world.Circle(new Vector3(10f, 0f, 10f), 2f);
        var agent = world.Agent(new Vector3(-10f, 0f, -10f));
        agent.SetDestination(new Vector3(10f, 0f, -5f));
        world.Step();

        Assert.True(agent.HasPath);
        Assert.Equal(1, agent.CornersAhead);
        Assert.Equal(0, world.Nav.Searches);
        Assert.Equal(0, world.Nav.CellsExpanded);
    }

    [Fact]
    public void TheSameOrANearbyDestinationEveryFrameKeepsThePath()
    {
        var world = new NavWorld();
        // The wall spans x from -8 to 8 between agent and goal, so the first path needs a real
        // search. In 120 frames at speed 3.5 the agent covers 7 units at most and is still on its
        // way round.
        world.Box(Vector3.Zero, new Vector3(16f, 1f, 1f));
        var agent = world.Agent(new Vector3(0f, 0f, -8f));
        var goal = new Vector3(0f, 0f, 8f);
        for (var i = 0; i < 120; i++)
        {
            // A target that shuffles about on the spot, as a unit standing in a fight does.
            agent.SetDestination(goal + new Vector3(MathF.Sin(i) * 0.3f, 0f, MathF.Cos(i) * 0.3f));
            world.Step();
        }

        Assert.Equal(1, agent.PathsComputed);
        Assert.Equal(1, world.Nav.PathsComputed);
        Assert.Equal(1, world.Nav.Searches);

        // The shuffling targets were never more than 0.6 apart; a jump of about 6 units is far
        // enough to need a second path.
        agent.SetDestination(goal + new Vector3(6f, 0f, 0f));
        world.Step();
        Assert.Equal(2, agent.PathsComputed);
    }

    [Fact]
    public void AGoalBeyondAWallNobodyCanPassIsTradedForTheNearestReachablePointWithoutASearch()
    {
        var world = new NavWorld();
        // A closed pen: its inside is a region of its own.
        world.Box(new Vector3(0f, 0f, -5f), new Vector3(10f, 1f, 0.5f));
        world.Box(new Vector3(0f, 0f, 5f), new Vector3(10f, 1f, 0.5f));
        world.Box(new Vector3(-5f, 0f, 0f), new Vector3(0.5f, 1f, 10.5f));
        world.Box(new Vector3(5f, 0f, 0f), new Vector3(0.5f, 1f, 10.5f));
        var agent = world.Agent(Vector3.Zero);
        agent.SetDestination(new Vector3(15f, 0f, 1f));
        world.Step();

        Assert.True(agent.HasPath);
        Assert.Equal(0, world.Nav.CellsExpanded);
        var end = agent.PathEnd;
        Assert.True(world.Grid.IsWalkable(end));
        Assert.Equal(world.Grid.RegionAt(Vector3.Zero), world.Grid.RegionAt(end));
        // The wall's inner face is at x = 4.75, so the end must keep at least 0.4 from it, and z
        // must stay near the goal's own z of 1.
        Assert.InRange(end.X, 3.5f, 4.35f);
        Assert.InRange(end.Z, 0.5f, 1.5f);

        // Three seconds at speed 3.5 allow 10.5 units, more than twice the way to the wall.
        world.Step(60 * 3);
        Assert.InRange(MathUtil.FlatDistance(agent.Transform.Position, end), 0f, 0.01f);
    }

    [Fact]
    public void AGoalInsideAnObstacleBecomesTheNearestWalkablePointOnTheNearSide()
    {
        var world = new NavWorld();
        world.Circle(Vector3.Zero, 4f);
        var agent = world.Agent(new Vector3(-12f, 0f, 0f));
        agent.SetDestination(new Vector3(-1f, 0f, 0f));
        world.Step();

        var end = agent.PathEnd;
        Assert.True(world.Grid.IsWalkable(end));
        // The rim is at x = -4, so the end lies 0.4 to 1 outside it. The goal is off the rock's
        // centre towards the agent, which makes this the nearest side.
        Assert.InRange(end.X, -5f, -4.4f);
        Assert.InRange(MathF.Abs(end.Z), 0f, 0.5f);
    }

    [Fact]
    public void SmoothedPathsOverAFieldOfRocksAreClearAndNearlyShortest()
    {
        var world = new NavWorld(60f, 60f);
        var random = new GameRandom(11);
        for (var i = 0; i < 40; i++)
        {
            var at = new Vector3(random.Range(-25f, 25f), 0f, random.Range(-25f, 25f));
            if (i % 2 == 0)
            {
                world.Circle(at, random.Range(0.5f, 2.5f));
            }
            else
            {
                world.Box(at, new Vector3(random.Range(1f, 6f), 1f, random.Range(1f, 6f)), random.Range(0f, 180f));
            }
        }

        // The grid exists only after a step, so this must come before it is read. No obstacle is
        // added afterwards, so its answers still hold after the bakes in the loop.
        world.Step();
        var grid = world.Grid;
        var agent = world.Agent(Vector3.Zero);
        var checkedPaths = 0;
        for (var i = 0; i < 60; i++)
        {
            var from = new Vector3(random.Range(-28f, 28f), 0f, random.Range(-28f, 28f));
            var to = new Vector3(random.Range(-28f, 28f), 0f, random.Range(-28f, 28f));
            // A blocked or cut-off goal would be traded for another point, and the exact check of
            // PathEnd below would fail.
            if (!grid.IsWalkable(from) || !grid.IsWalkable(to) || grid.RegionAt(from) != grid.RegionAt(to))
            {
                continue;
            }

            // A fresh bake forgets kept searches, so every query is a search of its own.
            world.Nav.Bake();
            agent.Warp(from);
            agent.SetDestination(to);
            world.StepUntil("the path is found", () => !agent.PathPending, 10);
            Assert.True(agent.HasPath);
            Assert.Equal(to, agent.PathEnd);

            var length = 0f;
            // Measured from where the agent stands now, because it may already have moved in the
            // frame that found the path.
            var previous = agent.Transform.Position;
            for (var c = 0; c < agent.CornersAhead; c++)
            {
                var corner = agent.CornerAhead(c);
                Assert.True(world.Nav.IsWayClear(previous, corner), $"path {i}: segment {c} crosses an obstacle");
                length += MathUtil.FlatDistance(previous, corner);
                previous = corner;
            }

            Assert.True(length >= MathUtil.FlatDistance(agent.Transform.Position, to) - 1e-3f);
            // The 0.75 leaves room for both ends lying off their cell centres, up to 0.354 each
            // with cells of 0.5. A grid distance of 40 allows a path of 41.55.
            Assert.True(length <= (GridDistance(world, from, to) * 1.02f) + 0.75f, $"path {i} is {length} long");
            checkedPaths++;
        }

        // Guards against the skips above leaving too few of the 60 tries to prove anything.
        Assert.True(checkedPaths > 20);
    }

    [Fact]
    public void AnObstacleRaisedAcrossAWalkedPathSendsTheAgentRoundIt()
    {
        var world = new NavWorld();
        var agent = world.Agent(new Vector3(0f, 0f, -15f));
        var goal = new Vector3(0f, 0f, 15f);
        agent.SetDestination(goal);
        world.Step(30);
        Assert.Equal(1, agent.CornersAhead);

        world.Box(Vector3.Zero, new Vector3(20f, 1f, 1f));
        // StepUntil tests its condition before stepping, and the old path is not pending, so
        // without this step the wait could end before the wall is noticed.
        world.Step();
        world.StepUntil("the path is found", () => !agent.PathPending, 10);
        Assert.True(agent.CornersAhead >= 2);
        world.StepUntil("the agent arrives", () => agent.RemainingDistance < 0.01f, 60 * 30);
        Assert.InRange(MathUtil.FlatDistance(agent.Transform.Position, goal), 0f, 0.05f);
    }

    [Fact]
    public void ASearchCutShortByTheBudgetCarriesOnNextFrameToTheSamePath()
    {
        // Each call builds its own battlefield, so the two runs differ only in the cells a frame
        // may search.
        NavAgent Order(int budget, out NavWorld world, out int frames)
        {
            world = NavCrowdTests.Battlefield();
            world.Nav.SearchBudgetCells = budget;
            var agent = world.Agent(new Vector3(-50f, 0f, 20f));
            agent.SetDestination(new Vector3(50f, 0f, -3f));
            frames = world.StepUntil("the path is found", () => !agent.PathPending, 2000);
            return agent;
        }

        var whole = Order(int.MaxValue, out _, out var wholeFrames);
        var sliced = Order(64, out var slicedWorld, out var slicedFrames);

        // One frame, not zero: the path is still pending right after SetDestination and is ready
        // after the first step.
        Assert.Equal(1, wholeFrames);
        Assert.True(slicedFrames > 3, $"took {slicedFrames} frames");
        // The count stays at one over all those frames, so the search was resumed and not started
        // again.
        Assert.Equal(1, slicedWorld.Nav.Searches);
        Assert.Equal(whole.CornersAhead, sliced.CornersAhead);
        for (var c = 0; c < whole.CornersAhead; c++)
        {
            Assert.True(Vector3.Distance(whole.CornerAhead(c), sliced.CornerAhead(c)) < 1e-3f);
        }
    }

    [Fact]
    public void WithoutAGroundAgentsWalkStraight()
    {
        // Built by hand because NavWorld's constructor adds a ground. The goal is 5 units away and
        // the agent has 4 seconds to get there.
        var scene = new Scene { RethrowBehaviourExceptions = true };
        var obj = scene.Create("Unit");
        var agent = obj.AddComponent<NavAgent>();
        agent.SetDestination(new Vector3(3f, 0f, 4f));
        for (var i = 0; i < 240; i++)
        {
            scene.Step(NavWorld.Frame);
        }

        Assert.Null(scene.GetSystem<NavigationSystem>().Grid);
        Assert.InRange(MathUtil.FlatDistance(obj.Transform.Position, new Vector3(3f, 0f, 4f)), 0f, 0.01f);
    }

    // Shortest 8-way distance over the cells (diagonals only past open corners), in world units: the bound a
    // smoothed path must beat.
    private static float GridDistance(NavWorld world, Vector3 from, Vector3 to)
    {
        // Dijkstra's search, counted in cells and scaled by the cell size at the end. Going 3
        // cells across and 2 up takes two diagonals and one straight step, 3.83 cells or 1.91
        // units with cells of 0.5.
        var grid = world.Grid;
        var w = grid.Width;
        var h = grid.Height;
        var dist = new float[w * h];
        Array.Fill(dist, float.MaxValue);
        var sx = (int)((from.X - grid.Origin.X) / grid.CellSize);
        // Origin is a flat point, so its Y is the world's Z.
        var sz = (int)((from.Z - grid.Origin.Y) / grid.CellSize);
        var tx = (int)((to.X - grid.Origin.X) / grid.CellSize);
        var tz = (int)((to.Z - grid.Origin.Y) / grid.CellSize);
        var open = new PriorityQueue<int, float>();
        dist[(sz * w) + sx] = 0f;
        open.Enqueue((sz * w) + sx, 0f);
        while (open.TryDequeue(out var c, out var d))
        {
            // A cell is queued again whenever a shorter way to it turns up; this drops the older,
            // longer entries.
            if (d > dist[c])
            {
                continue;
            }

            int x = c % w, z = c / w;
            // Entries come out shortest first, so the target's distance is final once it is taken
            // out, not when it is first queued.
            if (x == tx && z == tz)
            {
                return d * grid.CellSize;
            }

            for (var dz = -1; dz <= 1; dz++)
            {
                for (var dx = -1; dx <= 1; dx++)
                {
                    // Beside an edge cell x + dx can be -1 or w, so keeping n inside dist rests on
                    // IsWalkableCell refusing such cells.
                    if ((dx == 0 && dz == 0) || !grid.IsWalkableCell(x + dx, z + dz))
                    {
                        continue;
                    }

                    // A step from (4, 4) to (5, 5) needs both (5, 4) and (4, 5) open, so the way
                    // never cuts a blocked corner.
                    if (dx != 0 && dz != 0 && (!grid.IsWalkableCell(x + dx, z) || !grid.IsWalkableCell(x, z + dz)))
                    {
                        continue;
                    }

                    var n = ((z + dz) * w) + x + dx;
                    var nd = d + (dx != 0 && dz != 0 ? MathF.Sqrt(2f) : 1f);
                    if (nd < dist[n])
                    {
                        dist[n] = nd;
                        open.Enqueue(n, nd);
                    }
                }
            }
        }

        // Reached only when the queue runs dry, meaning no chain of open cells joins the two
        // points.
        return float.MaxValue;
    }
}
