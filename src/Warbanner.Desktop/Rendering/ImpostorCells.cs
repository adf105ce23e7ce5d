namespace Warbanner.Desktop.Rendering;

/// <summary>
/// Which cell of the picture atlas holds which figure picture. A picture is drawn into a free cell the first
/// frame it is asked for, a few a frame so a new army costs no hitch; when no cell is free, pictures unseen for
/// a while give theirs up. A picture asked for in a frame keeps its cell for that frame.
/// </summary>
internal sealed class ImpostorCells
{
    /// <summary>Frames a picture may go unseen before its cell can be taken for another.</summary>
    public const int KeepUnseenFrames = 30;

    private readonly Dictionary<ImpostorKey, int> byKey = new();
    private readonly ImpostorKey[] keys;
    private readonly int[] lastUsed;
    private readonly Stack<int> free = new();
    private int fullAt = -1;

    public ImpostorCells(int capacity)
    {
        keys = new ImpostorKey[capacity];
        lastUsed = new int[capacity];
        Clear();
    }

    public int Capacity => keys.Length;

    public int Count => byKey.Count;

    /// <summary>
    /// The cell showing <paramref name="key"/> in frame <paramref name="frame"/>. A missing picture gets a cell
    /// and <paramref name="mustDraw"/> while <paramref name="newCellsLeft"/> lasts (it is counted down); false
    /// when the picture has no cell this frame (the figure is drawn as a mesh instead).
    /// </summary>
    public bool TryGet(in ImpostorKey key, int frame, ref int newCellsLeft, out int cell, out bool mustDraw)
    {
        mustDraw = false;
        if (byKey.TryGetValue(key, out cell))
        {
            lastUsed[cell] = frame;
            return true;
        }

        if (newCellsLeft <= 0 || (free.Count == 0 && !FreeUnseen(frame)))
        {
            cell = -1;
            return false;
        }

        newCellsLeft--;
        cell = free.Pop();
        keys[cell] = key;
        lastUsed[cell] = frame;
        byKey.Add(key, cell);
        mustDraw = true;
        return true;
    }

    /// <summary>Forgets every picture (the light, the camera's heading or the side colours changed).</summary>
    public void Clear()
    {
        byKey.Clear();
        free.Clear();
        fullAt = -1;
        for (var i = keys.Length - 1; i >= 0; i--)
        {
            keys[i] = default;
            free.Push(i);
        }
    }

    private bool FreeUnseen(int frame)
    {
        // A full atlas is searched once a frame, not once for each figure that finds no cell.
        if (fullAt == frame)
        {
            return false;
        }

        for (var i = 0; i < keys.Length; i++)
        {
            if (keys[i].Model is not null && frame - lastUsed[i] > KeepUnseenFrames)
            {
                byKey.Remove(keys[i]);
                keys[i] = default;
                free.Push(i);
            }
        }

        if (free.Count == 0)
        {
            fullAt = frame;
            return false;
        }

        return true;
    }
}
