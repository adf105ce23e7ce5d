namespace Warbanner.Engine.Services;

/// <summary>The answer of the event log's dependency check.</summary>
public enum AnalyticsDependencyStatus
{
    Available,

    /// <summary>The client cannot record (for the file log: its folder cannot be written).</summary>
    Unavailable,
}
