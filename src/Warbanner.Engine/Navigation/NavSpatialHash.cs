using System.Numerics;

namespace Warbanner.Engine.Navigation;

/// <summary>
/// Buckets agents by ground cell once per frame (a counting sort, no allocation once warm) so each agent meets
/// only those in the nine cells around it. The cells cover the agents' bounding box; when the crowd spreads very
/// wide the cells grow so the table stays a small multiple of the crowd.
/// </summary>
internal sealed class NavSpatialHash
{
    private const int MinCells = 32768;

    private int[] bucketStart = new int[MinCells + 1];
    private int[] cursor = new int[MinCells + 1];
    private int[] members = new int[64];
    private int[] cellOf = new int[64];
    private Vector2 origin;
    private float cellSize = 1f;
    private int columns;
    private int rows;

    /// <summary>Makes room for <paramref name="count"/> agents.</summary>
    public void Reserve(int count)
    {
        if (members.Length < count)
        {
            members = new int[count];
            cellOf = new int[count];
        }
    }

    public void Build(ReadOnlySpan<Vector3> positions, float minCellSize)
    {
        var count = positions.Length;
        if (members.Length < count)
        {
            members = new int[count * 2];
            cellOf = new int[count * 2];
        }

        if (count == 0)
        {
            columns = 0;
            rows = 0;
            return;
        }

        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        for (var i = 0; i < count; i++)
        {
            var p = new Vector2(positions[i].X, positions[i].Z);
            min = Vector2.Min(min, p);
            max = Vector2.Max(max, p);
        }

        var cap = Math.Max(MinCells, count * 4);
        var extent = max - min;
        cellSize = MathF.Max(minCellSize, 1e-3f);
        while (((long)((extent.X / cellSize) + 1) * (long)((extent.Y / cellSize) + 1)) > cap)
        {
            cellSize *= 2f;
        }

        origin = min;
        columns = (int)(extent.X / cellSize) + 1;
        rows = (int)(extent.Y / cellSize) + 1;
        var cellCount = columns * rows;
        if (bucketStart.Length < cellCount + 1)
        {
            bucketStart = new int[Math.Max(cellCount + 1, bucketStart.Length * 2)];
            cursor = new int[bucketStart.Length];
        }

        Array.Clear(bucketStart, 0, cellCount + 1);
        for (var i = 0; i < count; i++)
        {
            var c = CellOf(positions[i]);
            cellOf[i] = c;
            bucketStart[c + 1]++;
        }

        for (var c = 0; c < cellCount; c++)
        {
            bucketStart[c + 1] += bucketStart[c];
            cursor[c] = bucketStart[c];
        }

        // Filled in agent order, so separation comes out the same on every run.
        for (var i = 0; i < count; i++)
        {
            members[cursor[cellOf[i]]++] = i;
        }
    }

    /// <summary>The column and row of the cell under a point, clamped to the table.</summary>
    public void CellCoords(Vector3 p, out int column, out int row)
    {
        column = Math.Clamp((int)((p.X - origin.X) / cellSize), 0, columns - 1);
        row = Math.Clamp((int)((p.Z - origin.Y) / cellSize), 0, rows - 1);
    }

    /// <summary>The rows and columns of the nine cells around the one under a point, clamped to the table.</summary>
    public void Neighbourhood(Vector3 p, out int firstRow, out int lastRow, out int firstColumn, out int lastColumn)
    {
        CellCoords(p, out var column, out var row);
        firstRow = Math.Max(row - 1, 0);
        lastRow = Math.Min(row + 1, rows - 1);
        firstColumn = Math.Max(column - 1, 0);
        lastColumn = Math.Min(column + 1, columns - 1);
    }

    public int Columns => columns;

    public int Rows => rows;

    /// <summary>Every agent's index in the positions handed to <see cref="Build"/>, in cell order.</summary>
    public ReadOnlySpan<int> Members => members;

    /// <summary>
    /// Where the cells from <paramref name="firstColumn"/> to <paramref name="lastColumn"/> of a row lie in
    /// <see cref="Members"/>: side by side, so one run from <paramref name="from"/> to before <paramref name="to"/>.
    /// </summary>
    public void RowRun(int row, int firstColumn, int lastColumn, out int from, out int to)
    {
        var c = row * columns;
        from = bucketStart[c + firstColumn];
        to = bucketStart[c + lastColumn + 1];
    }

    private int CellOf(Vector3 p)
    {
        CellCoords(p, out var column, out var row);
        return (row * columns) + column;
    }
}
