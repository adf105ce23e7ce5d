namespace Warbanner.Engine;

/// <summary>
/// Marks a component class whose spent instances a world may take back and give out again as new ones
/// (<see cref="Scene.InstantiateRecycled"/>): every private field returns to what a newly made instance holds, and
/// its hooks leave no trace of it in any system once it is removed. Every class between the component and
/// <see cref="Component"/> carries the mark, so a subclass that adds state of its own must claim it again.
/// </summary>
[AttributeUsage(AttributeTargets.Class, Inherited = false)]
public sealed class RecyclableAttribute : Attribute
{
    /// <param name="kept">Members a system looks after and clears itself, kept as they are when the instance returns.</param>
    public RecyclableAttribute(params string[] kept) => Kept = kept;

    public IReadOnlyList<string> Kept { get; }
}
