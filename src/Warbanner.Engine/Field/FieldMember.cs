namespace Warbanner.Engine.Field;

/// <summary>
/// A behaviour whose object the field files with more than its place: whether it stands on a wall, where searchers
/// that fight on foot cannot reach it. The field reads it at every look, so the behaviour keeps its own flag.
/// </summary>
public abstract class FieldMember : Behaviour
{
    /// <summary>Whether the object stands on a wall now.</summary>
    public abstract bool StandsOnWall { get; }
}
