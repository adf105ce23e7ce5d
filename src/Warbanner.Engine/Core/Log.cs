namespace Warbanner.Engine;

public enum LogLevel
{
    Info,
    Warning,
    Error,
}

/// <summary>One line of the game's diagnostic log.</summary>
public readonly record struct LogLine(LogLevel Level, string Text);

/// <summary>
/// The diagnostic log of one world. Lines are kept (bounded) so tests can read them, and forwarded to any
/// sinks the host adds (the console, a file in the data folder).
/// </summary>
public sealed class Log
{
    private const int MaxKeptLines = 4096;
    private readonly List<LogLine> lines = new();
    private readonly List<Action<LogLine>> sinks = new();

    public IReadOnlyList<LogLine> Lines => lines;

    public int ErrorCount { get; private set; }

    public int WarningCount { get; private set; }

    public void AddSink(Action<LogLine> sink) => sinks.Add(sink);

    public void Info(string text) => Write(LogLevel.Info, text);

    public void Warning(string text) => Write(LogLevel.Warning, text);

    public void Error(string text) => Write(LogLevel.Error, text);

    public void Write(LogLevel level, string text)
    {
        var line = new LogLine(level, text);
        if (level == LogLevel.Error)
        {
            ErrorCount++;
        }
        else if (level == LogLevel.Warning)
        {
            WarningCount++;
        }

        if (lines.Count >= MaxKeptLines)
        {
            lines.RemoveRange(0, MaxKeptLines / 4);
        }

        lines.Add(line);
        for (var i = 0; i < sinks.Count; i++)
        {
            sinks[i](line);
        }
    }

    public bool Contains(string text)
    {
        for (var i = 0; i < lines.Count; i++)
        {
            if (lines[i].Text.Contains(text, StringComparison.Ordinal))
            {
                return true;
            }
        }

        return false;
    }

    public void Clear()
    {
        lines.Clear();
        ErrorCount = 0;
        WarningCount = 0;
    }
}
