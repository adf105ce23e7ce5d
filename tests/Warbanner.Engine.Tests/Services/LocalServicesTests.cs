/*
 * Checks the services as a set, opened on a temporary data folder and content folder. RunBattle
 * installs them into a scene and steps a ProgressRecorder, which uses the translations,
 * preferences and both logs; the tests then close the set and open it again to see what reached
 * the disk. Other tests cover a second copy on the same folder, a folder that cannot be made,
 * analytics switched off and the in-memory forms that need no folder.
 */
using Warbanner.Engine.Services;


namespace Warbanner.Engine.Tests.Services;

public sealed class LocalServicesTests : IDisposable
{
    private readonly TempFolder temp = new();
    private readonly List<string> warnings = [];

    /// <summary>
    /// Writes the same key in two languages, so the text shown tells which language is in use. The
    /// data folder is only named here, not made.
    /// </summary>
    public LocalServicesTests()
    {
        var text = Path.Combine(temp.Path, "content", "text");
        Directory.CreateDirectory(text);
        File.WriteAllText(Path.Combine(text, "English.yaml"), "Shop/Unlocked: Unlocked\n");
        File.WriteAllText(Path.Combine(text, "Deutsch.yaml"), "Shop/Unlocked: Freigeschaltet\n");
        Data = new DataFolder(Path.Combine(temp.Path, "data"));
    }

    private DataFolder Data { get; }

    public void Dispose() => temp.Dispose();

    private LocalServices Open() =>
        LocalServices.Open(Data, Path.Combine(temp.Path, "content"), () => new DateTimeOffset(2026, 1, 2, 3, 4, 5, TimeSpan.Zero), warnings.Add);

    /// <summary>
    /// Installs the services before adding the component, so they are in place from its first step.
    /// Each call builds a new scene, so only what the services hold carries over from one battle to
    /// the next.
    /// </summary>
    private static ProgressRecorder RunBattle(LocalServices services, int frames)
    {
        var scene = new Scene();
        services.InstallInto(scene.Services);
        var recorder = scene.Create("Manager").AddComponent<ProgressRecorder>();
        recorder.mission = 3;
        for (var i = 0; i < frames; i++)
            scene.Step(1f / 60f);
        return recorder;
    }

    [Fact]
    public void A_world_reads_and_writes_through_the_installed_services_and_closing_saves_everything()
    {
        using (var services = Open())
        {
            var recorder = RunBattle(services, frames: 10);

            Assert.Equal("Unlocked", recorder.shownText);
            // Checked while the services are still open, so the file cannot come from the save on
            // closing.
            Assert.True(File.Exists(Data.FilePath(DataFolder.PreferencesFileName)), "the victory is flushed at once");
            services.Translations.SetLanguage("Deutsch");
        }

        using var reopened = Open();
        Assert.Equal(1, reopened.Preferences.GetInt("Victory_3"));
        // One gem for each of the 10 frames. This is read before the second battle below, which
        // would add to it.
        Assert.Equal(10, reopened.Preferences.GetInt("gems"));
        Assert.Equal("Deutsch", reopened.Settings.Language);
        Assert.Equal("Freigeschaltet", RunBattle(reopened, frames: 1).shownText);
        // Two battles of 10 frames and 1 frame leave two lines in each log, so an event is written
        // once per battle and not once per frame.
        Assert.Equal(2, File.ReadAllLines(reopened.CustomEvents.FilePath).Length);
        Assert.Equal(2, File.ReadAllLines(reopened.EventLog.FilePath).Length);
        Assert.Empty(warnings);
    }

    [Fact]
    public void A_second_copy_on_the_same_data_folder_runs_without_saving_and_the_first_copy_keeps_its_values()
    {
        using (var first = Open())
        {
            // The second copy closes while the first is still open, so its closing must not write
            // its 999 gems or its language over the first copy's data.
            using (var second = Open())
            {
                Assert.False(first.ReadOnly);
                Assert.True(second.ReadOnly);
                Assert.Contains(warnings, w => w.Contains("another copy of Warbanner", StringComparison.Ordinal));
                second.Preferences.SetInt("gems", 999);
                second.Settings.Language = "Deutsch";
                first.Preferences.SetInt("gems", 5);
                first.Preferences.Flush();
            }

            // Set after the second copy has closed and never flushed, so the 6 reaches the disk
            // only through the first copy's own closing.
            first.Preferences.SetInt("gems", 6);
        }

        using var third = Open();
        Assert.False(third.ReadOnly);
        Assert.Equal(6, third.Preferences.GetInt("gems"));
        Assert.Equal(Settings.DefaultLanguage, third.Settings.Language);
    }

    /// <summary>
    /// In the first case the data folder's path is itself a file; in the second its parent is one,
    /// so the folder cannot be created below it.
    /// </summary>
    [Theory]
    [InlineData("a file")]
    [InlineData("inside a file")]
    public void A_data_folder_that_cannot_be_made_is_one_line_naming_it(string where)
    {
        var blocker = Path.Combine(temp.Path, "blocker");
        File.WriteAllText(blocker, "not a folder");
        var data = new DataFolder(where == "a file" ? blocker : Path.Combine(blocker, "data"));

        var e = Assert.Throws<DataFolderUnusableException>(() =>
            LocalServices.Open(data, Path.Combine(temp.Path, "content"), () => DateTimeOffset.UnixEpoch, warnings.Add));

        Assert.Contains(data.Path, e.Message, StringComparison.Ordinal);
        Assert.DoesNotContain('\n', e.Message);
    }

    [Fact]
    public void With_analytics_switched_off_in_the_settings_nothing_is_logged_even_when_collection_is_on()
    {
        using var services = Open();
        services.Settings.AnalyticsEnabled = false;
        services.EventLog.CheckDependencies(status => services.EventLog.Enabled = status == AnalyticsDependencyStatus.Available);

        RunBattle(services, frames: 2);

        // Shows that the callback did switch collection on, so the missing files can only be due
        // to the setting.
        Assert.True(services.EventLog.Enabled);
        Assert.False(File.Exists(services.CustomEvents.FilePath));
        Assert.False(File.Exists(services.EventLog.FilePath));
    }

    [Fact]
    public void A_headless_world_can_run_on_the_in_memory_forms()
    {
        var scene = new Scene();
        LocalServices.InstallInMemory(scene.Services, new InMemoryTranslations().Set("Shop/Unlocked", "Open"));
        var recorder = scene.Create("Manager").AddComponent<ProgressRecorder>();

        scene.Step(1f / 60f);
        scene.Step(1f / 60f);

        var preferences = (InMemoryPreferenceStore)scene.Services.Get<IPreferenceStore>();
        Assert.Equal("Open", recorder.shownText);
        // Two steps give 2 gems but a single flush and a single event, so the victory is recorded
        // once however long the scene runs.
        Assert.Equal((1, 2, 1), (preferences.GetInt("Victory_1"), preferences.GetInt("gems"), preferences.FlushCount));
        Assert.Single(((InMemoryAnalyticsEventLog)scene.Services.Get<IAnalyticsEventLog>()).Events);
    }
}
