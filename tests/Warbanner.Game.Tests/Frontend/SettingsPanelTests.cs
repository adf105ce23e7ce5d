/*
 * Runs the main menu with a chosen Settings object and a temporary data folder, then clicks the
 * arrows of the settings rows. Menu builds that world, Press clicks an arrow and Shown reads the
 * row's value label, both finding the row by its object path. Results are checked in the labels,
 * in the live Settings service and in a second Settings loaded from the same folder. xUnit makes a
 * new instance for each test, so each has its own folder, which Dispose removes.
 */
using Warbanner.Engine.Rendering;
using Warbanner.Engine.Services;
using Warbanner.Engine.UI;
using Warbanner.Game.Battle;
using Warbanner.Game.Frontend;
using Warbanner.Game.Tests.Campaign;

namespace Warbanner.Game.Tests.Frontend;

/// <summary>The menu's settings panel pressed through its arrows, with the settings file on disk.</summary>
public sealed class SettingsPanelTests : IDisposable
{
    private readonly DataFolder data = new(Path.Combine(Path.GetTempPath(), "warbanner-settings-" + Guid.NewGuid().ToString("N")));

    public void Dispose()
    {
        // A test that writes no settings may leave no folder, and Directory.Delete throws on a
        // missing one.
        if (Directory.Exists(data.Path))
            Directory.Delete(data.Path, recursive: true);
    }

    private CampaignWorld Menu(Settings settings)
    {
        var world = new CampaignWorld(MissionNames.MainMenu, services =>
        {
            // Both go in through the set-up callback, so the menu works on the caller's Settings
            // object and saves under the temporary folder.
            services.Set(settings);
            services.Set(data);
        });
        // The panel needs a few frames to start before its labels and arrows can be used.
        world.Seconds(0.1);
        return world;
    }

    private static void Press(CampaignWorld world, string row, string arrow, int times = 1)
    {
        // The path is exact, so renaming a row or arrow in the scene ends here in a null
        // reference. No frame is stepped between clicks, which is why the labels must change
        // within the click itself.
        var button = world.Scene.Find($"Menu Canvas/Settings Panel/Rows/{row}/{arrow}")!.GetComponent<Button>()!;
        for (var i = 0; i < times; i++)
            button.Click();
    }

    private static string Shown(CampaignWorld world, string row) =>
        world.Scene.Find($"Menu Canvas/Settings Panel/Rows/{row}/Value")!.GetComponent<Label>()!.Text;

    [Fact]
    public void Every_change_shows_at_once_is_written_to_the_file_and_reads_back_after_a_restart()
    {
        var world = Menu(new Settings());
        Assert.Equal("100%", Shown(world, "Master"));

        // Volumes move in steps of 10%: three back from 100% show 70%, and ten bring the music to
        // 0%.
        Press(world, "Master", "Back Arrow", 3);
        Press(world, "Music", "Back Arrow", 10);
        Press(world, "Music", "Back Arrow"); // already silent: stays at 0
        Press(world, "Effects", "Next Arrow"); // already full
        Press(world, "Window", "Next Arrow", 2);
        Press(world, "Resolution", "Next Arrow", 2);
        Press(world, "FrameCap", "Next Arrow", 2); // 60 -> 120 -> off
        Press(world, "VSync", "Next Arrow");
        Press(world, "PauseOnFocus", "Back Arrow");
        Press(world, "Analytics", "Next Arrow");
        Press(world, "Adverts", "Next Arrow");
        Press(world, "Difficulty", "Back Arrow", 2); // Normal -> Easy -> round to Hard
        Press(world, "Palette", "Back Arrow", 3); // Standard -> Colour-blind -> Standard -> Colour-blind
        Press(world, "DamageNumbers", "Next Arrow");
        Press(world, "UiScale", "Next Arrow", 2); // 100 % -> 110 % -> 125 %
        Press(world, "EdgePanning", "Next Arrow");

        // Values and row names are matched by position, so a new row needs an entry at the same
        // place in both lists.
        Assert.Equal(
            ["70%", "0%", "100%", "Full screen", "1600 × 900", "Off", "Off", "Off", "Off", "Off", "Hard", "Colour-blind", "On", "125%", "On"],
            new[] { "Master", "Music", "Effects", "Window", "Resolution", "FrameCap", "VSync", "PauseOnFocus", "Analytics", "Adverts", "Difficulty", "Palette", "DamageNumbers", "UiScale", "EdgePanning" }.Select(r => Shown(world, r)));
        // The menu is drawn larger at once, without a restart.
        Assert.Equal(1.25f, world.Scene.Find("Menu Canvas")!.GetComponent<Canvas>()!.Scaler.Scale * 1080f / world.Scene.Input.ScreenSize.Y, 3);

        // A fresh load from the folder stands in for the restart; nothing is carried over from the
        // running menu's Settings object.
        var restarted = Settings.Load(data);
        // Without this check, a load that fell back to defaults would show up only as puzzling
        // value mismatches below.
        Assert.Equal(SavedFileSource.File, restarted.Source);
        Assert.Equal(
            (0.7f, 0f, 1f, WindowMode.FullScreen, 1600, 900, 0, false, false, false, false),
            (restarted.MasterVolume, restarted.MusicVolume, restarted.EffectsVolume, restarted.WindowMode, restarted.WindowWidth, restarted.WindowHeight,
                restarted.FrameCap, restarted.VSync, restarted.PauseOnFocusLoss, restarted.AnalyticsEnabled, restarted.AdsAvailable));
        Assert.Equal(Difficulty.Hard, restarted.Difficulty);
        Assert.Equal((SidePalette.ColourBlind, true), (restarted.Palette, restarted.DamageNumbers));
        Assert.Equal(1.25f, restarted.UiScale);
        Assert.True(restarted.EdgePanning);
    }

    [Fact]
    public void Lists_wrap_round_both_ways()
    {
        // Both values begin at the first entry of their lists, so one step back must land on the
        // last: 30 goes to off, stored as 0, and windowed goes to full screen. The default
        // resolution also starts its list, and one step back gives 2560 × 1440.
        var world = Menu(new Settings { FrameCap = 30, WindowMode = WindowMode.Windowed });

        Press(world, "FrameCap", "Back Arrow");
        Press(world, "Window", "Back Arrow");
        Press(world, "Resolution", "Back Arrow");

        var settings = world.Scene.Services.Get<Settings>();
        Assert.Equal((0, WindowMode.FullScreen, 2560, 1440), (settings.FrameCap, settings.WindowMode, settings.WindowWidth, settings.WindowHeight));
    }

    [Fact]
    public void The_menu_reads_a_damaged_settings_file_as_the_defaults_with_a_warning()
    {
        Directory.CreateDirectory(data.Path);
        // The first line reads well on its own and would show as 20%. The 100% expected below
        // proves that a damaged file is dropped whole, not line by line.
        File.WriteAllText(data.FilePath(DataFolder.SettingsFileName), "masterVolume = 0.2\nframeCap = 6");
        var warnings = new List<string>();

        var world = Menu(Settings.Load(data, warnings.Add));

        Assert.Equal("100%", Shown(world, "Master"));
        Assert.Equal("60", Shown(world, "FrameCap"));
        Assert.Contains(warnings, w => w.Contains("damaged", StringComparison.Ordinal));
    }
}
