/*
 * LogEvent adds to one list while Enabled is true, and CheckDependencies answers from
 * DependencyStatus whatever Enabled says.
 */
namespace Warbanner.Engine.Services;

/// <summary>Keeps logged events in a list, for tests; the dependency check answers what the test sets.</summary>
public sealed class InMemoryAnalyticsEventLog : IAnalyticsEventLog
{
    private readonly List<AnalyticsEvent> events = [];

    public IReadOnlyList<AnalyticsEvent> Events => events;

    public bool Enabled { get; set; } = true;

    public AnalyticsDependencyStatus DependencyStatus { get; set; } = AnalyticsDependencyStatus.Available;

    public void LogEvent(string name, params (string Name, object Value)[] parameters)
    {
        if (!Enabled)
            return;
        // Pairs keep the order of the arguments; a name passed twice gives two entries, and no
        // parameters give an empty array.
        var values = new KeyValuePair<string, object>[parameters.Length];
        for (var i = 0; i < parameters.Length; i++)
            values[i] = new(parameters[i].Name, parameters[i].Value);
        events.Add(new AnalyticsEvent(name, values));
    }

    /// <summary>
    /// Calls back before returning, on the caller's thread, with the status set at that moment.
    /// </summary>
    public void CheckDependencies(Action<AnalyticsDependencyStatus> onDone) => onDone(DependencyStatus);
}
