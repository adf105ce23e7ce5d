namespace Warbanner.Engine.Platform;

/// <summary>Logged events appended to analytics-events.jsonl in the data folder; nothing leaves the machine.</summary>
public sealed class FileAnalyticsEventLog : IAnalyticsEventLog
{
    private readonly JsonLinesFile file;
    private volatile bool enabled;

    /// <param name="clock">The wall-clock time stamped on each line; the host supplies it.</param>
    public FileAnalyticsEventLog(string filePath, Func<DateTimeOffset> clock, bool enabled = true, Action<string>? warn = null)
    {
        file = new JsonLinesFile(filePath, clock, warn);
        this.enabled = enabled;
    }

    public static FileAnalyticsEventLog Open(DataFolder folder, Func<DateTimeOffset> clock, bool enabled = true, Action<string>? warn = null) =>
        new(folder.FilePath(DataFolder.EventLogFileName), clock, enabled, warn);

    public string FilePath => file.FilePath;

    public bool Enabled { get => enabled; set => enabled = value; }

    public void LogEvent(string name, params (string Name, object Value)[] parameters)
    {
        if (!enabled)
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
