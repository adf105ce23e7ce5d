using System.ComponentModel;
using System.Diagnostics;

namespace Warbanner.Engine.Platform;

/// <summary>
/// Opens links with the desktop's own opener (xdg-open, open or explorer), started directly and never through
/// a shell: the address is one argument, so nothing in it is read as a command.
/// </summary>
public sealed class SystemLinkOpener : ILinkOpener
{
    private readonly Action<string> log;
    private readonly Func<ProcessStartInfo, bool> start;

    /// <param name="log">Receives a line for every refused link and every opener that failed to start.</param>
    /// <param name="start">Starts the opener; the real process start when null (tests pass their own).</param>
    public SystemLinkOpener(Action<string> log, Func<ProcessStartInfo, bool>? start = null)
    {
        ArgumentNullException.ThrowIfNull(log);
        this.log = log;
        this.start = start ?? StartProcess;
    }

    /// <summary>The desktop's link opener on this machine.</summary>
    public static string PlatformOpener =>
        OperatingSystem.IsWindows() ? "explorer" : OperatingSystem.IsMacOS() ? "open" : "xdg-open";

    public bool Open(string link)
    {
        if (!HttpsLink.TryAccept(link, out var address, out var reason))
        {
            log($"link not opened: {reason} ({Shown(link)})");
            return false;
        }

        try
        {
            if (start(StartInfoFor(address)))
                return true;
            log($"link not opened: {PlatformOpener} did not start for {address}");
        }
        catch (Exception e) when (e is Win32Exception or InvalidOperationException or IOException)
        {
            log($"link not opened: {PlatformOpener} could not be started ({e.Message})");
        }

        return false;
    }

    /// <summary>How the opener is started for an accepted address.</summary>
    public static ProcessStartInfo StartInfoFor(string address)
    {
        var info = new ProcessStartInfo(PlatformOpener)
        {
            UseShellExecute = false,
            CreateNoWindow = true,
        };
        info.ArgumentList.Add(address);
        return info;
    }

    private static bool StartProcess(ProcessStartInfo info)
    {
        using var process = Process.Start(info);
        return process is not null;
    }

    private static string Shown(string? link) =>
        link is null ? "null" : link.Length > 80 ? link[..80] + "..." : link;
}
