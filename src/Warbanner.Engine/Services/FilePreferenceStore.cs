namespace Warbanner.Engine.Services;

/// <summary>
/// The preference store kept in a file of the data folder. Writes stay in memory until
/// <see cref="Flush"/>, <see cref="Close"/> or <see cref="Dispose"/>; a flush replaces the file
/// atomically and keeps the previous one as ".bak". A damaged file is set aside with a warning
/// and the store falls back to the backup, else starts empty; a bad file never throws.
/// </summary>
public sealed class FilePreferenceStore : PreferenceStore
{
    private readonly Action<string>? warn;
    private bool mainFileStuck;
    private bool toldReadOnly;

    /// <param name="readOnly">True for a copy of the game that shares its data folder with another
    /// running copy: it reads the progress but never writes it, so neither copy overwrites the other.</param>
    public FilePreferenceStore(string filePath, Action<string>? warn = null, bool readOnly = false)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(filePath);
        FilePath = Path.GetFullPath(filePath);
        this.warn = warn;
        ReadOnly = readOnly;
        Source = SafeFile.Load<Dictionary<string, int>>(FilePath, PreferenceFileFormat.TryRead, warn, out var loaded, out mainFileStuck);
        values = new PreferenceValues(loaded)
        {
            // What came from the backup goes back to the main file at the next flush,
            // so the following run does not have to recover it again.
            IsDirty = Source == SavedFileSource.Backup,
        };
    }

    public static FilePreferenceStore Open(DataFolder folder, Action<string>? warn = null, bool readOnly = false) =>
        new(folder.FilePath(DataFolder.PreferencesFileName), warn, readOnly);

    public string FilePath { get; }

    /// <summary>True when this store never writes its file.</summary>
    public bool ReadOnly { get; }

    /// <summary>Where the values came from when the store was opened.</summary>
    public SavedFileSource Source { get; }

    public override void Flush()
    {
        if (!values.IsDirty)
            return;
        if (ReadOnly)
        {
            if (!toldReadOnly)
                warn?.Invoke($"{FilePath}: progress not saved (another copy of the game is using this data folder)");
            toldReadOnly = true;
            return;
        }
        if (mainFileStuck)
        {
            // An unreadable file that could not be moved aside would become the backup at the next
            // save, pushing out the readable one: try to move it again, else save nothing.
            mainFileStuck = !SafeFile.TrySetAsideStuck(FilePath, warn);
            if (mainFileStuck)
            {
                warn?.Invoke($"{FilePath}: progress not saved (the unreadable file could not be moved aside)");
                return;
            }
        }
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

    public override void Dispose() => Flush();
}
