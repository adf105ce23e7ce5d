namespace Warbanner.Engine.Field;

/// <summary>
/// Which of a tag's units a search of the field passes over, given as a struct so the search calls it directly
/// (no delegate, nothing allocated). The rule sees the object and the flag the table keeps for it; it may read the
/// object's own state too (a healer passes over the unhurt).
/// </summary>
public interface IFieldRule
{
    bool Refuses(SceneObject obj, bool onWall);
}
