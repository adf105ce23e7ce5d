using System.Runtime.InteropServices;

namespace Warbanner.Engine;

/// <summary>
/// Live objects per tag, each list kept in creation order, so a tag search costs the objects carrying that
/// tag and a retag or a destroy is seen by every later search in the same frame. Most objects (a unit's bars,
/// stars and effects, every arrow) carry no tag: that list is not kept up as they come and go, which would
/// shift a list of most of the world at every removal, but made afresh from the world's objects when asked for.
/// </summary>
internal sealed class TagIndex(IReadOnlyList<SceneObject?> world)
{
    private static readonly List<SceneObject> Empty = new();
    private readonly Dictionary<string, TagState> states = new(StringComparer.Ordinal);

    /// <summary>Bumped whenever an object joins, leaves or changes a tag.</summary>
    public long Version { get; private set; }

    public IReadOnlyList<SceneObject> Get(string tag) => states.TryGetValue(tag, out var state) ? state.View : Empty;

    /// <summary>Bumped whenever an object joins or leaves this tag, or one carrying it is switched on or off.</summary>
    public long VersionOf(string tag) => states.TryGetValue(tag, out var state) ? state.Version : 0;

    /// <summary>An object carrying the tag was switched on or off.</summary>
    public void Touch(string tag)
    {
        Version++;
        StateOf(tag).Changed();
    }

    public void Add(SceneObject obj) => Insert(obj.Tag, obj);

    public void Remove(SceneObject obj) => RemoveFrom(obj.Tag, obj);

    public void Retag(SceneObject obj, string oldTag, string newTag)
    {
        RemoveFrom(oldTag, obj);
        Insert(newTag, obj);
    }

    /// <summary>Empties every tag; the counters go on, so caches built before never match again.</summary>
    public void Clear()
    {
        foreach (var state in states.Values)
        {
            state.Members.Clear();
            state.Changed();
        }
    }

    /// <summary>The tag's entry, made when first asked for; it lives as long as the world.</summary>
    public TagState StateOf(string tag)
    {
        if (!states.TryGetValue(tag, out var state))
        {
            state = new TagState { World = string.Equals(tag, SceneObject.Untagged, StringComparison.Ordinal) ? world : null };
            states.Add(tag, state);
        }

        return state;
    }

    private void Insert(string tag, SceneObject obj)
    {
        Version++;
        var state = StateOf(tag);
        state.Changed();
        obj.TagState = state;

        var index = Slot(state, obj, out var present);
        if (index >= 0 && !present)
        {
            state.Members.Insert(index, obj);
        }
    }

    private void RemoveFrom(string tag, SceneObject obj)
    {
        Version++;
        if (!states.TryGetValue(tag, out var state))
        {
            return;
        }

        state.Changed();
        if (ReferenceEquals(obj.TagState, state))
        {
            obj.TagState = null;
        }

        var index = Slot(state, obj, out var present);
        if (present)
        {
            state.Members.RemoveAt(index);
        }
    }

    /// <summary>
    /// Where <paramref name="obj"/> sits, or would sit, among the tag's members in creation order; -1 while the
    /// members are gathered from the whole world instead, when a change only marks them to be gathered afresh.
    /// </summary>
    private static int Slot(TagState state, SceneObject obj, out bool present)
    {
        present = false;
        if (state.World is not null)
        {
            state.Stale = true;
            return -1;
        }

        var list = state.Members;
        var index = CreationOrder.FirstNotBefore<SceneObject>(CollectionsMarshal.AsSpan(list), obj.CreationIndex);
        present = index < list.Count && ReferenceEquals(list[index], obj);
        return index;
    }
}

/// <summary>One tag's live objects in creation order, and the counter caches over them compare.</summary>
internal sealed class TagState
{
    public readonly List<SceneObject> Members = new();

    /// <summary>Bumped when an object joins or leaves the tag, or one carrying it is switched on or off.</summary>
    public long Version;

    /// <summary>The public face handed to caches (<see cref="Scene.WatchTag"/>).</summary>
    public TagWatch? Watch;

    /// <summary>
    /// For a tag whose list is made only when asked for (see <see cref="TagIndex"/>): the world's objects, in creation
    /// order, to pick the members from.
    /// </summary>
    public IReadOnlyList<SceneObject?>? World;

    public bool Stale;

    /// <summary>The members, picked afresh from the world first if this tag's list is made on request and changed.</summary>
    public List<SceneObject> View
    {
        get
        {
            if (Stale && World is { } world)
            {
                Members.Clear();
                for (var i = 0; i < world.Count; i++)
                {
                    if (world[i] is { IsAlive: true } obj && ReferenceEquals(obj.TagState, this))
                    {
                        Members.Add(obj);
                    }
                }

                Stale = false;
            }

            return Members;
        }
    }

    public void Changed() => Version++;
}

/// <summary>One tag's change counters, for caches built over the tag's objects and their places.</summary>
public sealed class TagWatch
{
    private readonly TagState state;

    internal TagWatch(TagState state)
    {
        this.state = state;
    }

    /// <summary>Changes whenever an object joins or leaves the tag, or one carrying it is switched on or off.</summary>
    public long Version => state.Version;

    /// <summary>The live objects carrying the tag (inactive ones included), in creation order.</summary>
    public IReadOnlyList<SceneObject> Members => state.View;
}
