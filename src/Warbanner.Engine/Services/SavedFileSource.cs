namespace Warbanner.Engine.Platform;

/// <summary>Where a loaded save came from.</summary>
public enum SavedFileSource
{
    /// <summary>Neither the file nor its backup could be read; the caller starts empty.</summary>
    None,
    File,
    Backup,
}
