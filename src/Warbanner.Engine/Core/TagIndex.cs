namespace Warbanner.Engine;

/// <summary>
/// Live objects per tag, each list kept in creation order, so a tag search costs the objects carrying that
/// tag and a retag or a destroy is seen by every later search in the same frame.
/// </summary>
internal sealed class TagIndex
{
    private static readonly List<SceneObject> Empty = new();
    private readonly Dictionary<string, List<SceneObject>> byTag = new(StringComparer.Ordinal);
    private readonly Dictionary<string, long> versions = new(StringComparer.Ordinal);

    /// <summary>Bumped whenever an object joins, leaves or changes a tag.</summary>
    public long Version { get; private set; }

    public IReadOnlyList<SceneObject> Get(string tag) => byTag.TryGetValue(tag, out var list) ? list : Empty;

    /// <summary>Bumped whenever an object joins or leaves this tag, or one carrying it is switched on or off.</summary>
    public long VersionOf(string tag) => versions.GetValueOrDefault(tag);

    /// <summary>An object carrying the tag was switched on or off.</summary>
    public void Touch(string tag)
    {
        Version++;
        Bump(tag);
    }

    private void Bump(string tag)
    {
        if (versions.TryGetValue(tag, out var version))
        {
            versions[tag] = version + 1;
        }
        else
        {
            versions.Add(tag, 1);
        }
    }

    public void Add(SceneObject obj) => Insert(obj.Tag, obj);

    public void Remove(SceneObject obj) => RemoveFrom(obj.Tag, obj);

    public void Retag(SceneObject obj, string oldTag, string newTag)
    {
        RemoveFrom(oldTag, obj);
        Insert(newTag, obj);
    }

    public void Clear() => byTag.Clear();

    private void Insert(string tag, SceneObject obj)
    {
        Version++;
        Bump(tag);
        if (!byTag.TryGetValue(tag, out var list))
        {
            list = new List<SceneObject>();
            byTag.Add(tag, list);
        }

        var index = FindSlot(list, obj.CreationIndex);
        if (index < list.Count && ReferenceEquals(list[index], obj))
        {
            return;
        }

        list.Insert(index, obj);
    }

    private void RemoveFrom(string tag, SceneObject obj)
    {
        Version++;
        Bump(tag);
        if (!byTag.TryGetValue(tag, out var list))
        {
            return;
        }

        var index = FindSlot(list, obj.CreationIndex);
        if (index < list.Count && ReferenceEquals(list[index], obj))
        {
            list.RemoveAt(index);
        }
    }

    /// <summary>First position whose creation index is not below <paramref name="creationIndex"/>.</summary>
    private static int FindSlot(List<SceneObject> list, long creationIndex)
    {
        int lo = 0, hi = list.Count;
        while (lo < hi)
        {
            var mid = (lo + hi) >>> 1;
            if (list[mid].CreationIndex < creationIndex)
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
