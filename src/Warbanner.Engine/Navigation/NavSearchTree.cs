using System.Diagnostics;

namespace Warbanner.Engine.Navigation;

/// <summary>
/// A* grown backwards from one goal cell. The tree can be paused when the frame's budget runs out and
/// resumed later, and it can be aimed at a new start: with a consistent heuristic every closed cell
/// already knows its shortest way to the goal, so units ordered to the same place share one search.
/// </summary>
internal sealed class NavSearchTree
{
    private const float Diagonal = 1.41421356f;
    private const int ClockCheckInterval = 64;

    private readonly NavGrid _grid;
    private readonly float[] _g;
    private readonly int[] _parent;
    private readonly int[] _seen;
    private readonly int[] _closed;
    private readonly int[] _heapSlot;
    private readonly int[] _heapCell;
    private readonly float[] _heapF;
    private int _heapCount;
    private int _generation;
    private int _targetX;
    private int _targetZ;

    public NavSearchTree(NavGrid grid)
    {
        _grid = grid;
        int n = grid.PaddedCellCount;
        _g = new float[n];
        _parent = new int[n];
        _seen = new int[n];
        _closed = new int[n];
        _heapSlot = new int[n];
        _heapCell = new int[n];
        _heapF = new float[n];
        GoalCell = -1;
        Target = -1;
    }

    public int GoalCell { get; private set; }

    public int Target { get; private set; }

    public long LastUsed { get; set; }

    /// <summary>Cells expanded since this tree was created, for the benchmark and tests.</summary>
    public long Expanded { get; private set; }

    public void Reset(int goalCell)
    {
        _generation++;
        GoalCell = goalCell;
        Target = goalCell;
        _targetX = _grid.XOf(goalCell);
        _targetZ = _grid.ZOf(goalCell);
        _heapCount = 0;
        _g[goalCell] = 0f;
        _parent[goalCell] = -1;
        _seen[goalCell] = _generation;
        Push(goalCell, 0f);
    }

    public bool IsClosed(int cell) => _closed[cell] == _generation;

    public int ParentOf(int cell) => _parent[cell];

    /// <summary>Shortest distance in cells from a closed cell to the goal.</summary>
    public float CostOf(int cell) => _g[cell];

    public void Aim(int target)
    {
        if (target == Target)
        {
            return;
        }

        Target = target;
        _targetX = _grid.XOf(target);
        _targetZ = _grid.ZOf(target);
        for (int i = 0; i < _heapCount; i++)
        {
            int c = _heapCell[i];
            _heapF[i] = _g[c] + Heuristic(_grid.XOf(c), _grid.ZOf(c));
        }

        for (int i = (_heapCount / 2) - 1; i >= 0; i--)
        {
            SiftDown(i);
        }
    }

    /// <summary>
    /// Expands until the target is closed (true), the open list is empty (false, done), or the clock passes
    /// <paramref name="deadline"/> (false, not done). A deadline of 0 means no limit.
    /// </summary>
    public bool Run(long deadline, out bool done)
    {
        int stride = _grid.Stride;
        int sinceCheck = 0;
        while (_heapCount > 0)
        {
            if (IsClosed(Target))
            {
                done = true;
                return true;
            }

            if (deadline != 0 && ++sinceCheck >= ClockCheckInterval)
            {
                sinceCheck = 0;
                if (Stopwatch.GetTimestamp() >= deadline)
                {
                    done = false;
                    return false;
                }
            }

            int c = PopMin();
            _closed[c] = _generation;
            Expanded++;
            float gc = _g[c];
            int x = _grid.XOf(c), z = _grid.ZOf(c);
            bool e = _grid.IsWalkableIndex(c + 1);
            bool w = _grid.IsWalkableIndex(c - 1);
            bool n = _grid.IsWalkableIndex(c + stride);
            bool s = _grid.IsWalkableIndex(c - stride);
            if (e)
            {
                Relax(c + 1, c, gc + 1f, x + 1, z);
            }

            if (w)
            {
                Relax(c - 1, c, gc + 1f, x - 1, z);
            }

            if (n)
            {
                Relax(c + stride, c, gc + 1f, x, z + 1);
            }

            if (s)
            {
                Relax(c - stride, c, gc + 1f, x, z - 1);
            }

            if (e && n)
            {
                RelaxDiagonal(c + stride + 1, c, gc + Diagonal, x + 1, z + 1);
            }

            if (w && n)
            {
                RelaxDiagonal(c + stride - 1, c, gc + Diagonal, x - 1, z + 1);
            }

            if (e && s)
            {
                RelaxDiagonal(c - stride + 1, c, gc + Diagonal, x + 1, z - 1);
            }

            if (w && s)
            {
                RelaxDiagonal(c - stride - 1, c, gc + Diagonal, x - 1, z - 1);
            }
        }

        done = true;
        return IsClosed(Target);
    }

    private void RelaxDiagonal(int next, int from, float g, int x, int z)
    {
        if (_grid.IsWalkableIndex(next))
        {
            Relax(next, from, g, x, z);
        }
    }

    private void Relax(int next, int from, float g, int x, int z)
    {
        if (_seen[next] != _generation)
        {
            _seen[next] = _generation;
            _g[next] = g;
            _parent[next] = from;
            Push(next, g + Heuristic(x, z));
            return;
        }

        if (g >= _g[next] - 1e-5f || _closed[next] == _generation)
        {
            return;
        }

        float old = _g[next];
        _g[next] = g;
        _parent[next] = from;
        int slot = _heapSlot[next];
        _heapF[slot] -= old - g;
        SiftUp(slot);
    }

    private float Heuristic(int x, int z)
    {
        int dx = Math.Abs(x - _targetX);
        int dz = Math.Abs(z - _targetZ);
        return dx > dz ? dx + ((Diagonal - 1f) * dz) : dz + ((Diagonal - 1f) * dx);
    }

    private void Push(int cell, float f)
    {
        int i = _heapCount++;
        _heapCell[i] = cell;
        _heapF[i] = f;
        _heapSlot[cell] = i;
        SiftUp(i);
    }

    private int PopMin()
    {
        int top = _heapCell[0];
        _heapCount--;
        if (_heapCount > 0)
        {
            Move(_heapCount, 0);
            SiftDown(0);
        }

        return top;
    }

    // Among equal totals the cell nearer the target (larger g) goes first, which keeps the search narrow.
    private bool Before(int a, int b)
    {
        float fa = _heapF[a], fb = _heapF[b];
        if (fa != fb)
        {
            return fa < fb;
        }

        return _g[_heapCell[a]] > _g[_heapCell[b]];
    }

    private void SiftUp(int i)
    {
        int cell = _heapCell[i];
        float f = _heapF[i];
        while (i > 0)
        {
            int p = (i - 1) >> 1;
            _heapCell[i] = cell;
            _heapF[i] = f;
            if (!Before(i, p))
            {
                break;
            }

            Move(p, i);
            i = p;
        }

        _heapCell[i] = cell;
        _heapF[i] = f;
        _heapSlot[cell] = i;
    }

    private void SiftDown(int i)
    {
        while (true)
        {
            int l = (2 * i) + 1;
            if (l >= _heapCount)
            {
                return;
            }

            int r = l + 1;
            int m = r < _heapCount && Before(r, l) ? r : l;
            if (!Before(m, i))
            {
                return;
            }

            Swap(i, m);
            i = m;
        }
    }

    private void Move(int from, int to)
    {
        int cell = _heapCell[from];
        _heapCell[to] = cell;
        _heapF[to] = _heapF[from];
        _heapSlot[cell] = to;
    }

    private void Swap(int a, int b)
    {
        int ca = _heapCell[a];
        float fa = _heapF[a];
        Move(b, a);
        _heapCell[b] = ca;
        _heapF[b] = fa;
        _heapSlot[ca] = b;
    }
}
