namespace Warbanner.Engine.Tests.Services;

/// <summary>A fresh folder under the system's temporary folder, removed when the test ends.</summary>
internal sealed class TempFolder : IDisposable
{
    public TempFolder()
    {
        Path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "warbanner-tests-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path);
    }

    public string Path { get; }

    public string File(string name) => System.IO.Path.Combine(Path, name);

    /// <summary>Names of the files in the folder, sorted, to see what a save left behind.</summary>
    public IReadOnlyList<string> FileNames()
    {
        var names = new List<string>();
        foreach (var file in Directory.EnumerateFiles(Path))
            names.Add(System.IO.Path.GetFileName(file));
        names.Sort(StringComparer.Ordinal);
        return names;
    }

    public void Dispose()
    {
        try
        {
            Directory.Delete(Path, recursive: true);
        }
        catch (IOException)
        {
            // A leftover temporary folder is harmless.
        }
    }
}
