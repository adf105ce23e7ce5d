namespace Warbanner.Game.Tests;

/// <summary>A copy of the shipped content in a scratch folder, for tests that write broken or new files beside it.</summary>
internal sealed class ScratchContent : IDisposable
{
    public ScratchContent(string purpose)
    {
        Root = Path.Combine(Path.GetTempPath(), "warbanner-" + purpose + "-" + Guid.NewGuid().ToString("N"));
        Copy(Path.Combine(AppContext.BaseDirectory, "content"), Root);
    }

    public string Root { get; }

    public string Read(string file) => File.ReadAllText(Path.Combine(Root, file));

    public void Write(string file, string text) => File.WriteAllText(Path.Combine(Root, file), text);

    /// <summary>Replaces one part of a file, which must be there.</summary>
    public string Replace(string file, string good, string bad)
    {
        var text = Read(file);
        Assert.Contains(good, text, StringComparison.Ordinal);
        text = text.Replace(good, bad, StringComparison.Ordinal);
        Write(file, text);
        return text;
    }

    public void Dispose() => Directory.Delete(Root, recursive: true);

    private static void Copy(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (var file in Directory.GetFiles(from))
        {
            File.Copy(file, Path.Combine(to, Path.GetFileName(file)));
        }

        foreach (var folder in Directory.GetDirectories(from))
        {
            Copy(folder, Path.Combine(to, Path.GetFileName(folder)));
        }
    }
}
