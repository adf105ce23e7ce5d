/*
 * Checks how Settings reads and writes a text file of "name = value" lines closed by an "end"
 * line, and how it recovers when that file is damaged. Tests put a file at FilePath, by hand or
 * through Save, read it back with Load and compare the result through Values. Load passes its
 * messages to the shared warnings list, so an empty list means a clean read. The recovery tests
 * rely on Save keeping the previous file as ".bak", and on a damaged file being set aside as
 * ".damaged-1".
 */
using Warbanner.Engine.Services;


namespace Warbanner.Engine.Tests.Services;

public sealed class SettingsTests : IDisposable
{
    private readonly TempFolder folder = new();
    /// <summary>
    /// Filled by the callback given to Load and to some Save calls. It starts empty for each test
    /// case, but a test that loads repeatedly must clear it itself.
    /// </summary>
    private readonly List<string> warnings = [];

    public SettingsTests()
    {
        // Field initialisers run before the constructor body, so the folder already exists here.
        FilePath = folder.File("settings.txt");
    }

    private string FilePath { get; }

    public void Dispose() => folder.Dispose();

    private Settings Load() => Settings.Load(FilePath, warnings.Add);

    /// <summary>
    /// Builds a new object on each call, so a test can save one and compare against another without
    /// sharing state. The values include awkward ones for a line format: a link with several "="
    /// signs, a negative window position and a frame cap of 0.
    /// </summary>
    private static Settings Changed() => new()
    {
        Language = "Deutsch",
        MasterVolume = 0.25f,
        MusicVolume = 0f,
        EffectsVolume = 0.7f,
        AnalyticsEnabled = false,
        AdsAvailable = false,
        AdConsent = false,
        ChatLink = "https://chat.example/invite?id=5&x=y=z",
        Fullscreen = true,
        WindowMode = WindowMode.FullScreen,
        WindowWidth = 1600,
        WindowHeight = 900,
        WindowPosition = (-1200, 40),
        FrameCap = 0,
        VSync = false,
        PauseOnFocusLoss = false,
        DeveloperTools = true,
        UiScale = 1.25f,
        EdgePanning = true,
    };

    /// <summary>Every value the player chose, leaving out where they were read from.</summary>
    private static object Values(Settings s) =>
        (s.Language, s.MasterVolume, s.MusicVolume, s.EffectsVolume, s.AnalyticsEnabled, s.AdsAvailable, s.AdConsent, s.ChatLink, s.Fullscreen,
            (s.WindowMode, s.WindowWidth, s.WindowHeight, s.WindowPosition, s.FrameCap, s.VSync, s.PauseOnFocusLoss, s.DeveloperTools, s.UiScale, s.EdgePanning));

    [Fact]
    public void A_missing_file_gives_the_defaults_without_a_warning()
    {
        var settings = Load();

        Assert.Equal(SavedFileSource.None, settings.Source);
        Assert.Equal("English", settings.Language);
        Assert.Equal((1f, 1f, 1f), (settings.MasterVolume, settings.MusicVolume, settings.EffectsVolume));
        Assert.True(settings.AnalyticsEnabled);
        Assert.True(settings.AdsAvailable);
        // Null is a state of its own, distinct from a stored false.
        Assert.Null(settings.AdConsent);
        Assert.Equal("https://discord.gg/warbanner", settings.ChatLink);
        Assert.False(settings.Fullscreen);
        Assert.Equal((WindowMode.Windowed, 1280, 720, 60, true, true, false), (settings.WindowMode, settings.WindowWidth, settings.WindowHeight, settings.FrameCap, settings.VSync, settings.PauseOnFocusLoss, settings.DeveloperTools));
        Assert.Null(settings.WindowPosition);
        Assert.Empty(warnings);
    }

    /// <summary>
    /// A lone fullscreen line decides the mode, with true giving Borderless rather than FullScreen.
    /// Where a windowMode line is present it wins, even against "fullscreen = false".
    /// </summary>
    [Theory]
    [InlineData("fullscreen = true\n", WindowMode.Borderless)] // a file from before the window modes
    [InlineData("fullscreen = false\n", WindowMode.Windowed)]
    [InlineData("fullscreen = true\nwindowMode = fullscreen\n", WindowMode.FullScreen)]
    [InlineData("fullscreen = false\nwindowMode = borderless\n", WindowMode.Borderless)]
    public void The_window_mode_reads_from_the_old_switch_and_the_new_line(string lines, WindowMode expected)
    {
        // Without the closing "end" line the file would count as damaged, and the warnings list
        // would not stay empty.
        File.WriteAllText(FilePath, lines + "end\n");

        Assert.Equal(expected, Load().WindowMode);
        Assert.Empty(warnings);
    }

    [Fact]
    public void Every_setting_survives_a_save_and_the_file_reads_as_plain_lines()
    {
        Assert.True(Changed().Save(FilePath, warnings.Add));

        var loaded = Load();

        // Values returns boxed tuples, which compare member by member. Source is checked
        // separately because it differs between a built object and a loaded one.
        Assert.Equal(Values(Changed()), Values(loaded));
        Assert.Equal(SavedFileSource.File, loaded.Source);
        var text = File.ReadAllText(FilePath);
        // The expected text fixes both the decimal point and the bare "\n" line break, so a
        // decimal comma or "\r\n" would fail here.
        Assert.Contains("masterVolume = 0.25\n", text, StringComparison.Ordinal);
        Assert.Contains("adConsent = false\n", text, StringComparison.Ordinal);
        Assert.EndsWith("\nend\n", text, StringComparison.Ordinal);
        Assert.Empty(warnings);
    }

    [Theory]
    [InlineData(null)]
    [InlineData(true)]
    [InlineData(false)]
    public void Advert_consent_keeps_all_three_states(bool? consent)
    {
        new Settings { AdConsent = consent }.Save(FilePath);

        Assert.Equal(consent, Load().AdConsent);
    }

    [Fact]
    public void Values_set_out_of_range_are_clamped_or_refused()
    {
        // Finite volumes are clamped to the range 0 to 1, so 3 becomes 1 and -1 becomes 0. NaN has
        // no nearest bound and ends at 1. The plain http link is refused in favour of the default,
        // as is the blank language below.
        var settings = new Settings { MasterVolume = 3f, MusicVolume = -1f, EffectsVolume = float.NaN, ChatLink = "http://plain.example" };
        settings.Language = " ";

        Assert.Equal((1f, 0f, 1f), (settings.MasterVolume, settings.MusicVolume, settings.EffectsVolume));
        Assert.Equal(Settings.DefaultChatLink, settings.ChatLink);
        Assert.Equal("English", settings.Language);
    }

    /// <summary>
    /// Out-of-range numbers in a file are reported, unlike those set in code, which are clamped
    /// without a message. The second argument is the setting's name, or the general wording where
    /// the line has no usable name.
    /// </summary>
    [Theory]
    [InlineData("masterVolume = loud", "masterVolume")]
    [InlineData("masterVolume = 1.5", "masterVolume")]
    [InlineData("masterVolume = NaN", "masterVolume")]
    [InlineData("adConsent = maybe", "adConsent")]
    [InlineData("fullscreen = 1", "fullscreen")]
    [InlineData("windowMode = maximised", "windowMode")]
    [InlineData("windowWidth = 20", "windowWidth")]
    [InlineData("windowHeight = tall", "windowHeight")]
    [InlineData("windowPosition = 10", "windowPosition")]
    [InlineData("frameCap = 75", "frameCap")]
    [InlineData("vsync = yes", "vsync")]
    [InlineData("uiScale = 1.3", "uiScale")]
    [InlineData("uiScale = big", "uiScale")]
    [InlineData("edgePanning = sometimes", "edgePanning")]
    [InlineData("chatLink = http://not-secure.example", "chatLink")]
    [InlineData("chatLink = javascript:alert(1)", "chatLink")]
    [InlineData("language = ", "language")]
    [InlineData("language = bad\\escape", "language")]
    [InlineData("just some words", "not a \"name = value\" line")]
    [InlineData("= 0.5", "not a \"name = value\" line")]
    public void A_bad_line_keeps_that_default_with_a_warning_naming_its_line_and_the_rest_applies(string badLine, string warningWords)
    {
        // The bad line is the third, after a comment and a good line, so the ":3:" below shows
        // that comments count towards the line number. The good line after it shows that reading
        // carries on.
        File.WriteAllText(FilePath, $"# edited by hand\nmusicVolume = 0.5\n{badLine}\nfullscreen = true\nend\n");

        var settings = Load();

        Assert.Equal(0.5f, settings.MusicVolume);
        Assert.True(settings.Fullscreen);
        // WindowMode is left out of this comparison because the valid "fullscreen = true" line
        // moves it off its default.
        var defaults = new Settings();
        Assert.Equal(
            (defaults.MasterVolume, defaults.AdConsent, defaults.ChatLink, defaults.Language),
            (settings.MasterVolume, settings.AdConsent, settings.ChatLink, settings.Language));
        var warning = Assert.Single(warnings);
        Assert.Contains(FilePath + ":3:", warning, StringComparison.Ordinal);
        Assert.Contains(warningWords, warning, StringComparison.Ordinal);
        Assert.True(File.Exists(FilePath), "a file with one bad line is still the player's file");
    }

    [Fact]
    public void Lines_this_version_does_not_know_are_written_back_unchanged()
    {
        // Unknown names raise no warning, and their values are kept verbatim, including further
        // "=" signs.
        File.WriteAllText(FilePath, "cursorTrail = 1.25\nlanguage = Français\nkeyBindings = a=b; c=d\nend\n");

        var settings = Load();
        settings.MasterVolume = 0.5f;
        settings.Save(FilePath);

        var text = File.ReadAllText(FilePath);
        Assert.Contains("cursorTrail = 1.25\n", text, StringComparison.Ordinal);
        Assert.Contains("keyBindings = a=b; c=d\n", text, StringComparison.Ordinal);
        Assert.Equal("Français", Load().Language);
        Assert.Empty(warnings);
    }

    [Fact]
    public void A_settings_file_cut_off_at_any_length_falls_back_to_the_backup_or_the_defaults()
    {
        // The second save turns the first file into the backup, so the backup holds a music volume
        // of 0.3 and the main file holds Changed.
        new Settings { MusicVolume = 0.3f }.Save(FilePath);
        Changed().Save(FilePath);
        var whole = File.ReadAllBytes(FilePath);
        var backup = File.ReadAllBytes(FilePath + ".bak");

        for (var length = 0; length < whole.Length; length++)
        {
            foreach (var withBackup in new[] { true, false })
            {
                // Leftovers would spoil the next round: an old ".bak" would be found in the round
                // meant to have none, and an old ".damaged-1" would satisfy the check below by
                // itself.
                foreach (var file in Directory.EnumerateFiles(folder.Path))
                    File.Delete(file);
                File.WriteAllBytes(FilePath, whole[..length]);
                if (withBackup)
                    File.WriteAllBytes(FilePath + ".bak", backup);
                warnings.Clear();

                var settings = Load();

                // Only the final line break can go without losing anything.
                var expected = length == whole.Length - 1 ? Changed() : withBackup ? new Settings { MusicVolume = 0.3f } : new Settings();
                Assert.Equal(Values(expected), Values(settings));
                // A cut of one byte leaves "end" without its line break, which still closes the
                // file. A cut of two leaves "en", which counts as damaged, and so does an empty
                // file at length 0.
                if (length < whole.Length - 1)
                {
                    Assert.Contains(warnings, w => w.Contains("damaged", StringComparison.Ordinal));
                    Assert.True(File.Exists(FilePath + ".damaged-1"));
                }
            }
        }
    }

    [Fact]
    public void Settings_live_beside_the_preferences_in_the_data_folder()
    {
        var data = new DataFolder(folder.File("data"));
        Changed().Save(data);
        // Nothing calls Flush, so the file checked below has to be on disk by the time this block
        // disposes the store.
        using (var store = FilePreferenceStore.Open(data))
        {
            store.SetInt("gems", 3);
        }

        Assert.Equal("Deutsch", Settings.Load(data).Language);
        Assert.True(File.Exists(Path.Combine(data.Path, "preferences.txt")));
        Assert.True(File.Exists(Path.Combine(data.Path, "settings.txt")));
    }

    /// <summary>
    /// A settings file of a gigabyte and a half (from a runaway tool or a damaged disk) is refused unread, in a
    /// moment, set aside, and the backup is used; the next saves keep both readable generations.
    /// </summary>
    [Fact]
    public void A_huge_settings_file_is_set_aside_unread_and_the_backup_is_used()
    {
        Changed().Save(FilePath, warnings.Add);
        new Settings { Language = "Français" }.Save(FilePath, warnings.Add);
        // Opening with FileMode.Open keeps the existing file, and SetLength stretches it to 3 ×
        // 2^29 = 1,610,612,736 bytes without the test writing that much data.
        using (var huge = new FileStream(FilePath, FileMode.Open))
            huge.SetLength(3L << 29);

        var loaded = Load();

        Assert.Equal(SavedFileSource.Backup, loaded.Source);
        Assert.Equal(Values(Changed()), Values(loaded));
        Assert.Contains(warnings, w => w.Contains("larger than", StringComparison.Ordinal) && w.Contains(".damaged-1", StringComparison.Ordinal));
        Assert.True(loaded.Save(FilePath, warnings.Add));
        Assert.True(loaded.Save(FilePath, warnings.Add));
        // Two saves move the older generation on to ".bak2". That it still reads as Changed shows
        // that the huge file did not enter the chain of backups.
        Assert.Equal(Values(Changed()), Values(Settings.Load(FilePath + ".bak2")));
        Assert.Equal(3L << 29, new FileInfo(FilePath + ".damaged-1").Length);
    }

}
