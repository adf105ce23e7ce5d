namespace Warbanner.Engine;

/// <summary>How objects enter, wake, run and leave a world.</summary>
public sealed partial class Scene
{
    private bool anyDestroyedThisFrame;

    // Behaviours destroyed since the runner lists were last swept (an upper bound on the dead runners in them).

    // Lists for the objects of a tree being registered, reused: waking one may create another (a unit's first
    // shot), so each registration takes its own and gives it back.
    private readonly Stack<List<SceneObject>> registrationLists = new();

    private void Register(SceneObject root)
    {
        var added = registrationLists.Count > 0 ? registrationLists.Pop() : new List<SceneObject>(16);
        try
        {
            CollectAndIndex(root, added);
            for (var i = 0; i < added.Count; i++)
            {
                WakeObject(added[i]);
            }
        }
        finally
        {
            added.Clear();
            registrationLists.Push(added);
        }
    }

    private void CollectAndIndex(SceneObject obj, List<SceneObject> added)
    {
        obj.Scene = this;
        obj.IsAlive = true;
        obj.CreationIndex = nextCreationIndex++;
        Tags.Add(obj);
        objects.Add(obj);
        ObjectCount++;
        added.Add(obj);
        var children = obj.ChildList;
        for (var i = 0; i < children.Count; i++)
        {
            CollectAndIndex(children[i], added);
        }
    }

    private void WakeObject(SceneObject obj)
    {
        if (!obj.IsAlive || !obj.ActiveInHierarchy)
        {
            return;
        }

        var components = obj.Components;
        for (var i = 0; i < components.Count; i++)
        {
            RefreshComponent(components[i]);
        }
    }

    internal void ComponentAdded(Component component)
    {
        if (component.Owner.IsAlive && component.Owner.ActiveInHierarchy)
        {
            RefreshComponent(component);
        }
    }

    internal void ComponentEnabledChanged(Component component)
    {
        if (component.Owner.IsAlive)
        {
            RefreshComponent(component);
        }
    }

    internal void HierarchyActiveChanged(SceneObject obj)
    {
        Tags.Touch(obj.Tag);
        var components = obj.Components;
        for (var i = 0; i < components.Count; i++)
        {
            RefreshComponent(components[i]);
        }

        var children = obj.ChildList;
        for (var i = 0; i < children.Count; i++)
        {
            if (children[i].ActiveSelf)
            {
                HierarchyActiveChanged(children[i]);
            }
        }
    }

    /// <summary>Brings a component's awake/enabled state in line with its object's and its own flags.</summary>
    private void RefreshComponent(Component component)
    {
        if (component.IsDestroyed)
        {
            return;
        }

        var owner = component.Owner;
        var objectActive = owner.IsAlive && owner.ActiveInHierarchy;
        if (objectActive && !component.Awakened)
        {
            component.Awakened = true;
            if (component is Behaviour runner)
            {
                var hooks = BehaviourHooks.Of(runner.GetType());
                if (hooks.HasFrame)
                {
                    frameRunners.Add(runner);
                }

                if (hooks.HasPhysicsStep)
                {
                    physicsRunners.Add(runner);
                }
            }

            Guard(component, static c => c.OnAwake(), "OnAwake");
            if (component.IsDestroyed || !owner.IsAlive)
            {
                return;
            }
        }

        var shouldBeLive = objectActive && component.Enabled;
        if (shouldBeLive && !component.LiveInScene)
        {
            component.LiveInScene = true;
            if (component is Behaviour behaviour && !behaviour.Started && !behaviour.QueuedForStart)
            {
                behaviour.QueuedForStart = true;
                pendingStart.Add(behaviour);
            }

            Guard(component, static c => c.OnEnabled(), "OnEnabled");
        }
        else if (!shouldBeLive && component.LiveInScene)
        {
            component.LiveInScene = false;
            if (component is Behaviour behaviour)
            {
                Routines.StopAll(behaviour);
            }

            Guard(component, static c => c.OnDisabled(), "OnDisabled");
        }
    }

    private void MarkDestroyed(SceneObject obj)
    {
        if (!obj.IsAlive)
        {
            return;
        }

        MarkTreeDead(obj);
        pendingDestroy.Add(obj);
        anyDestroyedThisFrame = true;
    }

    private void MarkTreeDead(SceneObject obj)
    {
        if (!obj.IsAlive)
        {
            return;
        }

        Tags.Remove(obj);
        obj.IsAlive = false;
        ObjectCount--;
        var components = obj.Components;
        for (var i = 0; i < components.Count; i++)
        {
            var component = components[i];
            if (component is Behaviour behaviour)
            {
                Routines.StopAll(behaviour);
                LeaveRunners(behaviour);
            }

            if (component.LiveInScene)
            {
                component.LiveInScene = false;
                Guard(component, static c => c.OnDisabled(), "OnDisabled");
            }
        }

        var children = obj.ChildList;
        for (var i = 0; i < children.Count; i++)
        {
            MarkTreeDead(children[i]);
        }
    }

    private void MarkComponentDestroyed(Component component)
    {
        if (component.IsDestroyed)
        {
            return;
        }

        if (component.LiveInScene)
        {
            component.LiveInScene = false;
            Guard(component, static c => c.OnDisabled(), "OnDisabled");
        }

        if (component is Behaviour behaviour)
        {
            Routines.StopAll(behaviour);
            LeaveRunners(behaviour);
        }

        component.IsDestroyed = true;
        pendingComponentDestroy.Add(component);
        anyDestroyedThisFrame = true;
    }

    private void RunStarts()
    {
        var count = pendingStart.Count;
        for (var i = 0; i < count; i++)
        {
            var behaviour = pendingStart[i];
            behaviour.QueuedForStart = false;
            if (behaviour.Started || !behaviour.IsActiveAndEnabled)
            {
                continue;
            }

            behaviour.Started = true;
            Guard(behaviour, static c => ((Behaviour)c).OnStart(), "OnStart");
        }

        pendingStart.RemoveRange(0, count);
    }

    private void RunPhysics()
    {
        physicsAccumulator += Time.Delta;
        var steps = 0;
        while (physicsAccumulator >= GameTime.FixedDelta - 1e-6f)
        {
            if (steps == MaxPhysicsStepsPerFrame)
            {
                // A very long frame: drop the debt rather than spiral.
                physicsAccumulator = 0f;
                break;
            }

            physicsAccumulator -= GameTime.FixedDelta;
            steps++;
            physicsSteps++;
            Time.InPhysicsStep = true;
            try
            {
                var count = physicsRunners.Count;
                for (var i = 0; i < count; i++)
                {
                    var runner = physicsRunners[i];
                    if (runner is null || !runner.Started || !runner.IsActiveAndEnabled)
                    {
                        continue;
                    }

                    Guard(runner, static c => ((Behaviour)c).OnPhysicsStep(), "OnPhysicsStep");
                }

                for (var i = 0; i < systems.Count; i++)
                {
                    systems[i].OnFixedStep(GameTime.FixedDelta);
                }
            }
            finally
            {
                Time.InPhysicsStep = false;
            }
        }

        if (physicsAccumulator < 0f)
        {
            physicsAccumulator = 0f;
        }
    }

    private void RunFrameSteps()
    {
        var count = frameRunners.Count;
        for (var i = 0; i < count; i++)
        {
            // PERF: prefetch hints; without them the 1,000-unit battle frame is about 11 % slower (battle bench, side by side: 1.69 against 1.50 ms).
            // The behaviour eight steps on, the object of the one four on and its transform two on, on their way.
            if (i + 8 < count)
            {
                MemoryHint.SoonBoth(frameRunners[i + 8]);
            }

            if (i + 4 < count)
            {
                MemoryHint.Soon(frameRunners[i + 4]?.OwnerOrNull);
            }

            if (i + 2 < count)
            {
                MemoryHint.SoonBoth(frameRunners[i + 2]?.OwnerOrNull?.Transform);
            }

            var runner = frameRunners[i];
            if (runner is null || !runner.Started || !runner.IsActiveAndEnabled)
            {
                continue;
            }

            Guard(runner, static c => ((Behaviour)c).OnFrame(), "OnFrame");
        }
    }

    private void RunTimedDestroys()
    {
        if (timedDestroys.Count == 0)
        {
            return;
        }

        var now = Time.Now;
        var removed = false;
        for (var i = 0; i < timedDestroys.Count; i++)
        {
            var entry = timedDestroys[i];
            if (now < entry.DueAt - 1e-9)
            {
                continue;
            }

            removed = true;
            timedDestroys[i] = entry with { DueAt = double.NegativeInfinity };
            // An object removed early and given out again since is a new object: its old removal is not for it.
            if (entry.Object is { } obj)
            {
                if (obj.CreationIndex == entry.CreationIndex)
                {
                    MarkDestroyed(obj);
                }
            }
            else if (entry.Component is { } component && component.IsAlive && component.Owner.CreationIndex == entry.CreationIndex)
            {
                MarkComponentDestroyed(component);
            }
        }

        if (removed)
        {
            timedDestroys.RemoveAll(static t => double.IsNegativeInfinity(t.DueAt));
        }
    }

    private void FinishDestroys()
    {
        // Destroy hooks may destroy more; keep going until the frame's removals are done.
        var guard = 0;
        while ((pendingDestroy.Count > 0 || pendingComponentDestroy.Count > 0) && guard++ < 64)
        {
            var count = pendingComponentDestroy.Count;
            for (var i = 0; i < count; i++)
            {
                var component = pendingComponentDestroy[i];
                if (component.Awakened)
                {
                    Guard(component, static c => c.OnDestroyed(), "OnDestroyed");
                }

                component.Owner.RemoveComponentEntry(component);
            }

            pendingComponentDestroy.RemoveRange(0, count);
            count = pendingDestroy.Count;
            for (var i = 0; i < count; i++)
            {
                var root = pendingDestroy[i];
                RunDestroyHooks(root);
                root.Parent?.DetachChild(root);
                NoteSpent(root);
            }

            pendingDestroy.RemoveRange(0, count);
        }
    }

    private void RunDestroyHooks(SceneObject obj)
    {
        var components = obj.Components;
        for (var i = 0; i < components.Count; i++)
        {
            var component = components[i];
            if (component.IsDestroyed)
            {
                continue;
            }

            component.IsDestroyed = true;
            if (component.Awakened)
            {
                Guard(component, static c => c.OnDestroyed(), "OnDestroyed");
            }
        }

        var children = obj.ChildList;
        for (var i = 0; i < children.Count; i++)
        {
            RunDestroyHooks(children[i]);
        }
    }

    private void CompactLists(bool all = false)
    {
        if (!anyDestroyedThisFrame && !all)
        {
            return;
        }

        anyDestroyedThisFrame = false;

        // Every reader of the object list skips the dead, so it is swept only once they are a fair share of it
        // (arrows are removed every frame; sweeping twenty thousand objects for each would be wasted work).
        var dead = objects.Count - ObjectCount;
        if (dead > Math.Max(256, ObjectCount / 4))
        {
            objects.RemoveAll(static o => o is null || !o.IsAlive);
            objectSweeps++;
        }

        // The runner lists likewise: the fallen left empty slots, closed once they are a fair share.
        if (all)
        {
            frameRunners.Packed();
            physicsRunners.Packed();
        }
        else
        {
            frameRunners.Tidy();
            physicsRunners.Tidy();
        }
    }

    // A behaviour that is gone leaves its slots in the runner lists empty, so a walk in progress is not disturbed.
    private void LeaveRunners(Behaviour behaviour)
    {
        frameRunners.Remove(behaviour);
        physicsRunners.Remove(behaviour);
    }

    /// <summary>
    /// Builds the next scene first and only then takes the current one down, so a scene that cannot be
    /// built leaves the current one as it was (false, with the reason logged) instead of an empty world.
    /// </summary>
    private bool SwitchTo(string name, out string reason)
    {
        // Progress changed in the scene being left reaches the disk before the next one starts,
        // so a crash later in the run never takes it along.
        Services.TryGet<global::Warbanner.Engine.Services.IPreferenceStore>()?.Flush();

        IReadOnlyList<SceneObject> roots;
        try
        {
            roots = Catalog.Build(name);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            reason = $"scene '{name}' could not be built: {e.Message}";
            Log.Error(reason);
            return false;
        }

        for (var i = 0; i < systems.Count; i++)
        {
            systems[i].OnSceneUnloading();
        }

        for (var i = 0; i < objects.Count; i++)
        {
            var obj = objects[i];
            if (obj is not null && obj.IsAlive && obj.Parent is null && !obj.SurvivesSceneChange)
            {
                MarkDestroyed(obj);
            }
        }

        FinishDestroys();
        ForgetSpares();
        timedDestroys.RemoveAll(static t => t.Object is { IsAlive: false } || t.Component is { IsAlive: false });
        CompactLists(all: true);
        objects.RemoveAll(static o => o is null || !o.IsAlive);
        pendingStart.RemoveAll(static b => !b.IsAlive);

        Name = name;
        Time.SceneLoadedAt = Time.Now;
        // A scene starts with its clock running: a battle left from its pause menu must not leave the next scene frozen.
        Time.Scale = 1f;
        AddAll(roots);
        for (var i = 0; i < systems.Count; i++)
        {
            systems[i].OnSceneLoaded();
        }

        SceneLoaded?.Invoke(name);
        reason = "";
        return true;
    }

    private void Guard(Component component, Action<Component> hook, string hookName)
    {
        if (RethrowBehaviourExceptions)
        {
            hook(component);
            return;
        }

        try
        {
            hook(component);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Log.Error($"{hookName} of {component.GetType().Name} on '{component.Name}' failed: {e}");
        }
    }
}
