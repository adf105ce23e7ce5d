using System.Numerics;

namespace Warbanner.Engine.Navigation;

/// <summary>
/// Turns a start and a goal into corners on one baked grid: snaps both onto walkable ground in one connected
/// region, walks straight when the way is clear, and otherwise searches and pulls the cell path tight.
/// Searches are kept per goal cell, so a crowd ordered to one place pays for one search.
/// </summary>
internal sealed class NavPathfinder
{
    private const int MaxTrees = 8;

    private readonly NavGrid grid;
    private readonly NavSearchTree?[] trees = new NavSearchTree?[MaxTrees];
    private int[] cells = new int[256];
    private long useClock;

    public NavPathfinder(NavGrid grid)
    {
        this.grid = grid;
    }

    public NavGrid Grid => grid;

    /// <summary>Searches begun from scratch (a goal cell no kept search covers).</summary>
    public long Searches { get; private set; }

    /// <summary>Cells taken off the open list by all searches.</summary>
    public long CellsExpanded { get; private set; }

    /// <summary>
    /// Writes the corners from <paramref name="from"/> to <paramref name="to"/> (or to the nearest point that can be
    /// reached) into <paramref name="path"/>. A deadline of 0 lets the search run to the end.
    /// </summary>
    public NavPathStatus Compute(Vector3 from, Vector3 to, long deadline, NavPath path)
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

        var tree = TreeFor(goalCell);
        if (!tree.IsClosed(startCell))
        {
            tree.Aim(startCell);
            var before = tree.Expanded;
            tree.Run(deadline, out var done);
            CellsExpanded += tree.Expanded - before;
            if (!done)
            {
                path.Clear();
                return NavPathStatus.OutOfTime;
            }
        }

        var count = CollectCells(tree, startCell, goalCell);
        PullTight(a, b, count, to.Y, path);
        path.Finish();
        return NavPathStatus.Found;
    }

    private NavSearchTree TreeFor(int goalCell)
    {
        useClock++;
        var oldest = 0;
        for (var i = 0; i < trees.Length; i++)
        {
            var tree = trees[i];
            if (tree is null)
            {
                tree = new NavSearchTree(grid);
                trees[i] = tree;
                return Begin(tree, goalCell);
            }

            if (tree.GoalCell == goalCell)
            {
                tree.LastUsed = useClock;
                return tree;
            }

            if (tree.LastUsed < trees[oldest]!.LastUsed)
            {
                oldest = i;
            }
        }

        return Begin(trees[oldest]!, goalCell);
    }

    private NavSearchTree Begin(NavSearchTree tree, int goalCell)
    {
        tree.Reset(goalCell);
        tree.LastUsed = useClock;
        Searches++;
        return tree;
    }

    // Every closed cell's parent is one step nearer the goal, so the chain from the start ends there.
    private int CollectCells(NavSearchTree tree, int startCell, int goalCell)
    {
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

    // Greedy line-of-sight smoothing: from each corner, gallop along the cell path to the farthest point still in
    // sight, then narrow down by halving. Every segment written has been checked, so the result is always walkable.
    private void PullTight(Vector2 start, Vector2 goal, int count, float height, NavPath path)
    {
        var last = count - 1;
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
