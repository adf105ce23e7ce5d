namespace Warbanner.Engine.Navigation;

internal enum NavPathStatus
{
    /// <summary>The path is written.</summary>
    Found,

    /// <summary>There is no walkable ground at all.</summary>
    NoPath,

    /// <summary>The frame's search budget ran out; ask again next frame and the search goes on where it stopped.</summary>
    OutOfBudget,
}
