namespace Warbanner.Engine;

/// <summary>Something that sorts by the creation index of the object it stands for (the engine's order for ties).</summary>
public interface ICreationOrdered
{
    long CreationIndex { get; }
}
