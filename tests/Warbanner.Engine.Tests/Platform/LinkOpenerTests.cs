using System.ComponentModel;
using System.Diagnostics;
using Warbanner.Engine.Platform;

namespace Warbanner.Engine.Tests.Platform;

public sealed class LinkOpenerTests
{
    public static TheoryData<string?> RefusedLinks => new()
    {
        "http://discord.gg/warbanner",
        "file:///etc/passwd",
        "javascript:alert(1)",
        "JavaScript:alert(1)",
        "data:text/html,<script>alert(1)</script>",
        "mailto:someone@example.com",
        "ftp://example.com/file",
        "//example.com/no-scheme",
        "discord.gg/warbanner",
        "https://",
        "https://user:secret@example.com/",
        "https://example.com/a b",
        "https://example.com/\n--help",
        "-https://example.com",
        "https://example.com/?q=$(reboot);rm",
        "https://example.com/`reboot`",
        "https://example.com/a;reboot",
        "https://example.com/a|reboot",
        "https://example.com/a'b",
        "https://example.com/a\"b",
        "https://example.com/<script>",
        "https://example.com\\..\\x",
        "https://example.com/\u00e9t\u00e9",
        "https://example.com/" + new string('a', HttpsLink.MaxLength),
        "https://user@example.com/",
        "https://:secret@example.com/",
        "",
        "   ",
        null,
    };

    [Theory]
    [MemberData(nameof(RefusedLinks))]
    public void Anything_but_an_https_link_is_refused_with_a_log_line_and_nothing_is_started(string? link)
    {
        var log = new List<string>();
        var started = new List<ProcessStartInfo>();
        var opener = new SystemLinkOpener(log.Add, info =>
        {
            started.Add(info);
            return true;
        });
        var recording = new RecordingLinkOpener();

        Assert.False(opener.Open(link!));
        Assert.False(recording.Open(link!));

        Assert.Empty(started);
        Assert.Empty(recording.Opened);
        Assert.Single(recording.Refused);
        Assert.Contains("link not opened", Assert.Single(log), StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("https://discord.gg/warbanner", "https://discord.gg/warbanner")]
    [InlineData("HTTPS://Example.com/Invite?id=5&x=y", "https://example.com/Invite?id=5&x=y")]
    [InlineData("https://example.com/a%20b/%24x?q=1&r=2#top", "https://example.com/a%20b/%24x?q=1&r=2#top")]
    public void An_https_link_starts_the_desktop_opener_without_a_shell_with_the_address_as_one_argument(string link, string address)
    {
        var log = new List<string>();
        var started = new List<ProcessStartInfo>();
        var opener = new SystemLinkOpener(log.Add, info =>
        {
            started.Add(info);
            return true;
        });

        Assert.True(opener.Open(link));

        var info = Assert.Single(started);
        Assert.False(info.UseShellExecute);
        Assert.Equal(SystemLinkOpener.PlatformOpener, info.FileName);
        Assert.Equal(new[] { address }, info.ArgumentList);
        Assert.Empty(info.Arguments);
        Assert.Empty(log);
    }

    [Theory]
    [InlineData(HttpsLink.MaxLength, true)]
    [InlineData(HttpsLink.MaxLength + 1, false)]
    public void An_address_is_opened_up_to_the_longest_allowed_and_no_longer(int length, bool opened)
    {
        const string Start = "https://example.com/";
        var link = Start + new string('a', length - Start.Length);
        var log = new List<string>();

        Assert.Equal(opened, new SystemLinkOpener(log.Add, _ => true).Open(link));
        Assert.Equal(opened ? 0 : 1, log.Count);
    }

    [Fact]
    public void The_opener_is_the_one_of_this_desktop()
    {
        var expected = OperatingSystem.IsWindows() ? "explorer" : OperatingSystem.IsMacOS() ? "open" : "xdg-open";
        Assert.Equal(expected, SystemLinkOpener.PlatformOpener);
    }

    [Fact]
    public void An_opener_that_cannot_start_is_logged_and_reported_not_opened()
    {
        var log = new List<string>();
        var opener = new SystemLinkOpener(log.Add, _ => throw new Win32Exception(2, "No such file or directory"));

        Assert.False(opener.Open("https://discord.gg/warbanner"));
        Assert.Contains("could not be started", Assert.Single(log), StringComparison.Ordinal);
    }

    [Fact]
    public void The_recording_opener_keeps_the_accepted_addresses_in_order()
    {
        var opener = new RecordingLinkOpener();
        opener.Open("https://a.example/");
        opener.Open("http://b.example/");
        opener.Open("https://c.example/");

        Assert.Equal(new[] { "https://a.example/", "https://c.example/" }, opener.Opened);
        Assert.Equal(new[] { "http://b.example/" }, opener.Refused);
    }
}
