using System.Numerics;

namespace Warbanner.Engine;

/// <summary>
/// A running world: the loaded scene's objects, its clock, random source, log, routines, systems and
/// services. One frame (<see cref="Step"/>) always runs in the same order, so tests and the window agree:
/// starts, physics steps, frame steps, agents and animators, routines and calls, tweens, removals and scene change.
/// </summary>
public sealed partial class Scene
{
    private const int MaxPhysicsStepsPerFrame = 25;

    private readonly List<SceneObject?> objects = new();
    private readonly SlotList<Behaviour> frameRunners = new(static b => ref b.FrameSlot);
    private readonly SlotList<Behaviour> physicsRunners = new(static b => ref b.PhysicsSlot);

    // A battle's busiest frame (a volley landing as bodies sink away) starts and removes a few hundred things at
    // once: room for that from the start, so such a frame does not grow these lists mid-battle.
    private readonly List<Behaviour> pendingStart = new(256);
    private readonly List<SceneObject> pendingDestroy = new(256);
    private readonly List<Component> pendingComponentDestroy = new(64);
    private readonly List<TimedDestroy> timedDestroys = new(256);
    private readonly List<SceneSystem> systems = new();
    private readonly Dictionary<Type, SceneSystem> systemsByType = new();
    private long nextCreationIndex;
    private float physicsAccumulator;
    private string? pendingSceneName;
    private bool stepping;

    /// <summary>The part of the frame running now (behaviours, systems, ...); null between frames.</summary>
    public FramePhase? Phase { get; private set; }

    /// <summary>
    /// Raised as each game frame is about to begin, where the window hands the frame's taps on the field over:
    /// a replay gives those back here.
    /// </summary>
    public event Action? FrameStarting;

    public Scene(int seed = 1, ISceneCatalog? catalog = null)
    {
        Random = new GameRandom(seed);
        Tags = new TagIndex(objects);
        Routines = new RoutineScheduler(this);
        Catalog = catalog ?? new SceneCatalog();
    }

    /// <summary>The name of the loaded scene ("" before the first load).</summary>
    public string Name { get; private set; } = string.Empty;

    public GameTime Time { get; } = new();

    private bool countingInstantiation;

    public GameRandom Random { get; }

    public Log Log { get; } = new();

    public Input Input { get; } = new();

    public WorldServices Services { get; } = new();

    public RoutineScheduler Routines { get; }

    public ISceneCatalog Catalog { get; set; }

    /// <summary>When set, every frame adds the time of each of its phases here (benchmarks, the debug overlay).</summary>
    public FrameProfile? Profile { get; set; }

    /// <summary>Tests set this so a failing behaviour fails the test instead of being logged.</summary>
    public bool RethrowBehaviourExceptions { get; set; }

    /// <summary>Live objects in the world.</summary>
    public int ObjectCount { get; private set; }

    /// <summary>Raised when a scene has been loaded and woken (the window rebuilds its views).</summary>
    public event Action<string>? SceneLoaded;

    /// <summary>
    /// Raised with the scene's name and the reason when a scene asked for could not be built. The current
    /// scene is still whole and goes on; whoever faded it out for the change brings it back.
    /// </summary>
    public event Action<string, string>? SceneLoadFailed;

    internal TagIndex Tags { get; }

    public T GetSystem<T>()
        where T : SceneSystem, new()
    {
        if (systemsByType.TryGetValue(typeof(T), out var existing))
        {
            return (T)existing;
        }

        var system = new T { Scene = this };
        systemsByType.Add(typeof(T), system);
        var index = 0;
        while (index < systems.Count && systems[index].Order <= system.Order)
        {
            index++;
        }

        systems.Insert(index, system);
        return system;
    }

    public T? TryGetSystem<T>()
        where T : SceneSystem =>
        systemsByType.TryGetValue(typeof(T), out var s) ? (T)s : null;

    /// <summary>
    /// Runs one frame of <paramref name="realDelta"/> real seconds: as many game frames of that length as the game
    /// speed asks (<see cref="GameTime.Speed"/>), each a whole frame with its physics steps and input.
    /// </summary>
    public void Step(float realDelta)
    {
        if (stepping)
        {
            throw new InvalidOperationException("Scene.Step is not re-entrant");
        }

        var frames = Time.Speed;
        var unscaled = realDelta / frames;
        for (var i = 0; i < frames; i++)
        {
            StepOnce(realDelta, unscaled);
        }
    }

    private void StepOnce(float realDelta, float unscaledDelta)
    {
        stepping = true;
        try
        {
            var profile = Profile;
            FrameStarting?.Invoke();
            var mark = profile is null ? 0L : CostClock.Now();
            profile?.BeginFrame();
            Time.BeginFrame(realDelta, unscaledDelta);
            Phase = FramePhase.Starts;
            RunStarts();
            profile?.Lap(FramePhase.Starts, ref mark);
            Phase = FramePhase.Physics;
            RunPhysics();
            profile?.Lap(FramePhase.Physics, ref mark);
            Phase = FramePhase.Behaviours;
            RunFrameSteps();
            profile?.Lap(FramePhase.Behaviours, ref mark);
            Phase = FramePhase.Systems;
            for (var i = 0; i < systems.Count; i++)
            {
                systems[i].OnAfterFrame(Time.Delta);
                profile?.LapSystem(systems[i], ref mark);
            }

            Phase = FramePhase.Routines;
            Routines.Resume();
            RunTimedDestroys();
            profile?.Lap(FramePhase.Routines, ref mark);
            Phase = FramePhase.Late;
            for (var i = 0; i < systems.Count; i++)
            {
                systems[i].OnLateFrame(Time.Delta, Time.UnscaledDelta);
            }

            profile?.Lap(FramePhase.Late, ref mark);
            Phase = FramePhase.Cleanup;
            FinishDestroys();
            CompactLists();
            ReleaseSpent();
            if (pendingSceneName is { } next)
            {
                pendingSceneName = null;
                if (!SwitchTo(next, out var reason))
                {
                    SceneLoadFailed?.Invoke(next, reason);
                }
            }

            Input.EndEngineFrame();
            profile?.Lap(FramePhase.Cleanup, ref mark);
        }
        finally
        {
            stepping = false;
            Phase = null;
        }
    }

    /// <summary>Asks for a scene change at the end of this frame. An unknown name is logged and ignored.</summary>
    public bool LoadScene(string name)
    {
        if (string.IsNullOrEmpty(name) || !Catalog.Contains(name))
        {
            Log.Error($"cannot load scene '{name}': no such scene is shipped with the game");
            return false;
        }

        pendingSceneName = name;
        return true;
    }

    /// <summary>Loads a scene at once (the host's first scene, tests).</summary>
    public void LoadSceneNow(string name)
    {
        if (!LoadScene(name))
        {
            throw new ArgumentException($"no scene named '{name}'", nameof(name));
        }

        pendingSceneName = null;
        if (!SwitchTo(name, out var reason))
        {
            throw new SceneLoadException(reason);
        }
    }

    /// <summary>Keeps the object (and its children) when another scene loads.</summary>
    public void KeepOnSceneChange(SceneObject obj)
    {
        var root = obj;
        while (root.Parent is not null)
        {
            root = root.Parent;
        }

        root.SurvivesSceneChange = true;
    }

    /// <summary>Creates an empty object in this world.</summary>
    public SceneObject Create(string name, SceneObject? parent = null)
    {
        var obj = new SceneObject(name);
        if (parent is not null)
        {
            obj.SetParentRaw(parent);
        }

        Register(obj);
        return obj;
    }

    /// <summary>Adds a detached object tree (built in code or by the loader) and wakes it.</summary>
    public SceneObject Add(SceneObject root, SceneObject? parent = null)
    {
        if (root.Scene is not null)
        {
            throw new InvalidOperationException($"'{root.Name}' is already in a world");
        }

        if (parent is not null)
        {
            root.SetParentRaw(parent);
            root.Transform.ForceDirty();
        }

        Register(root);
        return root;
    }

    /// <summary>Adds several trees at once: all are registered before any wakes (a scene load).</summary>
    public void AddAll(IReadOnlyList<SceneObject> roots)
    {
        var added = new List<SceneObject>();
        for (var i = 0; i < roots.Count; i++)
        {
            CollectAndIndex(roots[i], added);
        }

        for (var i = 0; i < added.Count; i++)
        {
            WakeObject(added[i]);
        }
    }

    public SceneObject Instantiate(Template template, Vector3 position, Quaternion rotation, SceneObject? parent = null) =>
        Instantiate(template.Root, position, rotation, parent);

    /// <summary>Clones a template; under a parent it keeps the template's own local layout (a button in a bar).</summary>
    public SceneObject Instantiate(Template template, SceneObject? parent = null)
    {
        var bytes = BeginCountingInstantiation();
        try
        {
            return InstantiateNow(template, parent);
        }
        finally
        {
            EndCountingInstantiation(bytes);
        }
    }

    private SceneObject InstantiateNow(Template template, SceneObject? parent)
    {
        var clone = ObjectCloner.Clone(template.Root);
        if (parent is not null)
        {
            clone.SetParentRaw(parent);
            clone.Transform.ForceDirty();
        }

        Register(clone);
        return clone;
    }

    /// <summary>Clones an object tree (a prototype or a live object), remapping references inside it.</summary>
    public SceneObject Instantiate(SceneObject original, Vector3 position, Quaternion rotation, SceneObject? parent = null)
    {
        var bytes = BeginCountingInstantiation();
        try
        {
            return InstantiateNow(original, position, rotation, parent);
        }
        finally
        {
            EndCountingInstantiation(bytes);
        }
    }

    private SceneObject InstantiateNow(SceneObject original, Vector3 position, Quaternion rotation, SceneObject? parent)
    {
        var clone = ObjectCloner.Clone(original);
        clone.Transform.LocalPosition = position;
        clone.Transform.LocalRotation = rotation;
        if (parent is not null)
        {
            clone.SetParentRaw(parent);
            clone.Transform.Position = position;
            clone.Transform.Rotation = rotation;
        }

        Register(clone);
        return clone;
    }

    // Under a profile, the bytes of a creation (and of whatever it creates while waking) are counted apart.
    private long BeginCountingInstantiation()
    {
        if (Profile is null || countingInstantiation)
        {
            return -1;
        }

        countingInstantiation = true;
        return GC.GetAllocatedBytesForCurrentThread();
    }

    private void EndCountingInstantiation(long before)
    {
        if (before < 0)
        {
            return;
        }

        countingInstantiation = false;
        if (Profile is { } profile)
        {
            profile.InstantiationBytes += GC.GetAllocatedBytesForCurrentThread() - before;
        }
    }

    /// <summary>
    /// Makes room for <paramref name="count"/> delayed destroys waiting at once, so a battle that reaches a new peak
    /// of them (the fallen of a big melee lingering, spent arrows stuck in the ground) does not grow the list mid-frame.
    /// </summary>
    public void ReserveTimedDestroys(int count) => timedDestroys.EnsureCapacity(count);

    /// <summary>Destroys an object and its children, at once or after a delay of game time.</summary>
    public void Destroy(SceneObject? obj, float delay = 0f)
    {
        if (obj is null || !obj.IsAlive || obj.Scene != this)
        {
            return;
        }

        if (delay > 0f)
        {
            timedDestroys.Add(new TimedDestroy(obj, null, Time.Now + delay, obj.CreationIndex));
            return;
        }

        MarkDestroyed(obj);
    }

    public void Destroy(Component? component, float delay = 0f)
    {
        if (component is null || !component.IsAlive)
        {
            return;
        }

        if (delay > 0f)
        {
            timedDestroys.Add(new TimedDestroy(null, component, Time.Now + delay, component.Owner.CreationIndex));
            return;
        }

        MarkComponentDestroyed(component);
    }

    private readonly record struct TimedDestroy(SceneObject? Object, Component? Component, double DueAt, long CreationIndex);
}
