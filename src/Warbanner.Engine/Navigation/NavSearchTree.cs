using System.Numerics;

namespace Warbanner.Engine.Navigation;

/// <summary>
/// A* grown backwards from one goal cell over the grid's eight neighbours, in whole-number costs (5 straight,
/// 7 diagonal) with the matching octile distance as its heuristic, so the open list is a ring of buckets with
/// constant-time push and pop. The tree can be paused when the frame's budget runs out and resumed later, and it
/// can be aimed at a new start: with a consistent heuristic every closed cell already knows its shortest way to
/// the goal, so units ordered to the same place share one search.
/// </summary>
internal sealed class NavSearchTree
{
    private const int Straight = 5;
    private const int Diagonal = 7;
    private const int None = -1;

    // A new start this close to the one the open list is sorted for is reached by carrying on as sorted: any
    // consistent heuristic closes cells at their true cost, so only the number of cells expanded changes.
    private const int LazyAimCells = 16;

    private NavGrid grid;
    private readonly Node[] nodes;
    private readonly int[] buckets;
    private readonly int bucketMask;
    private int[] entryCell;
    private int[] entryNext;
    private int freeEntry = None;
    private int entryCount;
    private int queued;
    private int lowest;
    private int highest;
    private int generation;
    private int targetX;
    private int targetZ;

    public NavSearchTree(NavGrid grid)
    {
        this.grid = grid;
        var n = grid.PaddedCellCount;
        nodes = new Node[n];
        entryCell = new int[Math.Max(256, n / 4)];
        entryNext = new int[entryCell.Length];

        // Open totals never spread wider than two heuristic spans (less after a re-aim), so a ring this large
        // never holds two different totals in one bucket.
        var span = (2 * Diagonal * (Math.Max(grid.Width, grid.Height) + 2)) + (4 * Diagonal);
        var size = 1;
        while (size < span)
        {
            size <<= 1;
        }

        buckets = new int[size];
        bucketMask = size - 1;
        Array.Fill(buckets, None);
        GoalCell = None;
        Target = None;
    }

    public int GoalCell { get; private set; }

    public int Target { get; private set; }

    public long LastUsed { get; set; }

    /// <summary>Cells expanded since this tree was created, for the benchmark and tests.</summary>
    public long Expanded { get; private set; }

    /// <summary>How many paths pulled tight through this search are kept for neighbours to join.</summary>
    public const int KeptPaths = 16;

    private readonly NavPath[] pulled = NewPaths();
    private readonly Vector2[] pulledFrom = new Vector2[KeptPaths];
    private int pulledCount;
    private int pulledNext;

    /// <summary>The kept path that began nearest <paramref name="from"/>, or null.</summary>
    public NavPath? NearestPulled(Vector2 from, float within)
    {
        NavPath? best = null;
        var bestSq = within * within;
        for (var i = 0; i < pulledCount; i++)
        {
            var d = Vector2.DistanceSquared(from, pulledFrom[i]);
            if (d <= bestSq)
            {
                bestSq = d;
                best = pulled[i];
            }
        }

        return best;
    }

    public void KeepPulled(Vector2 from, NavPath path, int skip)
    {
        var slot = pulledNext;
        pulledNext = (pulledNext + 1) % KeptPaths;
        pulledCount = Math.Max(pulledCount, pulledNext == 0 ? KeptPaths : pulledNext);
        pulledFrom[slot] = from;
        var kept = pulled[slot];
        kept.Clear();
        for (var i = skip; i < path.Count; i++)
        {
            var c = path[i];
            kept.Add(new Vector2(c.X, c.Z), c.Y);
        }
    }

    /// <summary>True when this tree's memory fits <paramref name="other"/> as well (same width and depth).</summary>
    public bool Fits(NavGrid other) => other.Width == grid.Width && other.Height == grid.Height;

    /// <summary>Moves the tree onto a fresh bake of the same size, forgetting what it knew.</summary>
    public void Rebind(NavGrid other)
    {
        grid = other;
        generation++;
        ClearOpen();
        Forget();
    }

    public void Forget()
    {
        GoalCell = None;
        LastUsed = 0;
        ForgetPulled();
    }

    public void Reset(int goalCell)
    {
        // Two marks per search: reached (2g) and closed (2g + 1); older searches' marks read as unseen.
        generation++;
        ClearOpen();
        GoalCell = goalCell;
        Target = goalCell;
        ForgetPulled();
        targetX = grid.XOf(goalCell);
        targetZ = grid.ZOf(goalCell);
        nodes[goalCell] = new Node { Cost = 0, Parent = None, Mark = Reached };
        lowest = 0;
        highest = 0;
        Push(goalCell, 0);
    }

    public bool IsClosed(int cell) => nodes[cell].Mark == Closed;

    public int ParentOf(int cell) => nodes[cell].Parent;

    private int Reached => 2 * generation;

    private int Closed => (2 * generation) + 1;

    /// <summary>Turns the search toward a new start; the open cells are re-sorted by the new heuristic.</summary>
    public void Aim(int target)
    {
        if (target == Target)
        {
            return;
        }

        Target = target;
        var x = grid.XOf(target);
        var z = grid.ZOf(target);
        if (Math.Abs(x - targetX) <= LazyAimCells && Math.Abs(z - targetZ) <= LazyAimCells)
        {
            return;
        }

        targetX = x;
        targetZ = z;

        // Unhook every queued entry into one chain, then file each again under its new total.
        var chain = None;
        for (var f = lowest; f <= highest && queued > 0; f++)
        {
            var b = f & bucketMask;
            var e = buckets[b];
            while (e != None)
            {
                var next = entryNext[e];
                entryNext[e] = chain;
                chain = e;
                e = next;
            }

            buckets[b] = None;
        }

        queued = 0;
        lowest = int.MaxValue;
        highest = 0;
        while (chain != None)
        {
            var next = entryNext[chain];
            var cell = entryCell[chain];
            if (nodes[cell].Mark == Closed)
            {
                Free(chain);
            }
            else
            {
                var f = nodes[cell].Cost + Heuristic(grid.XOf(cell), grid.ZOf(cell));
                lowest = Math.Min(lowest, f);
                highest = Math.Max(highest, f);
                File(chain, f);
            }

            chain = next;
        }

        if (queued == 0)
        {
            lowest = 0;
        }
    }

    /// <summary>
    /// Expands until the target is closed (true), the open list is empty (false, done), or
    /// <paramref name="budget"/> cells have been expanded (false, not done); each expansion takes one from it.
    /// Counting work rather than time keeps a battle the same on every machine.
    /// </summary>
    public bool Run(ref int budget, out bool done)
    {
        var stride = grid.Stride;
        var walkable = grid.WalkableCells;
        var cells = nodes;
        var closedMark = Closed;
        var reached = Reached;
        Span<int> offsets = [1, -1, stride, -stride, stride + 1, stride - 1, -stride + 1, -stride - 1];
        Span<int> stepX = [1, -1, 0, 0, 1, -1, 1, -1];
        Span<int> stepZ = [0, 0, 1, -1, 1, 1, -1, -1];
        while (queued > 0)
        {
            if (cells[Target].Mark == closedMark)
            {
                done = true;
                return true;
            }

            if (budget <= 0)
            {
                done = false;
                return false;
            }

            // Popped in place: the lowest non-empty bucket, newest entry first.
            while (buckets[lowest & bucketMask] == None)
            {
                lowest++;
            }

            var top = lowest & bucketMask;
            var popped = buckets[top];
            buckets[top] = entryNext[popped];
            queued--;
            var c = entryCell[popped];
            entryNext[popped] = freeEntry;
            freeEntry = popped;
            if (cells[c].Mark == closedMark)
            {
                // An older entry of a cell that was since reached more cheaply.
                continue;
            }

            cells[c].Mark = closedMark;
            Expanded++;
            budget--;
            var gc = cells[c].Cost;
            var row = c / stride;
            var x = c - (row * stride) - 1;
            var z = row - 1;
            for (var k = 0; k < 8; k++)
            {
                var next = c + offsets[k];
                if (!walkable[next])
                {
                    continue;
                }

                int g;
                if (k < 4)
                {
                    g = gc + Straight;
                }
                else
                {
                    // Diagonal steps only past two open sides, so bodies never squeeze between blocked corners.
                    if (!walkable[c + stepX[k]] || !walkable[c + (stepZ[k] * stride)])
                    {
                        continue;
                    }

                    g = gc + Diagonal;
                }

                ref var node = ref cells[next];
                if (node.Mark >= reached && (g >= node.Cost || node.Mark != reached))
                {
                    continue;
                }

                node.Mark = reached;
                node.Cost = g;
                node.Parent = c;

                Push(next, g + Heuristic(x + stepX[k], z + stepZ[k]));
            }
        }

        done = true;
        return cells[Target].Mark == closedMark;
    }

    private static NavPath[] NewPaths()
    {
        var paths = new NavPath[KeptPaths];
        for (var i = 0; i < paths.Length; i++)
        {
            paths[i] = new NavPath();
        }

        return paths;
    }

    private void ForgetPulled()
    {
        pulledCount = 0;
        pulledNext = 0;
    }

    private int Heuristic(int x, int z)
    {
        var dx = Math.Abs(x - targetX);
        var dz = Math.Abs(z - targetZ);
        return dx > dz ? (Straight * (dx - dz)) + (Diagonal * dz) : (Straight * (dz - dx)) + (Diagonal * dx);
    }

    private void Push(int cell, int f)
    {
        int e;
        if (freeEntry != None)
        {
            e = freeEntry;
            freeEntry = entryNext[e];
        }
        else
        {
            if (entryCount == entryCell.Length)
            {
                Array.Resize(ref entryCell, entryCount * 2);
                Array.Resize(ref entryNext, entryCount * 2);
            }

            e = entryCount++;
        }

        entryCell[e] = cell;
        if (f < lowest)
        {
            lowest = f;
        }

        if (f > highest)
        {
            highest = f;
        }

        File(e, f);
    }

    private void File(int e, int f)
    {
        var b = f & bucketMask;
        entryNext[e] = buckets[b];
        buckets[b] = e;
        queued++;
    }

    private void Free(int e)
    {
        entryNext[e] = freeEntry;
        freeEntry = e;
    }

    private void ClearOpen()
    {
        if (queued > 0)
        {
            Array.Fill(buckets, None);
        }

        queued = 0;
        entryCount = 0;
        freeEntry = None;
    }

    private struct Node
    {
        public int Cost;
        public int Parent;
        public int Mark;
    }
}
