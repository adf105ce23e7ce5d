namespace Warbanner.Engine.Field;

/// <summary>
/// A behaviour whose object the field files with more than its place: whether it stands on a wall, where searchers
/// that fight on foot cannot reach it. The behaviour keeps its own flag; the field reads it at its first look of
/// every frame and whenever the tag or a pose has changed since its last look, so a flag changes between frames.
/// </summary>
public abstract class FieldMember : Behaviour
{
    /// <summary>Whether the object stands on a wall now.</summary>
    public abstract bool StandsOnWall { get; }
}
