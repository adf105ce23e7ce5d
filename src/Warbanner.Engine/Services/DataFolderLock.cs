namespace Warbanner.Engine.Services;

/// <summary>
/// The claim of one running copy of the game on its data folder: an exclusive lock on a small
/// file inside it, held while the program runs and let go by the system if the program dies.
/// A second copy on the same folder finds the lock taken and runs without saving, so two copies
/// never overwrite each other's progress.
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    public const string FileName = "warbanner.lock";

    private readonly FileStream? stream;

    private DataFolderLock(FileStream? stream) => this.stream = stream;

    /// <summary>False when another running copy of the game holds the folder.</summary>
    public bool Held => stream is not null;

    /// <summary>
    /// Makes the folder when it is missing, proves it can be written and takes the lock.
    /// A folder that cannot be made or written (a file is in its place, no permission) is a
    /// <see cref="DataFolderUnusableException"/> with the reason in one line.
    /// </summary>
    public static DataFolderLock Take(DataFolder folder)
    {
        ArgumentNullException.ThrowIfNull(folder);
        var lockPath = folder.FilePath(FileName);
        try
        {
            if (File.Exists(folder.Path))
                throw new DataFolderUnusableException($"data folder {folder.Path} is a file, not a folder");
            Directory.CreateDirectory(folder.Path);
            ProveWritable(folder);
        }
        catch (Exception e) when (e is (IOException or UnauthorizedAccessException) and not DataFolderUnusableException)
        {
            throw new DataFolderUnusableException($"data folder {folder.Path} cannot be used ({e.Message})");
        }

        try
        {
            // FileShare.None is an exclusive lock of the open file, across processes as within one.
            return new DataFolderLock(new FileStream(lockPath, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None));
        }
        catch (UnauthorizedAccessException e)
        {
            throw new DataFolderUnusableException($"data folder {folder.Path} cannot be used ({e.Message})");
        }
        catch (IOException)
        {
            return new DataFolderLock(null);
        }
    }

    /// <summary>A save makes a temporary file beside the saved one; a folder that refuses one refuses every save.</summary>
    private static void ProveWritable(DataFolder folder)
    {
        var probe = folder.FilePath($".write-test-{Environment.ProcessId}-{Guid.NewGuid():N}");
        using (new FileStream(probe, FileMode.CreateNew, FileAccess.Write, FileShare.None, 1, FileOptions.DeleteOnClose))
        {
        }
    }

    public void Dispose() => stream?.Dispose();
}
