namespace Warbanner.Engine.Platform;

/// <summary>Custom events appended to analytics-custom.jsonl in the data folder; nothing leaves the machine.</summary>
public sealed class FileAnalyticsCustomEvents : IAnalyticsCustomEvents
{
    private readonly JsonLinesFile file;

    /// <param name="clock">The wall-clock time stamped on each line; the host supplies it.</param>
    public FileAnalyticsCustomEvents(string filePath, Func<DateTimeOffset> clock, bool enabled = true, Action<string>? warn = null)
    {
        file = new JsonLinesFile(filePath, clock, warn);
        Enabled = enabled;
    }

    public static FileAnalyticsCustomEvents Open(DataFolder folder, Func<DateTimeOffset> clock, bool enabled = true, Action<string>? warn = null) =>
        new(folder.FilePath(DataFolder.CustomEventsFileName), clock, enabled, warn);

    public string FilePath => file.FilePath;

    public bool Enabled { get; set; }

    public void Record(string eventName, IReadOnlyDictionary<string, object> values)
    {
        if (Enabled)
            file.Append(eventName, values);
    }
}
