namespace Warbanner.Engine.Services;

/// <summary>Custom events appended to analytics-custom.jsonl in the data folder; nothing leaves the machine.</summary>
public sealed class FileAnalyticsCustomEvents : IAnalyticsCustomEvents
{
    private readonly JsonLinesFile file;
    private readonly Func<bool> allowed;

    /// <param name="clock">The wall-clock time stamped on each line; the host supplies it.</param>
    /// <param name="allowed">The player's analytics choice, asked at every event so a change applies at once; while
    /// it says no, nothing is written whatever <see cref="Enabled"/> says.</param>
    public FileAnalyticsCustomEvents(string filePath, Func<DateTimeOffset> clock, bool enabled = true, Action<string>? warn = null, Func<bool>? allowed = null)
    {
        file = new JsonLinesFile(filePath, clock, warn);
        this.allowed = allowed ?? (static () => true);
        Enabled = enabled;
    }

    public static FileAnalyticsCustomEvents Open(DataFolder folder, Func<DateTimeOffset> clock, bool enabled = true, Action<string>? warn = null, Func<bool>? allowed = null) =>
        new(folder.FilePath(DataFolder.CustomEventsFileName), clock, enabled, warn, allowed);

    public string FilePath => file.FilePath;

    public bool Enabled { get; set; }

    public void Record(string eventName, IReadOnlyDictionary<string, object> values)
    {
        if (Enabled && allowed())
            file.Append(eventName, values);
    }
}
