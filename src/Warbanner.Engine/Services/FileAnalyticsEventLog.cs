namespace Warbanner.Engine.Services;

/// <summary>Logged events appended to analytics-events.jsonl in the data folder; nothing leaves the machine.</summary>
public sealed class FileAnalyticsEventLog : IAnalyticsEventLog
{
    private readonly JsonLinesFile file;
    private readonly Func<bool> allowed;
    private volatile bool enabled;

    /// <param name="clock">The wall-clock time stamped on each line; the host supplies it.</param>
    /// <param name="allowed">The player's analytics choice, asked at every event so a change applies at once; while
    /// it says no, nothing is written whatever <see cref="Enabled"/> says.</param>
    public FileAnalyticsEventLog(string filePath, Func<DateTimeOffset> clock, bool enabled = true, Action<string>? warn = null, Func<bool>? allowed = null)
    {
        file = new JsonLinesFile(filePath, clock, warn);
        this.allowed = allowed ?? (static () => true);
        this.enabled = enabled;
    }

    public static FileAnalyticsEventLog Open(DataFolder folder, Func<DateTimeOffset> clock, bool enabled = true, Action<string>? warn = null, Func<bool>? allowed = null) =>
        new(folder.FilePath(DataFolder.EventLogFileName), clock, enabled, warn, allowed);

    public string FilePath => file.FilePath;

    public bool Enabled { get => enabled; set => enabled = value; }

    public void LogEvent(string name, params (string Name, object Value)[] parameters)
    {
        if (!enabled || !allowed())
            return;
        var values = new KeyValuePair<string, object>[parameters.Length];
        for (var i = 0; i < parameters.Length; i++)
            values[i] = new(parameters[i].Name, parameters[i].Value);
        file.Append(name, values);
    }

    /// <summary>The log needs only a folder it can write to; answered at once, on the caller's thread.</summary>
    public void CheckDependencies(Action<AnalyticsDependencyStatus> onDone) =>
        onDone(file.CanWrite() ? AnalyticsDependencyStatus.Available : AnalyticsDependencyStatus.Unavailable);
}
