namespace Warbanner.Desktop.Cli;

/// <summary>
/// Whether a screenshot can be written where the command line asks, known before the window opens and the
/// scene plays for its seconds, rather than found out at the end.
/// </summary>
public static class ScreenshotTarget
{
    /// <summary>Null when the file can be written; else one line saying why not.</summary>
    public static string? Problem(string file)
    {
        if (string.IsNullOrWhiteSpace(file))
        {
            return "--screenshot expects a file name";
        }

        if (!string.Equals(Path.GetExtension(file), ".png", StringComparison.OrdinalIgnoreCase))
        {
            return $"--screenshot writes a PNG picture; give a name ending in .png, got '{file}'";
        }

        var full = Path.GetFullPath(file);
        if (Directory.Exists(full))
        {
            return $"cannot write the screenshot {file}: a folder has that name";
        }

        var folder = Path.GetDirectoryName(full)!;
        try
        {
            Directory.CreateDirectory(folder);
            var probe = Path.Combine(folder, $".screenshot-test-{Environment.ProcessId}-{Guid.NewGuid():N}");
            using (new FileStream(probe, FileMode.CreateNew, FileAccess.Write, FileShare.None, 1, FileOptions.DeleteOnClose))
            {
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return $"cannot write the screenshot {file}: {e.Message}";
        }

        return null;
    }
}
