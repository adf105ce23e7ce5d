namespace Warbanner.Engine.Content;

/// <summary>Thrown by a content parser for a mistake it cannot step over; the loader collects it as an error.</summary>
public sealed class ContentException : Exception
{
    public ContentException(string file, int line, string message)
        : base($"{file}:{line}: {message}")
    {
        File = file;
        Line = line;
        Detail = message;
    }

    public ContentException()
        : this(string.Empty, 0, string.Empty)
    {
    }

    public ContentException(string message)
        : this(string.Empty, 0, message)
    {
    }

    public ContentException(string message, Exception innerException)
        : base(message, innerException)
    {
        File = string.Empty;
        Detail = message;
    }

    public string File { get; }

    public int Line { get; }

    public string Detail { get; }

    public ContentError ToError() => new(File, Line, Detail);
}
