using System.Numerics;

namespace Warbanner.Engine.Navigation;

/// <summary>
/// Turns a start and a goal into corners on one baked grid: snaps both onto walkable ground in one connected
/// region, walks straight when the way is clear, and otherwise searches and pulls the cell path tight.
/// Searches are kept per goal cell, so a crowd ordered to one place pays for one search.
/// </summary>
internal sealed class NavPathfinder
{
    private const int MaxTrees = 16;
    private const int ShareCells = 12;
    private const float GraftRadius = 10f;

    private readonly NavGrid grid;
    private readonly NavSearchTree[] trees = new NavSearchTree[MaxTrees];
    private int[] cells = new int[256];
    private long useClock;

    /// <summary>
    /// A path finder for a new bake. The searches' memory is made here, at load time, so no frame pays for it (or for
    /// the collection it may cause); a rebake of the same size mid-battle (a castle falls) reuses the old one's.
    /// </summary>
    public NavPathfinder(NavGrid grid, NavPathfinder? previous = null)
    {
        this.grid = grid;
        for (var i = 0; i < trees.Length; i++)
        {
            var old = previous?.trees[i];
            if (old is not null && old.Fits(grid))
            {
                old.Rebind(grid);
                trees[i] = old;
            }
            else
            {
                trees[i] = new NavSearchTree(grid);
            }
        }

        if (previous is not null && previous.cells.Length > cells.Length)
        {
            cells = previous.cells;
        }
    }

    public NavGrid Grid => grid;

    /// <summary>Searches begun from scratch (a goal cell no kept search covers).</summary>
    public long Searches { get; private set; }

    /// <summary>Paths made by joining the last path pulled through the same search.</summary>
    public long Grafts { get; private set; }

    /// <summary>Cells taken off the open list by all searches.</summary>
    public long CellsExpanded { get; private set; }

    /// <summary>
    /// Writes the corners from <paramref name="from"/> to <paramref name="to"/> (or to the nearest point that can be
    /// reached) into <paramref name="path"/>, expanding at most <paramref name="budget"/> cells (what is used is
    /// taken from it); a search cut short carries on at the next call for the same goal.
    /// </summary>
    public NavPathStatus Compute(Vector3 from, Vector3 to, NavPath path)
    {
        var unlimited = int.MaxValue;
        return Compute(from, to, ref unlimited, path);
    }

    /// <summary>Like <see cref="Compute(Vector3, Vector3, NavPath)"/>, within a budget of expanded cells.</summary>
    public NavPathStatus Compute(Vector3 from, Vector3 to, ref int budget, NavPath path)
    {
        path.Clear();
        var a = new Vector2(from.X, from.Z);
        var b = new Vector2(to.X, to.Z);
        var startCell = grid.CellIndexOf(a);
        if (!grid.IsWalkableIndex(startCell))
        {
            // Pushed into a wall or placed off the field: first step back onto the ground.
            if (!grid.TryNearestWalkable(a, 0, float.MaxValue, out a))
            {
                return NavPathStatus.NoPath;
            }

            path.Add(a, to.Y);
            startCell = grid.CellIndexOf(a);
        }

        var region = grid.RegionOfIndex(startCell);
        var goalCell = grid.CellIndexOf(b);
        if (!grid.IsWalkableIndex(goalCell) || grid.RegionOfIndex(goalCell) != region)
        {
            // Inside an obstacle or beyond a wall nobody can pass: the nearest ground this agent can reach.
            grid.TryNearestWalkable(b, region, float.MaxValue, out b);
            goalCell = grid.CellIndexOf(b);
        }

        if (grid.LineOfSight(a, b))
        {
            path.Add(b, to.Y);
            path.Finish();
            return NavPathStatus.Found;
        }

        var tree = TreeFor(goalCell, b);
        if (TryGraft(tree, a, b, to.Y, path))
        {
            return NavPathStatus.Found;
        }

        if (!tree.IsClosed(startCell))
        {
            tree.Aim(startCell);
            var before = tree.Expanded;
            tree.Run(ref budget, out var done);
            CellsExpanded += tree.Expanded - before;
            if (!done)
            {
                path.Clear();
                return NavPathStatus.OutOfBudget;
            }
        }

        var count = CollectCells(tree, startCell);
        var corners = path.Count;
        PullTight(a, b, count, to.Y, path);
        path.Finish();
        tree.KeepPulled(a, path, corners);
        return NavPathStatus.Found;
    }

    // A unit standing near one lately pulled through this search joins that path at the farthest of its corners
    // it can see, then follows it to the end; the last leg goes to its own goal. Every leg written is checked.
    private bool TryGraft(NavSearchTree tree, Vector2 start, Vector2 goal, float height, NavPath path)
    {
        var pulled = tree.NearestPulled(start, GraftRadius);
        var m = pulled?.Count ?? 0;
        if (pulled is null || m < 2)
        {
            return false;
        }

        var lastTurn = Flat(pulled[m - 2]);
        if (!grid.LineOfSight(lastTurn, goal))
        {
            return false;
        }

        for (var k = m - 2; k >= 0; k--)
        {
            if (!grid.LineOfSight(start, Flat(pulled[k])))
            {
                continue;
            }

            for (var i = k; i < m - 1; i++)
            {
                path.Add(Flat(pulled[i]), height);
            }

            path.Add(goal, height);
            path.Finish();
            Grafts++;
            return true;
        }

        return false;
    }

    private static Vector2 Flat(Vector3 v) => new(v.X, v.Z);

    // A kept search whose goal lies a few cells from this one, in plain sight of it, serves as well: the path is
    // pulled tight onto the real goal at the end. Units sent to spots around one enemy share one search.
    /// <summary>Drops every kept search, so the next query starts cold (the benchmark measures that case).</summary>
    internal void ForgetSearches()
    {
        for (var i = 0; i < trees.Length; i++)
        {
            trees[i].Forget();
        }
    }

    private NavSearchTree TreeFor(int goalCell, Vector2 goal)
    {
        useClock++;
        var oldest = 0;
        NavSearchTree? near = null;
        for (var i = 0; i < trees.Length; i++)
        {
            var tree = trees[i];
            if (tree.GoalCell == goalCell)
            {
                tree.LastUsed = useClock;
                return tree;
            }

            if (near is null && tree.GoalCell >= 0 && IsNear(tree.GoalCell, goalCell) && grid.LineOfSight(goal, grid.CellCenter(tree.GoalCell)))
            {
                near = tree;
            }

            if (tree.LastUsed < trees[oldest].LastUsed)
            {
                oldest = i;
            }
        }

        if (near is not null)
        {
            near.LastUsed = useClock;
            return near;
        }

        return Begin(trees[oldest], goalCell);
    }

    private bool IsNear(int a, int b) =>
        Math.Abs(grid.XOf(a) - grid.XOf(b)) <= ShareCells && Math.Abs(grid.ZOf(a) - grid.ZOf(b)) <= ShareCells;

    private NavSearchTree Begin(NavSearchTree tree, int goalCell)
    {
        tree.Reset(goalCell);
        tree.LastUsed = useClock;
        Searches++;
        return tree;
    }

    // Every closed cell's parent is one step nearer the search's goal, so the chain from the start ends there.
    private int CollectCells(NavSearchTree tree, int startCell)
    {
        var goalCell = tree.GoalCell;
        var count = 0;
        var c = startCell;
        while (true)
        {
            if (count == cells.Length)
            {
                Array.Resize(ref cells, count * 2);
            }

            cells[count++] = c;
            if (c == goalCell)
            {
                return count;
            }

            c = tree.ParentOf(c);
        }
    }

    // Greedy line-of-sight smoothing over the cell centres and then the goal: from each corner, gallop along the
    // cell path to the farthest point still in sight, then narrow down by binary search. Neighbouring points always see
    // each other (the goal sees the last cell), so every segment written is walkable.
    private void PullTight(Vector2 start, Vector2 goal, int count, float height, NavPath path)
    {
        var last = count;
        var anchor = start;
        var i = 0;
        while (true)
        {
            if (grid.LineOfSight(anchor, goal))
            {
                path.Add(goal, height);
                return;
            }

            var seen = i;
            var step = 1;
            var blind = Math.Min(last, i + 1);
            while (blind < last && grid.LineOfSight(anchor, PointOf(blind, last, goal)))
            {
                seen = blind;
                step *= 2;
                blind = Math.Min(last, seen + step);
            }

            while (blind - seen > 1)
            {
                var mid = (seen + blind) / 2;
                if (grid.LineOfSight(anchor, PointOf(mid, last, goal)))
                {
                    seen = mid;
                }
                else
                {
                    blind = mid;
                }
            }

            if (seen == i)
            {
                if (i == 0 && anchor != PointOf(0, last, goal))
                {
                    // Cannot see even the next cell from where it stands: go by the middle of its own cell.
                    anchor = PointOf(0, last, goal);
                    path.Add(anchor, height);
                    continue;
                }

                seen = i + 1;
            }

            anchor = PointOf(seen, last, goal);
            if (seen == last)
            {
                path.Add(goal, height);
                return;
            }

            path.Add(anchor, height);
            i = seen;
        }
    }

    private Vector2 PointOf(int k, int last, Vector2 goal) => k == last ? goal : grid.CellCenter(cells[k]);
}
