namespace Warbanner.Engine.Services;

/// <summary>The analytics client that logs events with named parameters and knows the standard level events.</summary>
public interface IAnalyticsEventLog
{
    const string LevelStart = "level_start";
    const string LevelEnd = "level_end";
    const string ParamLevelName = "level_name";
    const string ParamSuccess = "success";

    /// <summary>Data collection: while false, events are dropped.</summary>
    bool Enabled { get; set; }

    void LogEvent(string name, params (string Name, object Value)[] parameters);

    /// <summary>
    /// Finds out whether the client can record and reports it to <paramref name="onDone"/>, which may
    /// run on another thread; the caller decides whether to turn collection on.
    /// </summary>
    void CheckDependencies(Action<AnalyticsDependencyStatus> onDone);
}
