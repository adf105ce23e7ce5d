using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using Warbanner.Engine.Tweens;

namespace Warbanner.Engine;

/// <summary>
/// An object of a scene: a name, a tag, an active flag, a transform, ordered children and components.
/// A destroyed object reads as gone (<see cref="IsAlive"/> false) to every holder from the moment it is destroyed;
/// only one made by <see cref="Scene.InstantiateRecycled"/> may later come back alive as a new copy of its template.
/// </summary>
public sealed class SceneObject : ITweenTarget, ICreationOrdered
{
    public const string Untagged = "Untagged";

    // Most objects never have children (a unit's bars, stars and effects are leaves): they all share this empty
    // list, never added to, and one of their own is made with the first child.
    private static readonly List<SceneObject> NoChildren = new(0);

    private readonly List<Component> components;
    private List<SceneObject> children = NoChildren;
    private int childCapacity;
    private string tag = Untagged;
    private bool activeSelf = true;
    private bool activeInHierarchy = true;
    private SceneObject? parent;

    /// <summary>Creates a detached object (a template prototype, or one to hand to <see cref="Scene.Add"/>).</summary>
    public SceneObject(string name)
        : this(name, 0, 0)
    {
    }

    /// <summary>A copy being made: room for exactly the components and children of its original.</summary>
    internal SceneObject(string name, int componentCapacity, int childCapacity)
    {
        Name = name;
        Transform = new Transform(this);
        components = new List<Component>(componentCapacity);
        this.childCapacity = childCapacity;
    }

    public string Name { get; set; }

    public Transform Transform { get; }

    /// <summary>The world this object lives in; null for template prototypes.</summary>
    public Scene? Scene { get; internal set; }

    /// <summary>Increasing number given when the object entered its world; the engine's order for ties.</summary>
    public long CreationIndex { get; internal set; } = -1;

    public bool IsAlive { get; internal set; } = true;

    /// <summary>Bumped when a child is added, removed, or switched on or off (layouts compare it).</summary>
    internal int ChildrenVersion { get; private set; }

    /// <summary>Told of every change of <see cref="ChildrenVersion"/>: a layout resting while it has nothing to place.</summary>
    internal IChildrenWatcher? ChildrenWatcher { get; set; }

    /// <summary>The tag entry this object is filed under while it lives in a world.</summary>
    internal TagState? TagState { get; set; }

    /// <summary>The template a recycled object goes back to once it is removed; null for every other object.</summary>
    internal Template? RecycleAs { get; set; }

    /// <summary>A spent object given out again: the name, tag and layout of <paramref name="original"/>, no world yet.</summary>
    internal void ResetForReuse(SceneObject original)
    {
        Name = original.Name;
        tag = original.tag;
        Scene = null;
        CreationIndex = -1;
        IsAlive = true;
        SurvivesSceneChange = false;
        Transform.LocalPosition = original.Transform.LocalPosition;
        Transform.LocalRotation = original.Transform.LocalRotation;
        Transform.LocalScale = original.Transform.LocalScale;
    }

    /// <summary>Kept when another scene loads.</summary>
    public bool SurvivesSceneChange { get; internal set; }

    public SceneObject? Parent => parent;

    public IReadOnlyList<SceneObject> Children => children;

    public IReadOnlyList<Component> Components => components;

    internal List<SceneObject> ChildList => children;

    bool ITweenTarget.IsTweenTargetAlive => IsAlive;

    public string Tag
    {
        get => tag;
        set
        {
            var newTag = string.IsNullOrEmpty(value) ? Untagged : value;
            if (string.Equals(tag, newTag, StringComparison.Ordinal))
            {
                return;
            }

            var old = tag;
            tag = newTag;
            if (IsAlive)
            {
                Scene?.Tags.Retag(this, old, newTag);
            }
        }
    }

    public bool ActiveSelf => activeSelf;

    /// <summary>Active itself and under active parents; kept up to date on every change so reading it is free.</summary>
    public bool ActiveInHierarchy => activeInHierarchy;

    public static bool Exists([NotNullWhen(true)] SceneObject? obj) => obj is not null && obj.IsAlive;

    public void SetActive(bool active)
    {
        if (activeSelf == active)
        {
            return;
        }

        var wasActive = ActiveInHierarchy;
        activeSelf = active;
        if (parent is not null)
        {
            parent.ChildrenChanged();
        }

        RefreshActiveInHierarchy();
        if (Scene is not null && IsAlive && wasActive != ActiveInHierarchy)
        {
            Scene.HierarchyActiveChanged(this);
        }
    }

    public bool CompareTag(string other) => string.Equals(tag, other, StringComparison.Ordinal);

    /// <summary>Adds a component of type <typeparamref name="T"/>; in a scene it wakes at once.</summary>
    public T AddComponent<T>()
        where T : Component, new() => AddComponent(new T());

    public T AddComponent<T>(T component)
        where T : Component
    {
        component.Attach(this);
        components.Add(component);
        Scene?.ComponentAdded(component);
        return component;
    }

    public T? GetComponent<T>()
        where T : class
    {
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is T match && !components[i].IsDestroyed)
            {
                return match;
            }
        }

        return null;
    }

    public Component? GetComponent(Type type)
    {
        for (var i = 0; i < components.Count; i++)
        {
            if (type.IsInstanceOfType(components[i]) && !components[i].IsDestroyed)
            {
                return components[i];
            }
        }

        return null;
    }

    public void GetComponents<T>(List<T> results)
        where T : class
    {
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is T match && !components[i].IsDestroyed)
            {
                results.Add(match);
            }
        }
    }

    /// <summary>The first component of the type on this object or its descendants, depth first.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false)
        where T : class
    {
        if (!includeInactive && !ActiveInHierarchy)
        {
            return null;
        }

        var own = GetComponent<T>();
        if (own is not null)
        {
            return own;
        }

        for (var i = 0; i < children.Count; i++)
        {
            var found = children[i].GetComponentInChildren<T>(includeInactive);
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }

    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false)
        where T : class
    {
        if (!includeInactive && !ActiveInHierarchy)
        {
            return;
        }

        GetComponents(results);
        for (var i = 0; i < children.Count; i++)
        {
            children[i].GetComponentsInChildren(results, includeInactive);
        }
    }

    public T? GetComponentInParent<T>()
        where T : class
    {
        for (var o = this; o is not null; o = o.parent)
        {
            var found = o.GetComponent<T>();
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }

    /// <summary>A direct child by exact name, or a descendant by a path of names joined with '/'.</summary>
    public SceneObject? FindChild(string nameOrPath)
    {
        if (nameOrPath.Contains('/', StringComparison.Ordinal))
        {
            var current = this;
            foreach (var part in nameOrPath.Split('/'))
            {
                current = current.FindDirectChild(part);
                if (current is null)
                {
                    return null;
                }
            }

            return current;
        }

        return FindDirectChild(nameOrPath);
    }

    /// <summary>The first descendant with the name, depth first.</summary>
    public SceneObject? FindDescendant(string name)
    {
        for (var i = 0; i < children.Count; i++)
        {
            var child = children[i];
            if (child.IsAlive && string.Equals(child.Name, name, StringComparison.Ordinal))
            {
                return child;
            }

            var deeper = child.FindDescendant(name);
            if (deeper is not null)
            {
                return deeper;
            }
        }

        return null;
    }

    public SceneObject? GetChild(int index) => index >= 0 && index < children.Count ? children[index] : null;

    public int ChildCount => children.Count;

    /// <summary>Moves this object under <paramref name="newParent"/>, keeping its world pose unless told otherwise.</summary>
    public void SetParent(SceneObject? newParent, bool keepWorldPose = true)
    {
        if (ReferenceEquals(newParent, parent))
        {
            return;
        }

        for (var p = newParent; p is not null; p = p.parent)
        {
            if (ReferenceEquals(p, this))
            {
                throw new InvalidOperationException($"'{Name}' cannot become a child of its own descendant '{newParent!.Name}'.");
            }
        }

        var wasActive = ActiveInHierarchy;
        var worldPosition = Transform.Position;
        var worldRotation = Transform.Rotation;
        var worldScale = Transform.LossyScale;
        if (parent is not null)
        {
            parent.children.Remove(this);
            parent.ChildrenChanged();
        }

        parent = newParent;
        Transform.ParentTransform = newParent?.Transform;
        if (newParent is not null)
        {
            newParent.AddChildEntry(this);
            newParent.ChildrenChanged();
        }

        RefreshActiveInHierarchy();
        if (keepWorldPose)
        {
            if (newParent is null)
            {
                Transform.LocalPosition = worldPosition;
                Transform.LocalRotation = worldRotation;
                Transform.LocalScale = worldScale;
            }
            else
            {
                var parentScale = newParent.Transform.LossyScale;
                Transform.LocalPosition = newParent.Transform.InverseTransformPoint(worldPosition);
                Transform.LocalRotation = Quaternion.Normalize(Quaternion.Inverse(newParent.Transform.Rotation) * worldRotation);
                Transform.LocalScale = new Vector3(
                    parentScale.X == 0 ? 0 : worldScale.X / parentScale.X,
                    parentScale.Y == 0 ? 0 : worldScale.Y / parentScale.Y,
                    parentScale.Z == 0 ? 0 : worldScale.Z / parentScale.Z);
            }
        }

        Transform.ForceDirty();
        if (Scene is not null && IsAlive && wasActive != ActiveInHierarchy)
        {
            Scene.HierarchyActiveChanged(this);
        }
    }

    public override string ToString() => Name;

    /// <summary>The names from the root down to this object, joined with '/'.</summary>
    public string Path => parent is null ? Name : parent.Path + "/" + Name;

    internal void ComponentEnabledChanged(Component component) => Scene?.ComponentEnabledChanged(component);

    internal void RemoveComponentEntry(Component component) => components.Remove(component);

    // Every change of the children goes through here: the version and the watcher.
    private void ChildrenChanged()
    {
        ChildrenVersion++;
        ChildrenWatcher?.ChildrenChanged();
    }

    private void AddChildEntry(SceneObject child)
    {
        if (ReferenceEquals(children, NoChildren))
        {
            children = new List<SceneObject>(childCapacity > 0 ? childCapacity : 4);
        }

        children.Add(child);
    }

    internal void DetachChild(SceneObject child)
    {
        children.Remove(child);
        ChildrenChanged();
    }

    internal void SetParentRaw(SceneObject? newParent)
    {
        parent = newParent;
        Transform.ParentTransform = newParent?.Transform;

        // Under another parent the world pose is another: no cached one may pass for it.
        Transform.ForceDirty();
        if (newParent is not null)
        {
            newParent.AddChildEntry(this);
            newParent.ChildrenChanged();
        }

        RefreshActiveInHierarchy();
    }

    private void RefreshActiveInHierarchy()
    {
        var now = activeSelf && (parent is null || parent.activeInHierarchy);
        if (now == activeInHierarchy)
        {
            return;
        }

        activeInHierarchy = now;
        for (var i = 0; i < children.Count; i++)
        {
            children[i].RefreshActiveInHierarchy();
        }
    }

    private SceneObject? FindDirectChild(string name)
    {
        for (var i = 0; i < children.Count; i++)
        {
            if (children[i].IsAlive && string.Equals(children[i].Name, name, StringComparison.Ordinal))
            {
                return children[i];
            }
        }

        return null;
    }
}
