namespace Warbanner.Engine.Field;

/// <summary>Takes every unit of the tag, or (for searchers that fight on foot) all but those on walls.</summary>
public readonly struct WallRule(bool skipOnWall) : IFieldRule
{
    public bool Refuses(SceneObject obj, bool onWall) => skipOnWall && onWall;
}
