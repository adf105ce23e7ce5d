using Warbanner.Engine.Field;

namespace Warbanner.Engine.Tests.Field;

/// <summary>A member that says for itself whether it stands on a wall.</summary>
public sealed class Wall : FieldMember
{
    public bool up;

    public override bool StandsOnWall => up;
}
