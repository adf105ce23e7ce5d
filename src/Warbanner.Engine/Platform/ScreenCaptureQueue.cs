using Warbanner.Engine.Services;

namespace Warbanner.Engine.Platform;

/// <summary>
/// The screen capture service: checks and queues requests for the window. A name is a plain file name (a
/// scene name with blanks is fine) and can never reach outside the folder; ".png" is added when missing.
/// </summary>
public sealed class ScreenCaptureQueue : IScreenCapture
{
    public const string FolderName = "Screenshots";
    public const string Extension = ".png";

    // Characters that some desktop refuses in a file name; refused everywhere so a name works on every machine.
    private static readonly char[] Unsafe = ['/', '\\', ':', '*', '?', '"', '<', '>', '|'];

    private readonly List<ScreenCaptureRequest> pending = [];
    private readonly Action<string>? log;

    public ScreenCaptureQueue(string folder, Action<string>? log = null)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(folder);
        Folder = Path.GetFullPath(folder);
        this.log = log;
    }

    public string Folder { get; }

    public IReadOnlyList<ScreenCaptureRequest> PendingCaptures => pending;

    /// <summary>Captures kept in the data folder's Screenshots folder.</summary>
    public static ScreenCaptureQueue For(DataFolder data, Action<string>? log = null) =>
        new(data.FilePath(FolderName), log);

    public bool RequestCapture(string fileName)
    {
        if (!TryFileName(fileName, out var name, out var reason))
        {
            log?.Invoke($"screenshot not taken: {reason}");
            return false;
        }

        var full = Path.GetFullPath(Path.Combine(Folder, name));
        if (!string.Equals(Path.GetDirectoryName(full), Folder, StringComparison.Ordinal))
        {
            log?.Invoke($"screenshot not taken: \"{name}\" would land outside {Folder}");
            return false;
        }

        pending.Add(new ScreenCaptureRequest(name, full));
        return true;
    }

    public void DrainPending(ICollection<ScreenCaptureRequest> into)
    {
        ArgumentNullException.ThrowIfNull(into);
        foreach (var request in pending)
            into.Add(request);
        pending.Clear();
    }

    /// <summary>The file name a capture would be written under, with ".png"; false with the reason for a name that is refused.</summary>
    public static bool TryFileName(string? fileName, out string name, out string reason)
    {
        name = "";
        if (string.IsNullOrWhiteSpace(fileName))
        {
            reason = "the file name is empty";
            return false;
        }

        if (fileName.IndexOfAny(Unsafe) >= 0 || fileName.Contains("..", StringComparison.Ordinal))
        {
            reason = $"\"{fileName}\" is not a plain file name (no folders, no \"..\")";
            return false;
        }

        foreach (var c in fileName)
        {
            if (char.IsControl(c))
            {
                reason = "the file name holds a control character";
                return false;
            }
        }

        if (fileName[0] == '.' || fileName[^1] == ' ' || fileName[0] == ' ')
        {
            reason = $"\"{fileName}\" starts with a dot or starts or ends with a blank";
            return false;
        }

        name = fileName.EndsWith(Extension, StringComparison.OrdinalIgnoreCase) ? fileName : fileName + Extension;
        reason = "";
        return true;
    }
}
