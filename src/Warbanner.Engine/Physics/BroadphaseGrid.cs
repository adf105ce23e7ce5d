using System.Numerics;

namespace Warbanner.Engine.Physics;

/// <summary>
/// A uniform grid of columns over the ground plane: each cell lists the collider slots whose bounds touch it,
/// so a search looks only at its neighbourhood. Cells live in an open-addressed table and are kept once made.
/// Their lists share one store, cut into blocks of 16, 32, 64... slots: a list that outgrows its block moves to
/// one twice as big and leaves the old one to the next cell that needs it. Only the store itself ever grows (fourfold,
/// rarely), so once a battle has filled its busiest cells, filing and unfiling colliders allocates nothing.
/// </summary>
internal sealed class BroadphaseGrid
{
    /// <summary>Bounds wider than this many cells are kept aside in <see cref="Large"/>.</summary>
    public const int MaxSpan = 24;

    private const int CoordinateLimit = 1 << 20;
    private const int InitialTableSize = 1024;

    // Roomy from the start, so the crowd's busiest moments do not grow the lists mid-battle.
    private const int InitialCellCapacity = 16;
    private const int SizeClasses = 26;

    private readonly List<int> large = new();
    private long[] keys = new long[InitialTableSize];
    private int[] cellOfEntry = NewEntries(InitialTableSize);
    // The cells' tables are made at the first new cell with room for a whole field: a 200 by 100 m field of 4 m
    // cells is 1,250 cells, and the arrows that fly past its edge open more. A battle whose fronts first reach a far
    // corner late on would otherwise double them in the middle of a fight.
    private const int InitialCells = 2048;

    // Made at the first filing with a first block for each of those cells (a cell, once walked on, keeps its block);
    // when full it grows fourfold, so a battle reaches its size while its armies gather (a 2,000-unit battle on such
    // a field needs about 33,000 slots) and its busiest minutes later do not grow it again.
    private const int InitialStore = InitialCells * InitialCellCapacity;
    private const int StoreGrowth = 4;

    private int[] store = Array.Empty<int>();
    private int storeUsed;

    // Per block size (16 << k), the first free block; a free block's first slot holds the next one (-1 ends).
    private readonly int[] freeBlocks = NewFreeLists();
    private int[] starts = new int[64];
    private int[] capacities = new int[64];
    private int[] counts = new int[64];
    private int cellCount;
    private float cellSize;
    private float inverseCellSize;

    public BroadphaseGrid(float cellSize)
    {
        CellSize = cellSize;
    }

    public float CellSize
    {
        get => cellSize;
        set
        {
            cellSize = value;
            inverseCellSize = 1f / value;
        }
    }

    /// <summary>Slots of colliders too big to file by cell; every search tests them.</summary>
    public List<int> Large => large;

    /// <summary>The cells that were ever used, so a ray knows where to stop.</summary>
    public int MinX { get; private set; } = int.MaxValue;

    public int MinZ { get; private set; } = int.MaxValue;

    public int MaxX { get; private set; } = int.MinValue;

    public int MaxZ { get; private set; } = int.MinValue;

    public bool IsEmpty => MinX > MaxX;

    public CellRange RangeOf(Vector3 min, Vector3 max)
    {
        if (!float.IsFinite(min.X) || !float.IsFinite(min.Z) || !float.IsFinite(max.X) || !float.IsFinite(max.Z) ||
            !float.IsFinite(min.Y) || !float.IsFinite(max.Y))
        {
            return CellRange.None;
        }

        var minX = Cell(min.X);
        var minZ = Cell(min.Z);
        var maxX = Cell(max.X);
        var maxZ = Cell(max.Z);
        var large = maxX - minX >= MaxSpan || maxZ - minZ >= MaxSpan;
        return new CellRange(minX, minZ, maxX, maxZ, large, true);
    }

    public int Cell(float coordinate) => Math.Clamp((int)MathF.Floor(coordinate * inverseCellSize), -CoordinateLimit, CoordinateLimit);

    public void Add(int slot, in CellRange range)
    {
        if (!range.Filed)
        {
            return;
        }

        if (range.Large)
        {
            large.Add(slot);
            return;
        }

        for (var x = range.MinX; x <= range.MaxX; x++)
        {
            for (var z = range.MinZ; z <= range.MaxZ; z++)
            {
                var cell = FindOrAddCell(x, z);
                if (counts[cell] == capacities[cell])
                {
                    MoveToBiggerBlock(cell);
                }

                store[starts[cell] + counts[cell]++] = slot;
            }
        }
    }

    public void Remove(int slot, in CellRange range)
    {
        if (!range.Filed)
        {
            return;
        }

        if (range.Large)
        {
            var index = large.IndexOf(slot);
            if (index >= 0)
            {
                large[index] = large[^1];
                large.RemoveAt(large.Count - 1);
            }

            return;
        }

        for (var x = range.MinX; x <= range.MaxX; x++)
        {
            for (var z = range.MinZ; z <= range.MaxZ; z++)
            {
                var cell = FindCell(x, z);
                if (cell < 0)
                {
                    continue;
                }

                var start = starts[cell];
                var count = counts[cell];
                for (var i = start; i < start + count; i++)
                {
                    if (store[i] == slot)
                    {
                        store[i] = store[start + count - 1];
                        counts[cell] = count - 1;
                        break;
                    }
                }
            }
        }
    }

    /// <summary>The slots filed in a cell, or an empty span when the cell was never used.</summary>
    public ReadOnlySpan<int> Items(int x, int z)
    {
        var cell = FindCell(x, z);
        return cell < 0 ? ReadOnlySpan<int>.Empty : new ReadOnlySpan<int>(store, starts[cell], counts[cell]);
    }

    public void Clear()
    {
        large.Clear();
        Array.Fill(cellOfEntry, -1);
        Array.Fill(freeBlocks, -1);
        storeUsed = 0;
        cellCount = 0;
        MinX = MinZ = int.MaxValue;
        MaxX = MaxZ = int.MinValue;
    }

    private static int[] NewFreeLists()
    {
        var lists = new int[SizeClasses];
        Array.Fill(lists, -1);
        return lists;
    }

    private static int SizeClassOf(int capacity) => System.Numerics.BitOperations.Log2((uint)(capacity / InitialCellCapacity));

    private void MoveToBiggerBlock(int cell)
    {
        var capacity = capacities[cell];
        var sizeClass = SizeClassOf(capacity);
        var block = TakeBlock(sizeClass + 1);
        var old = starts[cell];
        Array.Copy(store, old, store, block, counts[cell]);
        store[old] = freeBlocks[sizeClass];
        freeBlocks[sizeClass] = old;
        starts[cell] = block;
        capacities[cell] = capacity * 2;
    }

    // A free block of the size class, else a new one at the end of the store (which grows when full).
    private int TakeBlock(int sizeClass)
    {
        var free = freeBlocks[sizeClass];
        if (free >= 0)
        {
            freeBlocks[sizeClass] = store[free];
            return free;
        }

        var size = InitialCellCapacity << sizeClass;
        if (storeUsed + size > store.Length)
        {
            Array.Resize(ref store, Math.Max(Math.Max(InitialStore, store.Length * StoreGrowth), storeUsed + size));
        }

        var block = storeUsed;
        storeUsed += size;
        return block;
    }

    private static int[] NewEntries(int size)
    {
        var entries = new int[size];
        Array.Fill(entries, -1);
        return entries;
    }

    private static long Key(int x, int z) => ((long)x << 32) | (uint)z;

    private static int Hash(int x, int z) => (x * 73856093) ^ (z * 19349663);

    private int FindCell(int x, int z)
    {
        var key = Key(x, z);
        var mask = keys.Length - 1;
        for (var i = Hash(x, z) & mask; ; i = (i + 1) & mask)
        {
            var cell = cellOfEntry[i];
            if (cell < 0)
            {
                return -1;
            }

            if (keys[i] == key)
            {
                return cell;
            }
        }
    }

    private int FindOrAddCell(int x, int z)
    {
        var found = FindCell(x, z);
        if (found >= 0)
        {
            return found;
        }

        if (cellCount == 0 && counts.Length < InitialCells)
        {
            MakeRoomForField();
        }

        if ((cellCount + 1) * 2 > keys.Length)
        {
            GrowTable();
        }

        if (cellCount == counts.Length)
        {
            Array.Resize(ref starts, starts.Length * 2);
            Array.Resize(ref capacities, capacities.Length * 2);
            Array.Resize(ref counts, counts.Length * 2);
        }

        var cell = cellCount++;
        starts[cell] = TakeBlock(0);
        capacities[cell] = InitialCellCapacity;
        counts[cell] = 0;
        Insert(Key(x, z), Hash(x, z), cell);
        MinX = Math.Min(MinX, x);
        MinZ = Math.Min(MinZ, z);
        MaxX = Math.Max(MaxX, x);
        MaxZ = Math.Max(MaxZ, z);
        return cell;
    }

    private void Insert(long key, int hash, int cell)
    {
        var mask = keys.Length - 1;
        var i = hash & mask;
        while (cellOfEntry[i] >= 0)
        {
            i = (i + 1) & mask;
        }

        keys[i] = key;
        cellOfEntry[i] = cell;
    }

    // With no cell made yet the tables hold nothing to keep: fresh ones of the field's size replace them.
    private void MakeRoomForField()
    {
        starts = new int[InitialCells];
        capacities = new int[InitialCells];
        counts = new int[InitialCells];
        keys = new long[InitialCells * 2];
        cellOfEntry = NewEntries(InitialCells * 2);
    }

    private void GrowTable()
    {
        var oldKeys = keys;
        var oldCells = cellOfEntry;
        keys = new long[oldKeys.Length * 2];
        cellOfEntry = NewEntries(oldKeys.Length * 2);
        for (var i = 0; i < oldKeys.Length; i++)
        {
            if (oldCells[i] >= 0)
            {
                var x = (int)(oldKeys[i] >> 32);
                var z = (int)(uint)oldKeys[i];
                Insert(oldKeys[i], Hash(x, z), oldCells[i]);
            }
        }
    }
}
