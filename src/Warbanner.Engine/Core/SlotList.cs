namespace Warbanner.Engine;

/// <summary>Where a member keeps its place in one <see cref="SlotList{T}"/> (-1 in none): a field of its own per list.</summary>
public delegate ref int SlotOf<in T>(T member);

/// <summary>
/// The live members of a system (runners, animators, agents, renderers, bars, units), where each member knows its
/// slot, so joining and leaving cost nothing however many there are: a battle's bodies and bars come and go by the
/// hundred. A list keeps its members in the order they came, or, made with <c>keepOrder: false</c>, in no order.
/// <para>
/// Changing a list while it is walked: a walk reads <see cref="Count"/> once before it starts, goes by index and
/// steps over empty slots. Members that join during the walk come after that count and wait for the next walk.
/// A member that leaves an ordered list leaves an empty slot, so nobody moves under the walk; the slots are closed,
/// keeping the order, only by <see cref="Tidy"/> or <see cref="Packed"/>, which the owner calls between walks. A
/// member that leaves an unordered list hands its slot to the last member at once: such a list is not changed while
/// it is walked.
/// </para>
/// </summary>
public sealed class SlotList<T>
    where T : class
{
    private readonly List<T?> items = new();
    private readonly SlotOf<T> slotOf;
    private readonly bool keepOrder;
    private int holes;

    public SlotList(SlotOf<T> slotOf, bool keepOrder = true)
    {
        this.slotOf = slotOf;
        this.keepOrder = keepOrder;
    }

    /// <summary>Slots in use, empty ones included.</summary>
    public int Count => items.Count;

    /// <summary>Members left, empty slots apart.</summary>
    public int LiveCount => items.Count - holes;

    /// <summary>The member in slot <paramref name="index"/>, or null where one left.</summary>
    public T? this[int index] => items[index];

    /// <summary>The member in slot <paramref name="index"/> of a list without empty slots: an unordered one, or one just packed.</summary>
    public T At(int index) => items[index]!;

    public bool Contains(T item)
    {
        var slot = slotOf(item);
        return slot >= 0 && slot < items.Count && ReferenceEquals(items[slot], item);
    }

    /// <summary>Makes room for <paramref name="count"/> members, so a battle that knows its size does not grow the list mid-fight.</summary>
    public void Reserve(int count) => items.EnsureCapacity(count);

    public void Add(T item)
    {
        if (!Contains(item))
        {
            slotOf(item) = items.Count;
            items.Add(item);
        }
    }

    /// <summary>Puts a newcomer in slot <paramref name="index"/> (empty slots count), moving the later ones up.</summary>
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
                slotOf(moved) = i;
            }
        }
    }

    /// <summary>Takes a member out: an empty slot in an ordered list, the last member moved into its slot otherwise.</summary>
    public void Remove(T item)
    {
        if (!Contains(item))
        {
            return;
        }

        ref var slot = ref slotOf(item);
        var index = slot;
        slot = -1;
        if (keepOrder)
        {
            items[index] = null;
            holes++;
            return;
        }

        var last = items.Count - 1;
        if (index != last && items[last] is { } moved)
        {
            items[index] = moved;
            slotOf(moved) = index;
        }

        items.RemoveAt(last);
    }

    /// <summary>Closes the empty slots once they are a quarter of the list (call between walks).</summary>
    public void Tidy()
    {
        if (holes * 4 > items.Count)
        {
            Close();
        }
    }

    /// <summary>The members without empty slots, in order (call between walks).</summary>
    public IReadOnlyList<T> Packed()
    {
        Close();
        return items!;
    }

    /// <summary>Takes every member out.</summary>
    public void Clear()
    {
        for (var i = 0; i < items.Count; i++)
        {
            if (items[i] is { } item)
            {
                slotOf(item) = -1;
            }
        }

        items.Clear();
        holes = 0;
    }

    /// <summary>Takes out, keeping the order, every member <paramref name="leaves"/> says no longer belongs (call between walks).</summary>
    public void RemoveWhere(Func<T, bool> leaves)
    {
        for (var i = 0; i < items.Count; i++)
        {
            if (items[i] is { } item && leaves(item))
            {
                slotOf(item) = -1;
                items[i] = null;
                holes++;
            }
        }

        Close();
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
                slotOf(item) = kept;
                items[kept++] = item;
            }
        }

        items.RemoveRange(kept, items.Count - kept);
        holes = 0;
    }
}
