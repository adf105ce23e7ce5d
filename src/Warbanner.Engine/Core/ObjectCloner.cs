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

    private static SceneObject CloneStructure(SceneObject original, SceneObject? parent, CloneMap map, List<(Component, Component)> pairs)
    {
        var copy = new SceneObject(original.Name) { Tag = original.Tag };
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
