namespace Warbanner.Engine.Services;

/// <summary>
/// Saves that survive a crash or power cut at any moment, and loads that never lose a
/// readable save. The new content goes to a temporary file that is synced to disk before it
/// is renamed over the old file; the old file stays beside it as ".bak" and the one before
/// that as ".bak2", so a damaged file still leaves the newest readable generation. A file that
/// cannot be read (damaged, refused by the system, or larger than any save this game writes)
/// is renamed to ".damaged-N" (so no later save overwrites it, and the player or a developer
/// can still look at it) and the next generation is read instead.
/// </summary>
internal static class SafeFile
{
    /// <summary>No save of this game comes near this size; a larger file is not read at all.</summary>
    public const int MaxBytes = 4 * 1024 * 1024;

    public static string BackupPath(string path) => path + ".bak";

    public static string OlderBackupPath(string path) => path + ".bak2";

    public static string TempPath(string path) => path + ".tmp";

    /// <summary>
    /// Replaces the file, turning it into the backup and the backup into the older backup. Each
    /// step is one rename, so a crash between steps leaves the main file or a backup whole.
    /// </summary>
    public static void Write(string path, byte[] bytes)
    {
        var temp = TempPath(path);
        using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
        {
            stream.Write(bytes);
            stream.Flush(flushToDisk: true);
        }
        if (File.Exists(path))
        {
            var backup = BackupPath(path);
            if (File.Exists(backup))
                File.Move(backup, OlderBackupPath(path), overwrite: true);
            File.Replace(temp, path, backup, ignoreMetadataErrors: true);
        }
        else
        {
            File.Move(temp, path);
        }
    }

    /// <summary>
    /// Reads the file, else its backup, else the older backup. A leftover temporary file is a save
    /// that never finished and is ignored: the file it was meant to replace is still whole.
    /// <paramref name="stuck"/> is true when the main file could not be read nor moved aside: the
    /// caller must not save over it, or the next save would turn it into the backup.
    /// </summary>
    public static SavedFileSource Load<T>(string path, FileParser<T> parse, Action<string>? warn, out T? value, out bool stuck)
        where T : class
    {
        var mainState = TryLoadOne(path, parse, warn, out value);
        stuck = mainState == LoadState.Stuck;
        if (mainState == LoadState.Loaded)
            return SavedFileSource.File;

        var backup = BackupPath(path);
        var backupState = TryLoadOne(backup, parse, warn, out value);
        if (backupState == LoadState.Loaded)
        {
            warn?.Invoke($"{path}: using the backup {backup}, saved one step earlier");
            return SavedFileSource.Backup;
        }
        var older = OlderBackupPath(path);
        var olderState = TryLoadOne(older, parse, warn, out value);
        if (olderState == LoadState.Loaded)
        {
            warn?.Invoke($"{path}: using the older backup {older}, saved two steps earlier");
            return SavedFileSource.Backup;
        }
        if (mainState != LoadState.Missing || backupState != LoadState.Missing || olderState != LoadState.Missing)
            warn?.Invoke($"{path}: nothing readable is left; starting from defaults");
        return SavedFileSource.None;
    }

    /// <summary>True when the main file is still in place but cannot be read; a save must leave it alone.</summary>
    public static bool TrySetAsideStuck(string path, Action<string>? warn)
    {
        if (!File.Exists(path))
            return true;
        var aside = SetAside(path);
        if (aside is null)
            return false;
        warn?.Invoke($"{path}: moved aside as {aside}");
        return true;
    }

    private enum LoadState
    {
        Missing,
        Unreadable,
        Stuck,
        Loaded,
    }

    private static LoadState TryLoadOne<T>(string path, FileParser<T> parse, Action<string>? warn, out T? value)
        where T : class
    {
        value = null;
        if (!File.Exists(path))
            return LoadState.Missing;

        T? parsed = null;
        if (!TryReadBounded(path, out var bytes, out var reason) || !Parse(parse, bytes!, out parsed, ref reason))
        {
            var aside = SetAside(path);
            warn?.Invoke(aside is null
                ? $"{path}: {reason}, and could not be moved aside; it is left as it is and nothing will be saved over it"
                : $"{path}: {reason}; moved aside as {aside}");
            return aside is null ? LoadState.Stuck : LoadState.Unreadable;
        }

        value = parsed;
        return LoadState.Loaded;
    }

    private static bool Parse<T>(FileParser<T> parse, byte[] bytes, out T? value, ref string reason)
        where T : class
    {
        if (parse(bytes, out value, out var why))
            return true;
        reason = $"damaged ({why})";
        return false;
    }

    /// <summary>Reads at most <see cref="MaxBytes"/>; a larger file is refused before it fills memory.</summary>
    private static bool TryReadBounded(string path, out byte[]? bytes, out string reason)
    {
        bytes = null;
        try
        {
            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);
            // The length is read again as the bytes arrive: a file may grow while it is read.
            var buffer = new byte[(int)Math.Min(stream.Length, MaxBytes) + 1];
            var total = 0;
            int read;
            while (total < buffer.Length && (read = stream.Read(buffer, total, buffer.Length - total)) > 0)
                total += read;
            if (total > MaxBytes || stream.Length > MaxBytes)
            {
                reason = $"larger than {MaxBytes / (1024 * 1024)} MB, which no save of this game reaches";
                return false;
            }
            bytes = buffer.AsSpan(0, total).ToArray();
            reason = "";
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            reason = $"cannot be read ({e.Message})";
            return false;
        }
    }

    /// <summary>
    /// Renames an unreadable file to the first free "NAME.damaged-N" (a unique name once the
    /// numbered ones run out); null if the rename itself fails.
    /// </summary>
    private static string? SetAside(string path)
    {
        for (var n = 1; n <= 1000; n++)
        {
            var aside = n < 1000 ? $"{path}.damaged-{n}" : $"{path}.damaged-{Guid.NewGuid():N}";
            if (File.Exists(aside) || Directory.Exists(aside))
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
