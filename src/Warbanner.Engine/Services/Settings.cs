using System.Globalization;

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

    private readonly List<KeyValuePair<string, string>> unknownLines = [];
    private float masterVolume = 1f;
    private float musicVolume = 1f;
    private float effectsVolume = 1f;
    private string language = DefaultLanguage;
    private string chatLink = DefaultChatLink;
    private bool mainFileStuck;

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

    public bool Fullscreen { get; set; }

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
        ];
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
            default:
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

    private static string FormatBool(bool value) => value ? "true" : "false";

    private static float ClampVolume(float value, float current) => float.IsNaN(value) ? current : Math.Clamp(value, 0f, 1f);

    private static bool IsHttpsLink(string? link) =>
        Uri.TryCreate(link, UriKind.Absolute, out var uri) && uri.Scheme == Uri.UriSchemeHttps;
}
