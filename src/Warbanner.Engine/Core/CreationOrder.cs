namespace Warbanner.Engine;

/// <summary>
/// Lists kept in creation order (a tag's members, the target tree's entries) find a member by binary search on its
/// creation index instead of a walk over the list.
/// </summary>
public static class CreationOrder
{
    /// <summary>The first position whose creation index is not below <paramref name="creationIndex"/>.</summary>
    public static int FirstNotBefore<T>(ReadOnlySpan<T> items, long creationIndex)
        where T : ICreationOrdered
    {
        int lo = 0, hi = items.Length;
        while (lo < hi)
        {
            var mid = (lo + hi) >>> 1;
            if (items[mid].CreationIndex < creationIndex)
            {
                lo = mid + 1;
            }
            else
            {
                hi = mid;
            }
        }

        return lo;
    }
}
