namespace Warbanner.Engine;

/// <summary>Searches. All keep the engine's order: creation order.</summary>
public sealed partial class Scene
{
    /// <summary>The first active object with the name, or with the path of names "Root/Child/Grandchild".</summary>
    public SceneObject? Find(string nameOrPath, bool includeInactive = false)
    {
        var slash = nameOrPath.IndexOf('/', StringComparison.Ordinal);
        if (slash >= 0)
        {
            var trimmed = nameOrPath.TrimStart('/');
            slash = trimmed.IndexOf('/', StringComparison.Ordinal);
            var rootName = slash < 0 ? trimmed : trimmed[..slash];
            for (var i = 0; i < objects.Count; i++)
            {
                var obj = objects[i];
                if (obj is null || !obj.IsAlive || obj.Parent is not null || !string.Equals(obj.Name, rootName, StringComparison.Ordinal))
                {
                    continue;
                }

                var found = slash < 0 ? obj : obj.FindChild(trimmed[(slash + 1)..]);
                if (found is not null && (includeInactive || found.ActiveInHierarchy))
                {
                    return found;
                }
            }

            return null;
        }

        for (var i = 0; i < objects.Count; i++)
        {
            var obj = objects[i];
            if (obj is not null && obj.IsAlive && string.Equals(obj.Name, nameOrPath, StringComparison.Ordinal)
                && (includeInactive || obj.ActiveInHierarchy))
            {
                return obj;
            }
        }

        return null;
    }

    /// <summary>The first active object carrying the tag, in creation order.</summary>
    public SceneObject? FindWithTag(string tag)
    {
        var list = Tags.Get(tag);
        for (var i = 0; i < list.Count; i++)
        {
            if (list[i].ActiveInHierarchy)
            {
                return list[i];
            }
        }

        return null;
    }

    /// <summary>Appends every active object carrying the tag to <paramref name="results"/>, in creation order.</summary>
    public void FindAllWithTag(string tag, List<SceneObject> results)
    {
        var list = Tags.Get(tag);
        for (var i = 0; i < list.Count; i++)
        {
            if (list[i].ActiveInHierarchy)
            {
                results.Add(list[i]);
            }
        }
    }

    /// <summary>
    /// Changes whenever any object joins, leaves or changes a tag, or is switched on or off: caches built over tag
    /// searches compare it to know they are still true.
    /// </summary>
    public long TagMembershipVersion => Tags.Version;

    /// <summary>
    /// The counters of one tag, looked up once: <see cref="TagWatch.Version"/> is <see cref="TagVersion"/>, without
    /// a search by name each time. Whether the members moved is <see cref="Transform.LatestVersion"/>'s to tell.
    /// </summary>
    public TagWatch WatchTag(string tag)
    {
        var state = Tags.StateOf(tag);
        return state.Watch ??= new TagWatch(state);
    }

    /// <summary>Like <see cref="TagMembershipVersion"/>, for one tag only.</summary>
    public long TagVersion(string tag) => Tags.VersionOf(tag);

    /// <summary>A list of every active object carrying the tag, in creation order.</summary>
    public List<SceneObject> FindAllWithTag(string tag)
    {
        var results = new List<SceneObject>();
        FindAllWithTag(tag, results);
        return results;
    }

    /// <summary>
    /// The live objects carrying the tag (inactive ones included), in creation order, without copying.
    /// The view changes as objects are retagged or destroyed; do not destroy while iterating it.
    /// </summary>
    public IReadOnlyList<SceneObject> TaggedView(string tag) => Tags.Get(tag);

    public int CountWithTag(string tag)
    {
        var list = Tags.Get(tag);
        var count = 0;
        for (var i = 0; i < list.Count; i++)
        {
            if (list[i].ActiveInHierarchy)
            {
                count++;
            }
        }

        return count;
    }

    /// <summary>The first component of the type on an active object, in creation order.</summary>
    public T? FindObjectOfType<T>(bool includeInactive = false)
        where T : class
    {
        for (var i = 0; i < objects.Count; i++)
        {
            var obj = objects[i];
            if (obj is null || !obj.IsAlive || (!includeInactive && !obj.ActiveInHierarchy))
            {
                continue;
            }

            var found = obj.GetComponent<T>();
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }

    public List<T> FindObjectsOfType<T>(bool includeInactive = false)
        where T : class
    {
        var results = new List<T>();
        for (var i = 0; i < objects.Count; i++)
        {
            var obj = objects[i];
            if (obj is null || !obj.IsAlive || (!includeInactive && !obj.ActiveInHierarchy))
            {
                continue;
            }

            obj.GetComponents(results);
        }

        return results;
    }

    /// <summary>Every live root object, in creation order (the renderer walks these).</summary>
    public void GetRoots(List<SceneObject> results)
    {
        for (var i = 0; i < objects.Count; i++)
        {
            var obj = objects[i];
            if (obj is not null && obj.IsAlive && obj.Parent is null)
            {
                results.Add(obj);
            }
        }
    }

    /// <summary>Every live object, in creation order, without copying.</summary>
    public IReadOnlyList<SceneObject?> AllObjects => objects;
}
