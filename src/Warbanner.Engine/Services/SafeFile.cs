namespace Warbanner.Engine.Platform;

/// <summary>
/// Saves that survive a crash or power cut at any moment, and loads that never lose a
/// readable save. The new content goes to a temporary file that is synced to disk before it
/// is renamed over the old file, and the old file stays beside it as ".bak". A file that
/// cannot be parsed is renamed to ".damaged-N" (so no later save overwrites it, and the
/// player or a developer can still look at it) and the backup is read instead.
/// </summary>
internal static class SafeFile
{
    public static string BackupPath(string path) => path + ".bak";

    public static string TempPath(string path) => path + ".tmp";

    public static void Write(string path, byte[] bytes)
    {
        var temp = TempPath(path);
        using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
        {
            stream.Write(bytes);
            stream.Flush(flushToDisk: true);
        }
        if (File.Exists(path))
            File.Replace(temp, path, BackupPath(path), ignoreMetadataErrors: true);
        else
            File.Move(temp, path);
    }

    /// <summary>
    /// Reads the file, else its backup. A leftover temporary file is a save that never finished
    /// and is ignored: the file it was meant to replace is still whole.
    /// </summary>
    public static SavedFileSource Load<T>(string path, FileParser<T> parse, Action<string>? warn, out T? value)
        where T : class
    {
        var mainState = TryLoadOne(path, parse, warn, out value);
        if (mainState == LoadState.Loaded)
            return SavedFileSource.File;

        var backup = BackupPath(path);
        var backupState = TryLoadOne(backup, parse, warn, out value);
        if (backupState == LoadState.Loaded)
        {
            warn?.Invoke($"{path}: using the backup {backup}, saved one step earlier");
            return SavedFileSource.Backup;
        }
        if (mainState != LoadState.Missing || backupState != LoadState.Missing)
            warn?.Invoke($"{path}: nothing readable is left; starting from defaults");
        return SavedFileSource.None;
    }

    private enum LoadState
    {
        Missing,
        Unreadable,
        Loaded,
    }

    private static LoadState TryLoadOne<T>(string path, FileParser<T> parse, Action<string>? warn, out T? value)
        where T : class
    {
        value = null;
        if (!File.Exists(path))
            return LoadState.Missing;

        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Left where it is: it may be readable again on the next run.
            warn?.Invoke($"{path}: cannot be read ({e.Message})");
            return LoadState.Unreadable;
        }

        if (parse(bytes, out var parsed, out var reason))
        {
            value = parsed;
            return LoadState.Loaded;
        }

        var aside = SetAside(path);
        warn?.Invoke(aside is null
            ? $"{path}: damaged ({reason}) and could not be moved aside"
            : $"{path}: damaged ({reason}); moved aside as {aside}");
        return LoadState.Unreadable;
    }

    /// <summary>Renames a damaged file to the first free "NAME.damaged-N"; null if that fails.</summary>
    private static string? SetAside(string path)
    {
        for (var n = 1; n < 1000; n++)
        {
            var aside = $"{path}.damaged-{n}";
            if (File.Exists(aside))
                continue;
            try
            {
                File.Move(path, aside);
                return aside;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                return null;
            }
        }
        return null;
    }
}
