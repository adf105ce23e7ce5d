namespace Warbanner.Engine;

/// <summary>
/// Components registered with a system, in the order they came, where each one knows its slot: joining and
/// leaving cost nothing however many there are (a battle's health bars and bodies come and go by the hundred). A leaver
/// leaves a hole; holes are closed, keeping the order, when a quarter of the list is holes (see <see cref="Tidy"/>).
/// </summary>
internal sealed class SlotList<T>
    where T : Component, ISlotted
{
    private readonly List<T?> items = new();
    private int holes;

    public int Count => items.Count;

    /// <summary>The member in slot <paramref name="index"/>, or null where one left.</summary>
    public T? this[int index] => items[index];

    public bool Contains(T item) =>
        item.ListSlot >= 0 && item.ListSlot < items.Count && ReferenceEquals(items[item.ListSlot], item);

    public void Add(T item)
    {
        if (!Contains(item))
        {
            item.ListSlot = items.Count;
            items.Add(item);
        }
    }

    /// <summary>Puts a newcomer in slot <paramref name="index"/> (holes included), moving the later ones up.</summary>
    public void Insert(int index, T item)
    {
        if (Contains(item))
        {
            return;
        }

        items.Insert(index, item);
        for (var i = index; i < items.Count; i++)
        {
            if (items[i] is { } moved)
            {
                moved.ListSlot = i;
            }
        }
    }

    /// <summary>Leaves a hole, so a walk over the list in progress is not disturbed.</summary>
    public void Remove(T item)
    {
        if (Contains(item))
        {
            items[item.ListSlot] = null;
            item.ListSlot = -1;
            holes++;
        }
    }

    /// <summary>Closes the holes once they are a quarter of the list (call between walks).</summary>
    public void Tidy()
    {
        if (holes * 4 > items.Count)
        {
            Close();
        }
    }

    /// <summary>The members without holes, in order.</summary>
    public IReadOnlyList<T> Packed()
    {
        Close();
        return items!;
    }

    private void Close()
    {
        if (holes == 0)
        {
            return;
        }

        var kept = 0;
        for (var i = 0; i < items.Count; i++)
        {
            if (items[i] is { } item)
            {
                item.ListSlot = kept;
                items[kept++] = item;
            }
        }

        items.RemoveRange(kept, items.Count - kept);
        holes = 0;
    }
}

/// <summary>A component that can stand in a <see cref="SlotList{T}"/>: it keeps its slot there (-1 in none).</summary>
internal interface ISlotted
{
    int ListSlot { get; set; }
}
