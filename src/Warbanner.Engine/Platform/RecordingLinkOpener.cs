namespace Warbanner.Engine.Platform;

/// <summary>A link opener for tests and headless runs: accepts and refuses like the real one, and only records.</summary>
public sealed class RecordingLinkOpener : ILinkOpener
{
    private readonly List<string> opened = [];
    private readonly List<string> refused = [];
    private readonly Action<string>? log;

    public RecordingLinkOpener(Action<string>? log = null)
    {
        this.log = log;
    }

    /// <summary>The addresses that would have reached the browser, in order.</summary>
    public IReadOnlyList<string> Opened => opened;

    public IReadOnlyList<string> Refused => refused;

    public bool Open(string link)
    {
        if (HttpsLink.TryAccept(link, out var address, out var reason))
        {
            opened.Add(address);
            return true;
        }

        refused.Add(link ?? "");
        log?.Invoke($"link not opened: {reason}");
        return false;
    }
}
