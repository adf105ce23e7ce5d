/*
 * Checks which folder the saved data goes to and when that folder comes into being. The
 * environment is passed in as a lookup function and the platform as flags, so each rule can be
 * tried without touching the real environment. Other cases hand split command lines to the option
 * search. The last test joins the two: a folder taken from arguments goes to the preference store,
 * the settings and the event log, and must not exist until one of them writes.
 */
using Warbanner.Engine.Services;


namespace Warbanner.Engine.Tests.Services;

public sealed class DataFolderTests
{
    /// <summary>
    /// A given folder wins and is used as it stands, without "Warbanner" added, but a blank one
    /// counts as not given. XDG_DATA_HOME counts only as an absolute path, so "relative/xdg" and ""
    /// both fall back to HOME plus .local/share.
    /// </summary>
    [Theory]
    [InlineData("/tmp/given", "/xdg", "/home/ann", "/tmp/given")]
    [InlineData(null, "/xdg", "/home/ann", "/xdg/Warbanner")]
    [InlineData(null, "relative/xdg", "/home/ann", "/home/ann/.local/share/Warbanner")]
    [InlineData(null, "", "/home/ann", "/home/ann/.local/share/Warbanner")]
    [InlineData(null, null, "/home/ann", "/home/ann/.local/share/Warbanner")]
    [InlineData("  ", null, "/home/ann", "/home/ann/.local/share/Warbanner")]
    public void On_linux_the_folder_is_the_given_one_else_the_xdg_data_folder(string? given, string? xdg, string home, string expected)
    {
        var folder = DataFolder.Resolve(given, name => name switch
        {
            "XDG_DATA_HOME" => xdg,
            "HOME" => home,
            _ => null,
        }, isLinux: true);

        Assert.Equal(expected, folder.Path);
    }

    [Fact]
    public void Elsewhere_the_folder_is_inside_the_application_data_folder()
    {
        // The lookup answers "/ignored" to every name, so a result built from any environment
        // variable would fail the comparison.
        var folder = DataFolder.Resolve(null, _ => "/ignored", isLinux: false);

        Assert.Equal(
            Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData), "Warbanner"),
            folder.Path);
    }

    [Theory]
    [InlineData(null, "/Users/ann/Library/Application Support/Warbanner")]
    [InlineData("/tmp/given", "/tmp/given")]
    public void On_a_mac_the_folder_is_the_given_one_else_in_application_support(string? given, string expected)
    {
        var folder = DataFolder.Resolve(given, name => name == "HOME" ? "/Users/ann" : "/ignored", isLinux: false, isMacOS: true);

        Assert.Equal(expected, folder.Path);
    }

    /// <summary>
    /// Splitting on "|" keeps a space inside an argument, so "/tmp/a b" arrives whole. A command
    /// line without the option gives null, not an error.
    /// </summary>
    [Theory]
    [InlineData("--scene|Main Menu|--data-dir|/tmp/a b", "/tmp/a b")]
    [InlineData("--data-dir=/tmp/c", "/tmp/c")]
    [InlineData("--headless|--seconds|5", null)]
    [InlineData("", null)]
    public void The_data_dir_option_is_found_among_the_arguments(string args, string? expected)
    {
        Assert.Equal(expected, DataFolder.FindOverride(Split(args)));
    }

    /// <summary>
    /// The option is refused both as the last argument and before another option: "--headless" must
    /// not be taken for a folder name.
    /// </summary>
    [Theory]
    [InlineData("--data-dir")]
    [InlineData("--data-dir|--headless")]
    public void A_data_dir_option_without_a_folder_is_refused(string args)
    {
        var error = Assert.Throws<ArgumentException>(() => DataFolder.FindOverride(Split(args)));
        Assert.Contains("--data-dir", error.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void The_folder_is_made_by_the_first_save_not_by_loading()
    {
        using var temp = new TempFolder();
        var path = Path.Combine(temp.Path, "nested", "data");
        var folder = DataFolder.FromArguments(["--data-dir", path]);

        using var store = FilePreferenceStore.Open(folder);
        Settings.Load(folder);
        var log = FileAnalyticsEventLog.Open(folder, () => DateTimeOffset.UnixEpoch);
        Assert.False(Directory.Exists(path));

        // The log writes on the event itself and comes first, so it has to make both missing
        // levels, "nested" and "data".
        log.LogEvent(IAnalyticsEventLog.LevelStart);
        Assert.True(File.Exists(Path.Combine(path, "analytics-events.jsonl")));
        store.SetInt("gems", 1);
        store.Flush();
        Assert.True(File.Exists(Path.Combine(path, "preferences.txt")));
    }

    /// <summary>A command line written as "arg|arg|arg".</summary>
    private static string[] Split(string args) => args.Length == 0 ? [] : args.Split('|');
}
