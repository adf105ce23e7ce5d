using System.Diagnostics.CodeAnalysis;
namespace Warbanner.Engine;

/// <summary>
/// A piece of a scene object: a behaviour of the game, or an engine part (collider, agent, animator, UI element).
/// </summary>
public abstract class Component
{
    private SceneObject? owner;
    private bool enabled = true;

    /// <summary>The scene object this component belongs to.</summary>
    public SceneObject Owner => owner ?? throw new InvalidOperationException($"{GetType().Name} is not attached to a scene object.");

    public Transform Transform => Owner.Transform;

    /// <summary>The owner, or null while detached (for walks that must not throw).</summary>
    public SceneObject? OwnerOrNull => owner;

    /// <summary>The world the owner lives in; null only for template prototypes.</summary>
    public Scene? SceneOrNull => owner?.Scene;

    /// <summary>The world the owner lives in.</summary>
    public Scene Scene => owner?.Scene ?? throw new InvalidOperationException($"{GetType().Name} on a template is not in a scene.");

    /// <summary>Whether this component takes part (behaviours run, colliders collide, images draw).</summary>
    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value)
            {
                return;
            }

            enabled = value;
            owner?.ComponentEnabledChanged(this);
        }
    }

    /// <summary>True while the component is enabled and its object is active in the hierarchy.</summary>
    public bool IsActiveAndEnabled => enabled && owner is not null && owner.IsAlive && owner.ActiveInHierarchy && !IsDestroyed;

    /// <summary>False once the component or its object has been destroyed.</summary>
    public bool IsAlive => owner is not null && owner.IsAlive && !IsDestroyed;

    public bool IsDestroyed { get; internal set; }

    /// <summary>True once the component has been switched on in a scene at least once.</summary>
    internal bool Awakened { get; set; }

    /// <summary>True once OnStart has run (or is not needed).</summary>
    internal bool Started { get; set; }

    /// <summary>Whether the scene currently counts this component as active (enable hooks fired).</summary>
    internal bool LiveInScene { get; set; }

    public string Name => owner?.Name ?? GetType().Name;

    public string Tag => Owner.Tag;

    public static bool Exists([NotNullWhen(true)] Component? component) => component is not null && component.IsAlive;

    public T? GetComponent<T>()
        where T : class => Owner.GetComponent<T>();

    public override string ToString() => $"{Name} ({GetType().Name})";

    /// <summary>Copies content-set state from <paramref name="source"/> when a template is instantiated.</summary>
    protected internal virtual void CopyFrom(Component source, CloneMap map) => ComponentCloner.CopyPublicFields(source, this, map);

    /// <summary>Runs at once when the object is first active in a scene.</summary>
    protected internal virtual void OnAwake()
    {
    }

    /// <summary>The component just became active (object active and component enabled).</summary>
    protected internal virtual void OnEnabled()
    {
    }

    /// <summary>The component stopped being active (disabled, deactivated or about to be destroyed).</summary>
    protected internal virtual void OnDisabled()
    {
    }

    /// <summary>Runs once when the component or its object is removed from the scene.</summary>
    protected internal virtual void OnDestroyed()
    {
    }

    internal void Attach(SceneObject target) => owner = target;
}
