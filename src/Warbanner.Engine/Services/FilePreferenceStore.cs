namespace Warbanner.Engine.Platform;

/// <summary>
/// The preference store kept in a file of the data folder. Writes stay in memory until
/// <see cref="Flush"/>, <see cref="Close"/> or <see cref="Dispose"/>; a flush replaces the file
/// atomically and keeps the previous one as ".bak". A damaged file is set aside with a warning
/// and the store falls back to the backup, else starts empty; a bad file never throws.
/// </summary>
public sealed class FilePreferenceStore : IPreferenceStore
{
    private readonly PreferenceValues values;
    private readonly Action<string>? warn;

    public FilePreferenceStore(string filePath, Action<string>? warn = null)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(filePath);
        FilePath = Path.GetFullPath(filePath);
        this.warn = warn;
        Source = SafeFile.Load<Dictionary<string, int>>(FilePath, PreferenceFileFormat.TryRead, warn, out var loaded);
        values = new PreferenceValues(loaded)
        {
            // What came from the backup goes back to the main file at the next flush,
            // so the following run does not have to recover it again.
            IsDirty = Source == SavedFileSource.Backup,
        };
    }

    public static FilePreferenceStore Open(DataFolder folder, Action<string>? warn = null) =>
        new(folder.FilePath(DataFolder.PreferencesFileName), warn);

    public string FilePath { get; }

    /// <summary>Where the values came from when the store was opened.</summary>
    public SavedFileSource Source { get; }

    /// <summary>True when something changed since the last successful flush.</summary>
    public bool HasUnflushedChanges => values.IsDirty;

    public int GetInt(string key, int defaultValue = 0) => values.Get(key, defaultValue);

    public void SetInt(string key, int value) => values.Set(key, value);

    public bool HasKey(string key) => values.Has(key);

    public void DeleteKey(string key) => values.Delete(key);

    public void DeleteAll() => values.Clear();

    public IReadOnlyList<string> Keys => values.SortedKeys();

    public void Flush()
    {
        if (!values.IsDirty)
            return;
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(FilePath)!);
            SafeFile.Write(FilePath, PreferenceFileFormat.Write(values.SortedEntries()));
            values.IsDirty = false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Stays dirty so the next flush tries again; the file on disk is untouched.
            warn?.Invoke($"{FilePath}: progress not saved ({e.Message})");
        }
    }

    /// <summary>Saves what is pending; the host calls it when the program ends.</summary>
    public void Close() => Flush();

    public void Dispose() => Flush();
}
