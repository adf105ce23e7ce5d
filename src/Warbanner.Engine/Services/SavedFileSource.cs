namespace Warbanner.Engine.Services;

/// <summary>Where a loaded save came from.</summary>
public enum SavedFileSource
{
    /// <summary>There was no file, or neither it nor its backup could be read; the caller starts from defaults.</summary>
    None,
    File,
    Backup,
}
