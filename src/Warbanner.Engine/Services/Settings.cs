using System.Globalization;
using Warbanner.Engine.Rendering;

namespace Warbanner.Engine.Services;

/// <summary>
/// The player's choices that are not progress: language, volumes, analytics and advert choices,
/// the chat link and the window mode. Kept in settings.txt beside the preferences (so clearing
/// progress leaves them alone), saved the same safe way. A value that cannot be read keeps its
/// default with a warning and the rest of the file still applies; lines this version does not
/// know are written back unchanged, so a newer game's settings survive a run of an older one.
/// </summary>
public sealed class Settings
{
    public const string DefaultLanguage = "English";
    public const string DefaultChatLink = "https://discord.gg/warbanner";
    public const int MinWindowWidth = 640;
    public const int MinWindowHeight = 360;

    /// <summary>The frame caps the settings panel offers, 0 meaning none.</summary>
    public static readonly int[] FrameCaps = [30, 60, 120, 0];

    /// <summary>The interface sizes the settings panel offers, as a share of the normal size.</summary>
    public static readonly float[] UiScales = [0.8f, 0.9f, 1f, 1.1f, 1.25f, 1.5f];

    private readonly List<KeyValuePair<string, string>> unknownLines = [];
    private float masterVolume = 1f;
    private float musicVolume = 1f;
    private float effectsVolume = 1f;
    private string language = DefaultLanguage;
    private string chatLink = DefaultChatLink;
    private bool mainFileStuck;
    private int windowWidth = 1280;
    private int windowHeight = 720;
    private int frameCap = 60;
    private float uiScale = 1f;

    /// <summary>The translation table's language; an empty name keeps the current one.</summary>
    public string Language
    {
        get => language;
        set => language = string.IsNullOrWhiteSpace(value) ? language : value;
    }

    /// <summary>Volumes run from 0 (silent) to 1 (full); values outside are clamped.</summary>
    public float MasterVolume { get => masterVolume; set => masterVolume = ClampVolume(value, masterVolume); }

    public float MusicVolume { get => musicVolume; set => musicVolume = ClampVolume(value, musicVolume); }

    public float EffectsVolume { get => effectsVolume; set => effectsVolume = ClampVolume(value, effectsVolume); }

    public bool AnalyticsEnabled { get; set; } = true;

    public bool AdsAvailable { get; set; } = true;

    /// <summary>The player's answer to the advert consent question; null until one is recorded.</summary>
    public bool? AdConsent { get; set; }

    /// <summary>The chat invitation opened from the menus; only an https link is accepted.</summary>
    public string ChatLink
    {
        get => chatLink;
        set => chatLink = IsHttpsLink(value) ? value : chatLink;
    }

    /// <summary>The old full-screen switch, kept in step with <see cref="WindowMode"/> for older settings files.</summary>
    public bool Fullscreen
    {
        get => WindowMode != WindowMode.Windowed;
        set => WindowMode = value ? (WindowMode == WindowMode.Windowed ? WindowMode.Borderless : WindowMode) : WindowMode.Windowed;
    }

    public WindowMode WindowMode { get; set; } = WindowMode.Windowed;

    /// <summary>The windowed size; full screen and borderless use the monitor's own.</summary>
    public int WindowWidth { get => windowWidth; set => windowWidth = value >= MinWindowWidth ? value : windowWidth; }

    public int WindowHeight { get => windowHeight; set => windowHeight = value >= MinWindowHeight ? value : windowHeight; }

    /// <summary>Where the window last stood on the desktop; null until the game has once been closed from a window.</summary>
    public (int X, int Y)? WindowPosition { get; set; }

    /// <summary>Frames a second the game draws at most; 0 for no cap. Only the choices of <see cref="FrameCaps"/> are kept.</summary>
    public int FrameCap { get => frameCap; set => frameCap = Array.IndexOf(FrameCaps, value) >= 0 ? value : frameCap; }

    public bool VSync { get; set; } = true;

    /// <summary>How large the interface is drawn, 1 being its normal size; only the choices of <see cref="UiScales"/> are kept.</summary>
    public float UiScale { get => uiScale; set => uiScale = Array.IndexOf(UiScales, value) >= 0 ? value : uiScale; }

    /// <summary>How hard the enemy commander plays.</summary>
    public Difficulty Difficulty { get; set; } = Difficulty.Normal;

    /// <summary>The colours the sides wear on the field and in the battle's side-coloured bars.</summary>
    public SidePalette Palette { get; set; } = SidePalette.Standard;

    /// <summary>Shows each blow's damage rising over the struck figure.</summary>
    public bool DamageNumbers { get; set; }

    /// <summary>The battle's keys (the "key." lines).</summary>
    public KeyBindings Keys { get; } = new();

    /// <summary>Pans the battle camera when the pointer rests at the window's edge; off at first, since a windowed game's pointer often leaves by an edge.</summary>
    public bool EdgePanning { get; set; }

    /// <summary>Stops the game's clock while the window is in the background.</summary>
    public bool PauseOnFocusLoss { get; set; } = true;

    /// <summary>The developer keys (left Shift screenshots, the pitch test); off in a player's normal run.</summary>
    public bool DeveloperTools { get; set; }

    /// <summary>The developer keys for this run only (--dev); never written to the file.</summary>
    public bool DeveloperRun { get; set; }

    public bool DeveloperToolsOn => DeveloperTools || DeveloperRun;

    /// <summary>Where these settings were read from.</summary>
    public SavedFileSource Source { get; private set; }

    public static Settings Load(DataFolder folder, Action<string>? warn = null) =>
        Load(folder.FilePath(DataFolder.SettingsFileName), warn);

    /// <summary>Reads the file, else its backup, else gives defaults; never throws for a bad file.</summary>
    public static Settings Load(string filePath, Action<string>? warn = null)
    {
        var skipped = new List<int>();
        var source = SafeFile.Load(filePath, SettingsFileFormat.Reader(skipped), warn, out var lines, out var stuck);
        var settings = new Settings { Source = source, mainFileStuck = stuck };
        if (lines is null)
            return settings;
        foreach (var number in skipped)
            warn?.Invoke($"{filePath}:{number}: not a \"name = value\" line; ignored");
        foreach (var line in lines)
            settings.Apply(line, filePath, warn);
        return settings;
    }

    public bool Save(DataFolder folder, Action<string>? warn = null) =>
        Save(folder.FilePath(DataFolder.SettingsFileName), warn);

    /// <summary>True for a copy of the game that shares its data folder with another running copy: it never saves.</summary>
    public bool ReadOnly { get; set; }

    /// <summary>Replaces the file atomically, keeping the previous two as backups; false with a warning when the disk refuses.</summary>
    public bool Save(string filePath, Action<string>? warn = null)
    {
        if (ReadOnly)
        {
            warn?.Invoke($"{filePath}: settings not saved (another copy of the game is using this data folder)");
            return false;
        }
        if (mainFileStuck)
        {
            // The unreadable file would otherwise become the backup and push out the readable one.
            mainFileStuck = !SafeFile.TrySetAsideStuck(filePath, warn);
            if (mainFileStuck)
            {
                warn?.Invoke($"{filePath}: settings not saved (the unreadable file could not be moved aside)");
                return false;
            }
        }
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(filePath))!);
            SafeFile.Write(filePath, SettingsFileFormat.Write(Lines()));
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            warn?.Invoke($"{filePath}: settings not saved ({e.Message})");
            return false;
        }
    }

    private List<KeyValuePair<string, string>> Lines()
    {
        List<KeyValuePair<string, string>> lines =
        [
            new("language", TextEscaping.Escape(Language)),
            new("masterVolume", MasterVolume.ToString(CultureInfo.InvariantCulture)),
            new("musicVolume", MusicVolume.ToString(CultureInfo.InvariantCulture)),
            new("effectsVolume", EffectsVolume.ToString(CultureInfo.InvariantCulture)),
            new("analyticsEnabled", FormatBool(AnalyticsEnabled)),
            new("adsAvailable", FormatBool(AdsAvailable)),
            new("adConsent", AdConsent is { } consent ? FormatBool(consent) : "unset"),
            new("chatLink", TextEscaping.Escape(ChatLink)),
            new("fullscreen", FormatBool(Fullscreen)),
            new("windowMode", WindowModeName(WindowMode)),
            new("windowWidth", WindowWidth.ToString(CultureInfo.InvariantCulture)),
            new("windowHeight", WindowHeight.ToString(CultureInfo.InvariantCulture)),
            new("windowPosition", WindowPosition is { } at
                ? at.X.ToString(CultureInfo.InvariantCulture) + "," + at.Y.ToString(CultureInfo.InvariantCulture)
                : "unset"),
            new("frameCap", FrameCap.ToString(CultureInfo.InvariantCulture)),
            new("vsync", FormatBool(VSync)),
            new("uiScale", UiScale.ToString(CultureInfo.InvariantCulture)),
            new("pauseOnFocusLoss", FormatBool(PauseOnFocusLoss)),
            new("edgePanning", FormatBool(EdgePanning)),
            new("developerTools", FormatBool(DeveloperTools)),
            new("difficulty", Difficulty.ToString().ToLowerInvariant()),
            new("palette", PaletteName(Palette)),
            new("damageNumbers", FormatBool(DamageNumbers)),
        ];
        lines.AddRange(Keys.Lines());
        lines.AddRange(unknownLines);
        return lines;
    }

    private void Apply(SettingLine line, string filePath, Action<string>? warn)
    {
        if (!TryApply(line.Name, line.Value))
            warn?.Invoke($"{filePath}:{line.LineNumber}: \"{line.Value}\" is not a valid {line.Name}; keeping the default");
    }

    private bool TryApply(string name, string value)
    {
        switch (name)
        {
            case "language":
                if (!TryText(value, out var text) || text.Trim().Length == 0)
                    return false;
                Language = text;
                return true;
            case "chatLink":
                if (!TryText(value, out var link) || !IsHttpsLink(link))
                    return false;
                ChatLink = link;
                return true;
            case "masterVolume":
                if (!TryVolume(value, out var master))
                    return false;
                MasterVolume = master;
                return true;
            case "musicVolume":
                if (!TryVolume(value, out var music))
                    return false;
                MusicVolume = music;
                return true;
            case "effectsVolume":
                if (!TryVolume(value, out var effects))
                    return false;
                EffectsVolume = effects;
                return true;
            case "adConsent":
                if (!TryConsent(value, out var consent))
                    return false;
                AdConsent = consent;
                return true;
            case "analyticsEnabled":
                if (!TryBool(value, out var analytics))
                    return false;
                AnalyticsEnabled = analytics;
                return true;
            case "adsAvailable":
                if (!TryBool(value, out var ads))
                    return false;
                AdsAvailable = ads;
                return true;
            case "fullscreen":
                if (!TryBool(value, out var fullscreen))
                    return false;
                Fullscreen = fullscreen;
                return true;
            case "windowMode":
                if (!TryWindowMode(value, out var mode))
                    return false;
                WindowMode = mode;
                return true;
            case "windowWidth":
                if (!TryInt(value, MinWindowWidth, out var width))
                    return false;
                WindowWidth = width;
                return true;
            case "windowHeight":
                if (!TryInt(value, MinWindowHeight, out var height))
                    return false;
                WindowHeight = height;
                return true;
            case "windowPosition":
                if (!TryPosition(value, out var position))
                    return false;
                WindowPosition = position;
                return true;
            case "frameCap":
                if (!int.TryParse(value, NumberStyles.Integer, CultureInfo.InvariantCulture, out var cap) || Array.IndexOf(FrameCaps, cap) < 0)
                    return false;
                FrameCap = cap;
                return true;
            case "uiScale":
                if (!float.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out var scale) || Array.IndexOf(UiScales, scale) < 0)
                    return false;
                UiScale = scale;
                return true;
            case "vsync":
                if (!TryBool(value, out var vsync))
                    return false;
                VSync = vsync;
                return true;
            case "pauseOnFocusLoss":
                if (!TryBool(value, out var pause))
                    return false;
                PauseOnFocusLoss = pause;
                return true;
            case "edgePanning":
                if (!TryBool(value, out var edges))
                    return false;
                EdgePanning = edges;
                return true;
            case "developerTools":
                if (!TryBool(value, out var dev))
                    return false;
                DeveloperTools = dev;
                return true;
            case "difficulty":
                if (!Enum.TryParse<Difficulty>(value, ignoreCase: true, out var difficulty) || !Enum.IsDefined(difficulty) || value.Any(char.IsAsciiDigit))
                    return false;
                Difficulty = difficulty;
                return true;
            case "palette":
                if (!TryPalette(value, out var palette))
                    return false;
                Palette = palette;
                return true;
            case "damageNumbers":
                if (!TryBool(value, out var numbers))
                    return false;
                DamageNumbers = numbers;
                return true;
            default:
                if (name.StartsWith(KeyBindings.LinePrefix, StringComparison.Ordinal))
                    return Keys.TryApply(name, value);
                unknownLines.Add(new(name, value));
                return true;
        }
    }

    private static bool TryText(string value, out string text) => TextEscaping.TryUnescape(value, out text);

    private static bool TryVolume(string value, out float volume) =>
        float.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out volume)
        && volume >= 0f && volume <= 1f;

    private static bool TryBool(string value, out bool result)
    {
        result = string.Equals(value, "true", StringComparison.OrdinalIgnoreCase);
        return result || string.Equals(value, "false", StringComparison.OrdinalIgnoreCase);
    }

    private static bool TryConsent(string value, out bool? consent)
    {
        consent = null;
        if (value.Length == 0 || string.Equals(value, "unset", StringComparison.OrdinalIgnoreCase))
            return true;
        if (!TryBool(value, out var given))
            return false;
        consent = given;
        return true;
    }

    public static string WindowModeName(WindowMode mode) => mode switch
    {
        WindowMode.Borderless => "borderless",
        WindowMode.FullScreen => "fullscreen",
        _ => "windowed",
    };

    private static bool TryWindowMode(string value, out WindowMode mode)
    {
        foreach (var candidate in Enum.GetValues<WindowMode>())
        {
            if (string.Equals(value, WindowModeName(candidate), StringComparison.OrdinalIgnoreCase))
            {
                mode = candidate;
                return true;
            }
        }

        mode = WindowMode.Windowed;
        return false;
    }

    public static string PaletteName(SidePalette palette) => palette == SidePalette.ColourBlind ? "colourblind" : "standard";

    private static bool TryPalette(string value, out SidePalette palette)
    {
        palette = string.Equals(value, "colourblind", StringComparison.OrdinalIgnoreCase) ? SidePalette.ColourBlind : SidePalette.Standard;
        return palette == SidePalette.ColourBlind || string.Equals(value, "standard", StringComparison.OrdinalIgnoreCase);
    }

    private static bool TryInt(string value, int min, out int result) =>
        int.TryParse(value, NumberStyles.Integer, CultureInfo.InvariantCulture, out result) && result >= min && result <= 16384;

    private static bool TryPosition(string value, out (int X, int Y)? position)
    {
        position = null;
        if (string.Equals(value, "unset", StringComparison.OrdinalIgnoreCase))
            return true;
        var comma = value.IndexOf(',', StringComparison.Ordinal);
        if (comma < 0
            || !int.TryParse(value.AsSpan(0, comma), NumberStyles.Integer, CultureInfo.InvariantCulture, out var x)
            || !int.TryParse(value.AsSpan(comma + 1), NumberStyles.Integer, CultureInfo.InvariantCulture, out var y))
            return false;
        position = (x, y);
        return true;
    }

    private static string FormatBool(bool value) => value ? "true" : "false";

    private static float ClampVolume(float value, float current) => float.IsNaN(value) ? current : Math.Clamp(value, 0f, 1f);

    private static bool IsHttpsLink(string? link) =>
        Uri.TryCreate(link, UriKind.Absolute, out var uri) && uri.Scheme == Uri.UriSchemeHttps;
}
