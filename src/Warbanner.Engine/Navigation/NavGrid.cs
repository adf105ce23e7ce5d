using System.Numerics;

namespace Warbanner.Engine.Navigation;

/// <summary>
/// The battlefield's walkable cells on the ground plane, with connected regions labelled so that a goal
/// nobody can reach is known before any search. Cells are addressed by a padded index: a ring of blocked
/// cells surrounds the field so neighbour lookups never need a bounds check.
/// </summary>
public sealed class NavGrid
{
    private const float BorderInset = 1e-3f;

    private readonly bool[] walkable;
    private readonly int[] regions;
    private readonly int[] fillStack;

    private NavGrid(Vector2 origin, int width, int height, float cellSize, float agentRadius)
    {
        Origin = origin;
        Width = width;
        Height = height;
        CellSize = cellSize;
        AgentRadius = agentRadius;
        Stride = width + 2;
        PaddedCellCount = Stride * (height + 2);
        walkable = new bool[PaddedCellCount];
        regions = new int[PaddedCellCount];
        fillStack = new int[PaddedCellCount];
    }

    public Vector2 Origin { get; }

    public int Width { get; }

    public int Height { get; }

    public float CellSize { get; }

    public float AgentRadius { get; }

    public int RegionCount { get; private set; }

    internal int Stride { get; }

    internal int PaddedCellCount { get; }

    /// <param name="blocked">Ground nobody may stand on whatever stands there (a river's water), asked of every cell's middle.</param>
    public static NavGrid Bake(NavBakeSettings settings, ReadOnlySpan<NavFootprint> obstacles, Func<Vector2, bool>? blocked = null)
    {
        ArgumentNullException.ThrowIfNull(settings);
        if (settings.CellSize <= 0f)
        {
            throw new ArgumentOutOfRangeException(nameof(settings), "Cell size must be positive.");
        }

        Vector2 size = settings.Max - settings.Min;
        int width = Math.Max(1, (int)MathF.Ceiling(size.X / settings.CellSize));
        int height = Math.Max(1, (int)MathF.Ceiling(size.Y / settings.CellSize));
        var grid = new NavGrid(settings.Min, width, height, settings.CellSize, settings.AgentRadius);
        for (int z = 0; z < height; z++)
        {
            for (int x = 0; x < width; x++)
            {
                grid.walkable[grid.Index(x, z)] = blocked is null
                    || !blocked(settings.Min + new Vector2((x + 0.5f) * settings.CellSize, (z + 0.5f) * settings.CellSize));
            }
        }

        foreach (ref readonly NavFootprint obstacle in obstacles)
        {
            grid.Block(obstacle);
        }

        grid.LabelRegions();
        return grid;
    }

    public bool IsWalkable(Vector3 position) => walkable[CellIndexOf(new Vector2(position.X, position.Z))];

    public bool IsWalkableCell(int x, int z) => x >= 0 && z >= 0 && x < Width && z < Height && walkable[Index(x, z)];

    /// <summary>Region label of the cell under a point; 0 off the field or on a blocked cell.</summary>
    public int RegionAt(Vector3 position) => regions[CellIndexOf(new Vector2(position.X, position.Z))];

    /// <summary>
    /// Casts along the ground from <paramref name="from"/> towards <paramref name="to"/>. Returns true when the way
    /// is blocked, with <paramref name="hit"/> at the point where the line enters the first blocked cell.
    /// </summary>
    public bool Raycast(Vector3 from, Vector3 to, out Vector3 hit)
    {
        var a = new Vector2(from.X, from.Z);
        var b = new Vector2(to.X, to.Z);
        if (Trace(a, b, out float t))
        {
            hit = to;
            return false;
        }

        Vector2 p = Vector2.Lerp(a, b, t);
        hit = new Vector3(p.X, from.Y + ((to.Y - from.Y) * t), p.Y);
        return true;
    }

    /// <summary>Nearest walkable point to <paramref name="position"/> within <paramref name="maxDistance"/>, keeping its y.</summary>
    public bool SamplePosition(Vector3 position, float maxDistance, out Vector3 nearest)
    {
        if (TryNearestWalkable(new Vector2(position.X, position.Z), 0, maxDistance, out Vector2 p))
        {
            nearest = new Vector3(p.X, position.Y, p.Y);
            return true;
        }

        nearest = position;
        return false;
    }

    internal bool IsWalkableIndex(int index) => walkable[index];

    /// <summary>The padded walkable flags themselves, for the search's inner loop.</summary>
    internal bool[] WalkableCells => walkable;

    internal int RegionOfIndex(int index) => regions[index];

    internal int Index(int x, int z) => ((z + 1) * Stride) + x + 1;

    internal int XOf(int index) => (index % Stride) - 1;

    internal int ZOf(int index) => (index / Stride) - 1;

    internal int CellIndexOf(Vector2 p)
    {
        float gx = (p.X - Origin.X) / CellSize;
        float gz = (p.Y - Origin.Y) / CellSize;
        if (!(gx >= 0f && gz >= 0f && gx < Width && gz < Height))
        {
            return 0;
        }

        return Index((int)gx, (int)gz);
    }

    internal Vector2 CellCenter(int index) =>
        Origin + new Vector2((XOf(index) + 0.5f) * CellSize, (ZOf(index) + 0.5f) * CellSize);

    /// <summary>True when the straight line from a to b crosses only walkable cells, and never squeezes between two blocked corners.</summary>
    internal bool LineOfSight(Vector2 a, Vector2 b) => Trace(a, b, out _);

    /// <summary>
    /// Nearest point of a walkable cell to <paramref name="p"/> (in <paramref name="region"/> unless it is 0). The answer
    /// lies just inside the cell so it reads back as walkable.
    /// </summary>
    internal bool TryNearestWalkable(Vector2 p, int region, float maxDistance, out Vector2 nearest)
    {
        Vector2 max = Origin + new Vector2(Width * CellSize, Height * CellSize);
        Vector2 q = Vector2.Clamp(p, Origin, max - new Vector2(BorderInset));
        int cx = Math.Clamp((int)((q.X - Origin.X) / CellSize), 0, Width - 1);
        int cz = Math.Clamp((int)((q.Y - Origin.Y) / CellSize), 0, Height - 1);
        float offField = Vector2.Distance(p, q);

        float bestSq = float.MaxValue;
        Vector2 best = default;
        int maxRing = Math.Max(Width, Height);
        for (int ring = 0; ring <= maxRing; ring++)
        {
            float ringNear = (ring - 1) * CellSize;
            if (ring > 1 && ringNear * ringNear > bestSq)
            {
                break;
            }

            if (ringNear + offField > maxDistance)
            {
                break;
            }

            for (int dz = -ring; dz <= ring; dz++)
            {
                bool edgeRow = dz == -ring || dz == ring;
                int step = edgeRow ? 1 : 2 * ring;
                for (int dx = -ring; dx <= ring; dx += Math.Max(step, 1))
                {
                    ConsiderCell(q, cx + dx, cz + dz, region, ref bestSq, ref best);
                }
            }
        }

        if (bestSq == float.MaxValue || MathF.Sqrt(bestSq) + offField > maxDistance)
        {
            nearest = p;
            return false;
        }

        nearest = best;
        return true;
    }

    private void ConsiderCell(Vector2 q, int x, int z, int region, ref float bestSq, ref Vector2 best)
    {
        if (!IsWalkableCell(x, z))
        {
            return;
        }

        int index = Index(x, z);
        if (region != 0 && regions[index] != region)
        {
            return;
        }

        var min = new Vector2(Origin.X + (x * CellSize) + BorderInset, Origin.Y + (z * CellSize) + BorderInset);
        var max = min + new Vector2(CellSize - (2f * BorderInset));
        Vector2 c = Vector2.Clamp(q, min, max);
        float d = Vector2.DistanceSquared(c, q);
        if (d < bestSq)
        {
            bestSq = d;
            best = c;
        }
    }

    // Walks the cells the segment crosses in order. t is the fraction along the segment where the first blocked
    // cell begins, when there is one.
    private bool Trace(Vector2 a, Vector2 b, out float t)
    {
        float gx0 = (a.X - Origin.X) / CellSize, gz0 = (a.Y - Origin.Y) / CellSize;
        float gx1 = (b.X - Origin.X) / CellSize, gz1 = (b.Y - Origin.Y) / CellSize;
        int x = (int)MathF.Floor(gx0), z = (int)MathF.Floor(gz0);
        int endX = (int)MathF.Floor(gx1), endZ = (int)MathF.Floor(gz1);
        t = 0f;
        if (!IsWalkableCell(x, z))
        {
            return false;
        }

        float dx = gx1 - gx0, dz = gz1 - gz0;
        int stepX = dx > 0 ? 1 : -1, stepZ = dz > 0 ? 1 : -1;
        float deltaX = dx != 0f ? MathF.Abs(1f / dx) : float.PositiveInfinity;
        float deltaZ = dz != 0f ? MathF.Abs(1f / dz) : float.PositiveInfinity;
        float nextX = dx > 0 ? (x + 1 - gx0) * deltaX : (gx0 - x) * deltaX;
        float nextZ = dz > 0 ? (z + 1 - gz0) * deltaZ : (gz0 - z) * deltaZ;
        if (dx == 0f)
        {
            nextX = float.PositiveInfinity;
        }

        if (dz == 0f)
        {
            nextZ = float.PositiveInfinity;
        }

        int budget = Math.Abs(endX - x) + Math.Abs(endZ - z);
        const float Tie = 1e-5f;
        while (budget > 0 && (x != endX || z != endZ))
        {
            if (nextX < nextZ - Tie)
            {
                t = nextX;
                x += stepX;
                nextX += deltaX;
                budget--;
            }
            else if (nextZ < nextX - Tie)
            {
                t = nextZ;
                z += stepZ;
                nextZ += deltaZ;
                budget--;
            }
            else
            {
                // Exactly through a corner: both side cells must be open, as for a diagonal step.
                t = nextX;
                if (!IsWalkableCell(x + stepX, z) || !IsWalkableCell(x, z + stepZ))
                {
                    return false;
                }

                x += stepX;
                z += stepZ;
                nextX += deltaX;
                nextZ += deltaZ;
                budget -= 2;
            }

            if (!IsWalkableCell(x, z))
            {
                return false;
            }
        }

        t = 1f;
        return true;
    }

    private void Block(in NavFootprint obstacle)
    {
        NavFootprintGeometry.Bounds(obstacle, AgentRadius, out Vector2 min, out Vector2 max);
        int x0 = Math.Max(0, (int)MathF.Floor((min.X - Origin.X) / CellSize));
        int z0 = Math.Max(0, (int)MathF.Floor((min.Y - Origin.Y) / CellSize));
        int x1 = Math.Min(Width - 1, (int)MathF.Floor((max.X - Origin.X) / CellSize));
        int z1 = Math.Min(Height - 1, (int)MathF.Floor((max.Y - Origin.Y) / CellSize));
        for (int z = z0; z <= z1; z++)
        {
            for (int x = x0; x <= x1; x++)
            {
                int index = Index(x, z);
                if (!walkable[index])
                {
                    continue;
                }

                var cellMin = Origin + new Vector2(x * CellSize, z * CellSize);
                if (NavFootprintGeometry.TouchesCell(obstacle, AgentRadius, cellMin, CellSize))
                {
                    walkable[index] = false;
                }
            }
        }
    }

    // Diagonal steps need both side cells open, so 8-way movement connects exactly what 4-way filling connects.
    private void LabelRegions()
    {
        Array.Clear(regions);
        int label = 0;
        for (int start = 0; start < PaddedCellCount; start++)
        {
            if (!walkable[start] || regions[start] != 0)
            {
                continue;
            }

            label++;
            int top = 0;
            fillStack[top++] = start;
            regions[start] = label;
            while (top > 0)
            {
                int c = fillStack[--top];
                top = Visit(c + 1, label, top);
                top = Visit(c - 1, label, top);
                top = Visit(c + Stride, label, top);
                top = Visit(c - Stride, label, top);
            }
        }

        RegionCount = label;
    }

    private int Visit(int index, int label, int top)
    {
        if (walkable[index] && regions[index] == 0)
        {
            regions[index] = label;
            fillStack[top++] = index;
        }

        return top;
    }
}
