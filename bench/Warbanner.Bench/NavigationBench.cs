using System.Numerics;
using Warbanner.Engine;
using Warbanner.Engine.Navigation;

namespace Warbanner.Bench;

/// <summary>Path finding figures: one cold path query on a large grid, and a frame of a 2,000-agent battle.</summary>
public static class NavigationBench
{
    private const float Frame = 1f / 60f;

    public static void Run(TextWriter output)
    {
        PathQueries(output);
        Crowd(output);
    }

    // A 256 × 256 grid strewn with rocks and walls; each query crosses most of it with the straight way blocked,
    // and starts with no kept search to lean on.
    private static void PathQueries(TextWriter output)
    {
        var random = new GameRandom(42);
        var footprints = new List<NavFootprint>();
        for (var i = 0; i < 160; i++)
        {
            var at = new Vector3(random.Range(-60f, 60f), 0f, random.Range(-60f, 60f));
            footprints.Add(i % 2 == 0
                ? NavFootprint.Circle(at, random.Range(0.5f, 3f))
                : NavFootprint.Box(at, new Vector2(random.Range(0.5f, 6f), random.Range(0.5f, 2f)), random.Range(0f, 180f)));
        }

        var grid = NavGrid.Bake(
            new NavBakeSettings { Min = new Vector2(-64f), Max = new Vector2(64f), CellSize = 0.5f },
            footprints.ToArray());
        var finder = new NavPathfinder(grid);
        var path = new NavPath();
        var pairs = new List<(Vector3 From, Vector3 To)>();
        while (pairs.Count < 300)
        {
            var from = new Vector3(random.Range(-63f, 63f), 0f, random.Range(-63f, 63f));
            var to = new Vector3(random.Range(-63f, 63f), 0f, random.Range(-63f, 63f));
            if (MathUtil.FlatDistance(from, to) >= 80f && grid.IsWalkable(from) && grid.IsWalkable(to)
                && grid.RegionAt(from) == grid.RegionAt(to) && grid.Raycast(from, to, out _))
            {
                pairs.Add((from, to));
            }
        }

        // Passes to let the runtime compile the search fully (it recompiles hot code in the background), then the
        // pass that counts.
        for (var pass = 0; pass < 3; pass++)
        {
            for (var i = 0; i < pairs.Count; i++)
            {
                finder.ForgetSearches();
                finder.Compute(pairs[i].From, pairs[i].To, path);
            }

            Thread.Sleep(300);
        }

        var times = new List<double>();
        var expanded = new List<long>();
        for (var i = 0; i < pairs.Count; i++)
        {
            finder.ForgetSearches();
            var cells = finder.CellsExpanded;
            var begin = CostClock.Now();
            finder.Compute(pairs[i].From, pairs[i].To, path);
            times.Add(CostClock.MicrosecondsSince(begin));
            expanded.Add(finder.CellsExpanded - cells);
        }

        times.Sort();
        expanded.Sort();
        output.WriteLine(FormattableString.Invariant(
            $"nav.path_query_256 median_us={times[times.Count / 2]:F1} p95_us={times[times.Count * 95 / 100]:F1} median_cells_expanded={expanded[expanded.Count / 2]}"));
    }

    private static void Crowd(TextWriter output)
    {
        var scene = new Scene(seed: 5);
        var ground = scene.Create("Ground");
        ground.Tag = NavigationSystem.GroundTag;
        ground.AddComponent<NavSurface>().size = new Vector3(120f, 0f, 60f);
        AddWall(scene, new Vector3(20f, 0f, -21f), new Vector3(2f, 5f, 18f));
        AddWall(scene, new Vector3(20f, 0f, 0f), new Vector3(2f, 5f, 18f));
        AddWall(scene, new Vector3(20f, 0f, 21f), new Vector3(2f, 5f, 18f));
        var nav = scene.GetSystem<NavigationSystem>();
        var agents = new List<NavAgent>();
        for (var i = 0; i < 2000; i++)
        {
            var obj = scene.Create("Unit");
            obj.Transform.Position = new Vector3(-55f + ((i % 50) * 1.2f), 0f, -24f + ((i / 50) * 1.2f));
            agents.Add(obj.AddComponent<NavAgent>());
        }

        // A first round of orders elsewhere warms the code, as a battle that has been running for a while has.
        for (var i = 0; i < agents.Count; i++)
        {
            agents[i].SetDestination(new Vector3(50f, 0f, -25f + ((i % 6) * 10f)));
        }

        for (var f = 0; f < 600 && (f < 2 || nav.PendingRequests > 0); f++)
        {
            scene.Step(Frame);
        }

        Thread.Sleep(500);
        var random = new GameRandom(9);
        for (var i = 0; i < agents.Count; i++)
        {
            var foe = i % 12;
            var at = new Vector3(35f + ((foe % 3) * 8f), 0f, -24f + ((foe / 3) * 14f));
            agents[i].SetDestination(at + new Vector3(random.Range(-2f, 2f), 0f, random.Range(-2f, 2f)));
        }

        var frames = 0;
        var searches = new List<double>();
        while (nav.PendingRequests > 0 && frames < 10000)
        {
            scene.Step(Frame);
            searches.Add(nav.LastFrameSearchMilliseconds);
            frames++;
        }

        // On a shared machine the longest frame is often the one a neighbour took the processor from: the median
        // frame and the total search time are printed beside it.
        searches.Sort();
        output.WriteLine(FormattableString.Invariant(
            $"nav.orders_2000 frames_to_all_paths={frames} max_frame_search_ms={searches[^1]:F2} median_frame_search_ms={searches[searches.Count / 2]:F2} total_search_ms={searches.Sum():F1}"));

        var costs = new List<double>();
        for (var f = 0; f < 400; f++)
        {
            scene.Step(Frame);
            if (f >= 100)
            {
                costs.Add(nav.LastFrameMilliseconds * 1000.0);
            }
        }

        var moving = 0;
        for (var i = 0; i < agents.Count; i++)
        {
            if (agents[i].Velocity.LengthSquared() > 0.01f)
            {
                moving++;
            }
        }

        costs.Sort();
        output.WriteLine(FormattableString.Invariant(
            $"nav.frame_2000_agents median_us={costs[costs.Count / 2]:F1} p95_us={costs[costs.Count * 95 / 100]:F1} moving_at_end={moving}"));
    }

    private static void AddWall(Scene scene, Vector3 at, Vector3 size)
    {
        var obj = scene.Create("Wall");
        obj.Transform.Position = at;
        obj.AddComponent<NavObstacle>().size = size;
    }
}
