namespace Warbanner.Engine;

/// <summary>Originals to clones for one instantiation, so references inside the tree point into the copy.</summary>
public sealed class CloneMap
{
    private readonly Dictionary<object, object> map = new(ReferenceEqualityComparer.Instance);

    internal void Add(object original, object clone) => map[original] = clone;

    internal void Clear() => map.Clear();

    /// <summary>The clone of an object or component inside the copied tree, or the reference itself if it points outside.</summary>
    public T Remap<T>(T value)
        where T : class => map.TryGetValue(value, out var clone) ? (T)clone : value;

    public bool Contains(object original) => map.ContainsKey(original);
}
