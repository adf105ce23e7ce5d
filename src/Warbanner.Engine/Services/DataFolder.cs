namespace Warbanner.Engine.Services;

/// <summary>
/// The folder that keeps the player's progress, settings, analytics logs and screenshots.
/// A run that plays claims it at start (<see cref="DataFolderLock"/>, which makes it and proves it
/// writable); each writer still makes the folder before writing, for the tools that only read it.
/// </summary>
public sealed class DataFolder
{
    public const string AppFolderName = "Warbanner";
    public const string PreferencesFileName = "preferences.txt";
    public const string SettingsFileName = "settings.txt";
    public const string StarsFileName = "stars.txt";
    public const string CustomEventsFileName = "analytics-custom.jsonl";
    public const string EventLogFileName = "analytics-events.jsonl";
    public const string DataDirOption = "--data-dir";

    public DataFolder(string path)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(path);
        Path = System.IO.Path.GetFullPath(path);
    }

    public string Path { get; }

    public string FilePath(string fileName) => System.IO.Path.Combine(Path, fileName);

    /// <summary>Makes the folder for writers that are not services (logs, screenshots).</summary>
    public void EnsureCreated() => Directory.CreateDirectory(Path);

    /// <summary>The folder named by <c>--data-dir DIR</c> (or <c>--data-dir=DIR</c>), else the user's data folder.</summary>
    public static DataFolder FromArguments(IReadOnlyList<string> args) => Resolve(FindOverride(args));

    public static DataFolder Resolve(string? overrideDir) =>
        Resolve(overrideDir, Environment.GetEnvironmentVariable, OperatingSystem.IsLinux(), OperatingSystem.IsMacOS());

    internal static DataFolder Resolve(string? overrideDir, Func<string, string?> environment, bool isLinux, bool isMacOS = false)
    {
        if (!string.IsNullOrWhiteSpace(overrideDir))
            return new DataFolder(overrideDir);
        if (isLinux)
            return new DataFolder(LinuxDefault(environment));
        return new DataFolder(isMacOS ? MacDefault(environment) : OtherDefault());
    }

    internal static string? FindOverride(IReadOnlyList<string> args)
    {
        for (var i = 0; i < args.Count; i++)
        {
            var arg = args[i];
            if (arg == DataDirOption)
            {
                if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal))
                    throw new ArgumentException($"{DataDirOption} needs a folder after it");
                return args[i + 1];
            }
            if (arg.StartsWith(DataDirOption + "=", StringComparison.Ordinal))
                return arg[(DataDirOption.Length + 1)..];
        }
        return null;
    }

    private static string LinuxDefault(Func<string, string?> environment)
    {
        // A relative XDG_DATA_HOME is invalid by the XDG rules and must be ignored.
        var xdg = environment("XDG_DATA_HOME");
        if (!string.IsNullOrWhiteSpace(xdg) && System.IO.Path.IsPathRooted(xdg))
            return System.IO.Path.Combine(xdg, AppFolderName);
        var home = environment("HOME");
        if (string.IsNullOrWhiteSpace(home))
            home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        return System.IO.Path.Combine(home, ".local", "share", AppFolderName);
    }

    // .NET's application data folder on a Mac is ~/.config, where no Mac program keeps its data.
    private static string MacDefault(Func<string, string?> environment)
    {
        var home = environment("HOME");
        if (string.IsNullOrWhiteSpace(home))
            home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        return System.IO.Path.Combine(home, "Library", "Application Support", AppFolderName);
    }

    private static string OtherDefault() =>
        System.IO.Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData), AppFolderName);
}
