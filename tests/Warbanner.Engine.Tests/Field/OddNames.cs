using Warbanner.Engine.Field;

namespace Warbanner.Engine.Tests.Field;

/// <summary>A caller's own rule: passes over objects whose name ends in an odd digit, and over one object given.</summary>
public readonly struct OddNames(SceneObject? except) : IFieldRule
{
    public bool Refuses(SceneObject obj, bool onWall) => ReferenceEquals(obj, except) || (obj.Name[^1] - '0') % 2 == 1;
}
