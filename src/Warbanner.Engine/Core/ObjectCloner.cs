namespace Warbanner.Engine;

/// <summary>Copies an object tree: structure and transforms first, then component fields with references remapped.</summary>
internal static class ObjectCloner
{
    // One map and pair list per thread, reused: a clone never starts another clone while it copies.
    [ThreadStatic]
    private static CloneMap? sharedMap;

    [ThreadStatic]
    private static List<(Component Original, Component Clone)>? sharedPairs;

    public static SceneObject Clone(SceneObject original)
    {
        var map = sharedMap ?? new CloneMap();
        var pairs = sharedPairs ?? new List<(Component Original, Component Clone)>();
        sharedMap = null;
        sharedPairs = null;
        try
        {
            var root = CloneStructure(original, null, map, pairs);
            for (var i = 0; i < pairs.Count; i++)
            {
                pairs[i].Clone.CopyFrom(pairs[i].Original, map);
            }

            return root;
        }
        finally
        {
            map.Clear();
            pairs.Clear();
            sharedMap = map;
            sharedPairs = pairs;
        }
    }

    /// <summary>
    /// Whether a spent copy of <paramref name="original"/> can be given out again: one object whose components are
    /// still those of the original, each of a recyclable type.
    /// </summary>
    public static bool CanReuse(SceneObject spare, SceneObject original)
    {
        if (spare.ChildList.Count != 0 || original.Children.Count != 0 || spare.ActiveSelf != original.ActiveSelf)
        {
            return false;
        }

        var spareComponents = spare.Components;
        var components = original.Components;
        if (spareComponents.Count != components.Count)
        {
            return false;
        }

        for (var i = 0; i < components.Count; i++)
        {
            if (spareComponents[i].GetType() != components[i].GetType() || ComponentResetter.Of(components[i].GetType()) is null)
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>Turns a spent copy (<see cref="CanReuse"/>) back into a new copy of <paramref name="original"/>.</summary>
    public static void Reuse(SceneObject spare, SceneObject original) => Restore(spare, original, asNew: true);

    /// <summary>
    /// Lets a spent copy waiting among the spares go of everything of its old life (whom it was shot by, at whom,
    /// what it hit): its components' fields go back to the template's and a new instance's, while it still reads as
    /// removed. Without this a spare kept its fallen shooter alive, and with it, through their targets, a chain of
    /// every unit that fell after.
    /// </summary>
    public static void Scrub(SceneObject spare, SceneObject original) => Restore(spare, original, asNew: false);

    // Both put the spare's components back to the template's state; only a reuse also resets the engine's own
    // flags and the object itself, which brings it back to life.
    private static void Restore(SceneObject spare, SceneObject original, bool asNew)
    {
        var map = sharedMap ?? new CloneMap();
        sharedMap = null;
        try
        {
            if (asNew)
            {
                spare.ResetForReuse(original);
            }

            map.Add(original, spare);
            map.Add(original.Transform, spare.Transform);
            var spareComponents = spare.Components;
            var components = original.Components;
            for (var i = 0; i < components.Count; i++)
            {
                map.Add(components[i], spareComponents[i]);
            }

            for (var i = 0; i < components.Count; i++)
            {
                var component = spareComponents[i];
                var reset = ComponentResetter.Of(component.GetType())!;
                if (asNew)
                {
                    reset.Apply(component);
                    component.Enabled = components[i].Enabled;
                }
                else
                {
                    reset.ApplyOwn(component);
                }

                component.CopyFrom(components[i], map);
            }
        }
        finally
        {
            map.Clear();
            sharedMap = map;
        }
    }

    private static SceneObject CloneStructure(SceneObject original, SceneObject? parent, CloneMap map, List<(Component, Component)> pairs)
    {
        var copy = new SceneObject(original.Name, original.Components.Count, original.Children.Count) { Tag = original.Tag };
        if (!original.ActiveSelf)
        {
            copy.SetActive(false);
        }

        copy.Transform.LocalPosition = original.Transform.LocalPosition;
        copy.Transform.LocalRotation = original.Transform.LocalRotation;
        copy.Transform.LocalScale = original.Transform.LocalScale;
        if (parent is not null)
        {
            copy.SetParentRaw(parent);
        }

        map.Add(original, copy);
        map.Add(original.Transform, copy.Transform);
        var components = original.Components;
        for (var i = 0; i < components.Count; i++)
        {
            var source = components[i];
            if (source.IsDestroyed)
            {
                continue;
            }

            var clone = ComponentCloner.CreateInstance(source.GetType());
            clone.Enabled = source.Enabled;
            copy.AddComponent(clone);
            map.Add(source, clone);
            pairs.Add((source, clone));
        }

        var children = original.Children;
        for (var i = 0; i < children.Count; i++)
        {
            if (children[i].IsAlive)
            {
                CloneStructure(children[i], copy, map, pairs);
            }
        }

        return copy;
    }
}
