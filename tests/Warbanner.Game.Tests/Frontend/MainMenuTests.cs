/*
 * Runs the main menu from its start-up through its panels, its stored progress, its scene changes
 * and the battle behind it. Panels slide and the screen fades over time, so the lengths of the
 * waits are part of each test: a short one catches a move half done, a long one lets it settle.
 * The two tables name menu methods as text, and the theories call them by reflection in the order
 * given. Services are prepared in the callback handed to the world, or changed through the scene
 * once it exists.
 */
using System.Numerics;
using Warbanner.Engine;
using Warbanner.Engine.Platform;
using Warbanner.Engine.Services;
using Warbanner.Engine.Tweens;
using Warbanner.Engine.UI;
using Warbanner.Game.Battle;
using Warbanner.Game.Frontend;
using Warbanner.Game.Tests.Campaign;

namespace Warbanner.Game.Tests.Frontend;

/// <summary>The shipped main menu, its start-up and every panel move, driven frame by frame.</summary>
public sealed class MainMenuTests
{
    /// <summary>
    /// Looks the menu up afresh at each call, and names the open scene if it holds none, for
    /// instance after a press has led away from the menu.
    /// </summary>
    private static MainMenuManager Menu(CampaignWorld world) =>
        world.Scene.FindObjectOfType<MainMenuManager>() ?? throw new InvalidOperationException("no menu in " + world.Scene.Name);

    /// <summary>
    /// Includes inactive objects, because a panel such as the shop is switched off while it is out
    /// of view.
    /// </summary>
    private static UIRect Panel(CampaignWorld world, string path) =>
        world.Scene.Find(path, includeInactive: true)!.GetComponent<UIRect>()!;

    [Theory]
    [InlineData(null, true)]   // first launch: consent recorded as granted, then the client starts
    [InlineData(false, false)] // a later launch keeps the recorded answer, even a refusal
    [InlineData(true, true)]
    public void Start_up_records_consent_once_starts_adverts_and_turns_the_event_log_on(bool? recorded, bool expected)
    {
        var world = new CampaignWorld(MissionNames.MainMenu, services =>
        {
            // The answer on record is set through the callback, so that the start-up finds it
            // there: null stands for a player who was never asked.
            services.Get<Settings>().AdConsent = recorded;
            // Switched off beforehand, so that finding it on at the end shows the start-up did it.
            services.Get<IAnalyticsEventLog>().Enabled = false;
        });

        world.Driver.Until("the start-up completes", () => Menu(world).StartupComplete, 2);

        Assert.Equal(expected, world.Scene.Services.Get<Settings>().AdConsent);
        Assert.True(world.Scene.Services.Get<IAdvertising>().IsInitialised);
        Assert.True(world.Scene.Services.Get<IAnalyticsEventLog>().Enabled);
    }

    [Fact]
    public void A_failed_dependency_check_leaves_the_event_log_off_with_one_error_and_the_menu_still_works()
    {
        var world = new CampaignWorld(MissionNames.MainMenu, services =>
        {
            // The cast relies on the test world supplying the in-memory log, whose dependency
            // status can be set by hand.
            var log = (InMemoryAnalyticsEventLog)services.Get<IAnalyticsEventLog>();
            log.Enabled = false;
            log.DependencyStatus = AnalyticsDependencyStatus.Unavailable;
        });
        world.Driver.Until("the start-up completes", () => Menu(world).StartupComplete, 2);

        Assert.False(world.Scene.Services.Get<IAnalyticsEventLog>().Enabled);
        Assert.True(world.Scene.Log.Contains("Unavailable"));
        // Opening a panel shows that the failed check did not stop the menu: the settings must
        // still slide to the centre.
        Menu(world).ShowSettingsPanel();
        world.Seconds(0.8);
        Assert.Equal(Vector2.Zero, Panel(world, "Menu Canvas/Settings Panel").anchoredPosition);
    }

    [Fact]
    public void The_shop_round_trip_returns_the_three_panels_to_their_start_up_places_after_several_openings()
    {
        var world = new CampaignWorld(MissionNames.MainMenu);
        var menu = Menu(world);
        // Pressed in the very first frame, before the start-up reached its positions.
        menu.ShowShop();
        // Turns back after 0.3 seconds, while the shop may still be sliding, and then lets
        // everything settle.
        world.Seconds(0.3);
        menu.BackFromShop();
        world.Seconds(0.8);
        // Repeats the trip because a resting place picked up in the middle of a slide would show
        // as a panel that ends elsewhere.
        for (var i = 0; i < 3; i++)
        {
            menu.ShowShop();
            world.Seconds(0.8);
            Assert.Equal(Vector2.Zero, menu.unitShop!.anchoredPosition);
            Assert.True(menu.unitShop.Owner.ActiveSelf);
            menu.BackFromShop();
            world.Seconds(0.8);
        }

        Assert.Equal(new Vector2(0, 1400), menu.unitShop!.anchoredPosition);
        Assert.Equal(menu.MainMenuPosition, menu.mainMenu!.anchoredPosition);
        Assert.Equal(menu.RightMenuPosition, menu.rightmenuPanel!.anchoredPosition);
        // The recorded place itself is compared with zero, since a panel resting at a wrongly
        // recorded place would still pass the comparison with it above.
        Assert.Equal(Vector2.Zero, menu.MainMenuPosition);
        Assert.False(menu.unitShop.Owner.ActiveSelf); // switched off above the window, so its army page stays off the menu
    }

    /// <summary>Each operation from the menu's resting state: the panels it moves and where they end.</summary>
    public static TheoryData<string[], string, float, float> Moves => new()
    {
        { ["ShowShop"], "Main Menu", -1000, 0 },
        { ["ShowShop"], "Right Menu", -50, -1200 },
        { ["ShowShop"], "Barracks/Unit Shop", 0, 0 },
        { ["ShowShop", "BackFromShop"], "Barracks/Unit Shop", 0, 1400 },
        { ["ShowShop", "BackFromShop"], "Main Menu", 0, 0 },
        { ["ShowSettingsPanel"], "Main Menu", 0, 1400 },
        { ["ShowSettingsPanel"], "Settings Panel", 0, 0 },
        { ["ShowSettingsPanel", "BackFromSettings"], "Settings Panel", 0, 1200 },
        { ["ShowSettingsPanel", "BackFromSettings"], "Main Menu", 0, 0 },
        { ["ShowSettingsPanel", "ShowClearProgressPanel"], "Settings Panel", 0, 1400 },
        { ["ShowSettingsPanel", "ShowClearProgressPanel"], "Clear Progress Panel", 0, 0 },
        { ["ShowSettingsPanel", "ShowClearProgressPanel", "BackFromClearProgress"], "Clear Progress Panel", 0, 1200 },
        { ["ShowSettingsPanel", "ShowClearProgressPanel", "BackFromClearProgress"], "Settings Panel", 0, 0 },
        { ["ShowSettingsPanel", "ShowCredits"], "Credits Panel", 0, 0 },
        { ["ShowSettingsPanel", "ShowCredits"], "Settings Panel", 0, 1400 },
        { ["ShowSettingsPanel", "ShowCredits", "BackFromCredits"], "Credits Panel", 0, 1200 },
        { ["ShowSettingsPanel", "ShowCredits", "BackFromCredits"], "Settings Panel", 0, 0 },
        { ["ShowLanguagePanel"], "Language Panel", 0, 0 },
        { ["ShowLanguagePanel"], "Main Menu", 0, 1400 },
        { ["ShowLanguagePanel", "BackFromLanguage"], "Language Panel", 0, 1200 },
        { ["ShowLanguagePanel", "BackFromLanguage"], "Main Menu", 0, 0 },
        { ["ShowDiscordPanel"], "Discord Panel", 0, 0 },
        { ["ShowDiscordPanel"], "Main Menu", -1000, 0 },
        { ["ShowDiscordPanel"], "Right Menu", -50, -1200 },
        { ["ShowDiscordPanel", "BackFromDiscordPanel"], "Discord Panel", 2200, 0 },
        { ["ShowDiscordPanel", "BackFromDiscordPanel"], "Right Menu", -50, -40 },
        { ["ShowDiscordPanel", "BackFromDiscordPanel"], "Main Menu", 0, 0 },
        { ["ShowSettingsPanel"], "Right Menu", -50, -1200 },
        { ["ShowSettingsPanel", "BackFromSettings"], "Right Menu", -50, -40 },
        { ["ShowLanguagePanel"], "Right Menu", -50, -1200 },
        { ["ShowLanguagePanel", "BackFromLanguage"], "Right Menu", -50, -40 },
    };

    /// <summary>
    /// Presses on a button of a panel that is not in front (still sliding away, or left on screen beside it), each a
    /// fifth of a second after the last: the panel in front stays the one, no second panel comes in over it, and the
    /// menu does not leave for another scene.
    /// </summary>
    public static TheoryData<string[], MenuPanel, string> PressesBehind => new()
    {
        { ["ShowSettingsPanel", "ShowDiscordPanel"], MenuPanel.Settings, "Discord Panel" },
        { ["ShowSettingsPanel", "BackFromSettings", "ShowLanguagePanel", "ShowCredits"], MenuPanel.Language, "Credits Panel" },
        { ["ShowSettingsPanel", "BackFromSettings", "ShowLanguagePanel", "ShowClearProgressPanel"], MenuPanel.Language, "Clear Progress Panel" },
        { ["ShowShop", "ShowSettingsPanel"], MenuPanel.Shop, "Settings Panel" },
        { ["ShowLanguagePanel", "ShowShop"], MenuPanel.Language, "Barracks/Unit Shop" },
        { ["ShowDiscordPanel", "GoEndless"], MenuPanel.Discord, "Settings Panel" },
        { ["ShowLanguagePanel", "StartCampaign"], MenuPanel.Language, "Settings Panel" },
        { ["ShowSettingsPanel", "BackFromCredits", "BackFromLanguage", "BackFromShop", "BackFromDiscordPanel"], MenuPanel.Settings, "Language Panel" },
    };

    [Theory]
    [MemberData(nameof(PressesBehind))]
    public void A_press_on_a_panel_not_in_front_opens_nothing_over_the_one_that_is(string[] operations, MenuPanel inFront, string staysOut)
    {
        var world = new CampaignWorld(MissionNames.MainMenu);
        world.Driver.Until("the start-up completes", () => Menu(world).StartupComplete, 2);
        // The shop lies under its own root object, while the other panels are children of the
        // menu's canvas.
        var path = staysOut.StartsWith("Barracks", StringComparison.Ordinal) ? staysOut : "Menu Canvas/" + staysOut;
        // Measured after the start-up, when the panels have reached their places, and before the
        // first press.
        var outPlace = Panel(world, path).anchoredPosition;
        foreach (var operation in operations)
        {
            // The table gives the names of public methods without parameters. A method renamed in
            // the menu is found out only when this runs, not by the compiler.
            typeof(MainMenuManager).GetMethod(operation)!.Invoke(Menu(world), null);
            // Shorter than the 0.75 to 0.8 seconds the other tests leave for a slide, so the next
            // press arrives while panels are still moving.
            world.Seconds(0.2);
        }

        // Long enough for a wrongly started slide or scene change to show: a fade to another scene
        // is over within about 1.2 seconds.
        world.Seconds(1.5);
        // For the rows with GoEndless and StartCampaign this is the check that counts, as those
        // presses would leave the menu and not open a panel.
        Assert.Equal(MissionNames.MainMenu, world.Scene.Name);
        Assert.Equal(inFront, Menu(world).OpenPanel);
        var at = Panel(world, path).anchoredPosition;
        Assert.True(Vector2.Distance(outPlace, at) < 1f, $"{staysOut} moved from {outPlace} to {at}");
    }

    [Theory]
    [MemberData(nameof(Moves))]
    public void Every_menu_operation_moves_its_panels_to_their_places(string[] operations, string panel, float x, float y)
    {
        var world = new CampaignWorld(MissionNames.MainMenu);
        world.Driver.Until("the start-up completes", () => Menu(world).StartupComplete, 2);
        foreach (var operation in operations)
        {
            typeof(MainMenuManager).GetMethod(operation)!.Invoke(Menu(world), null);
            // Lets each move finish before the next operation, which would otherwise count as a
            // press on a panel not in front.
            world.Seconds(0.75);
        }

        var path = panel.StartsWith("Barracks", StringComparison.Ordinal) ? panel : "Menu Canvas/" + panel;
        var at = Panel(world, path).anchoredPosition;
        // Half a unit of tolerance allows for a slide that ends a rounding error away from its
        // place.
        Assert.Equal(x, at.X, 0.5f);
        Assert.Equal(y, at.Y, 0.5f);
    }

    [Fact]
    public void Escape_backs_out_of_the_panel_in_front_one_step_at_a_time()
    {
        var world = new CampaignWorld(MissionNames.MainMenu);
        var menu = Menu(world);
        // Goes two panels deep, from the menu to the settings to the credits, so that each Escape
        // has one step to undo.
        menu.ShowSettingsPanel();
        world.Seconds(0.8);
        menu.ShowCredits();
        world.Seconds(0.8);

        world.Scene.Input.TapKey(Key.Escape);
        world.Seconds(0.8);
        Assert.Equal(MenuPanel.Settings, menu.OpenPanel);
        Assert.Equal(Vector2.Zero, menu.settingsPanel!.anchoredPosition);

        world.Scene.Input.TapKey(Key.Escape);
        world.Seconds(0.8);
        Assert.Equal(MenuPanel.Menu, menu.OpenPanel);
        Assert.Equal(Vector2.Zero, menu.mainMenu!.anchoredPosition);
    }

    [Fact]
    public void Clearing_progress_resets_missions_their_stars_unlocks_gems_and_the_intro_and_keeps_levels_and_mission_0()
    {
        var world = new CampaignWorld(MissionNames.MainMenu, CampaignWorld.WonThrough(10));
        var store = world.Preferences;
        store.SetInt(ProgressKeys.Gems, 500);
        store.SetInt(ProgressKeys.Unit(3), 1);
        store.SetInt(ProgressKeys.UnitLevel(3), 2);
        // Number 0 of the units lies below the range that is cleared, and so does mission 0: both
        // must keep their 1.
        store.SetInt(ProgressKeys.Unit(0), 1);
        store.SetInt(ProgressKeys.IntroWatched, 1);
        store.SetInt("endlessBest", 321);
        var stars = world.Scene.Services.Get<MissionStars>();
        stars.Record(3, 2);
        world.Seconds(0.2);

        Menu(world).ClearProgress();

        Assert.Equal(0, stars.Of(3));
        // The fallback of -1 tells a stored zero from a missing key: clearing must write the
        // zeros, not merely drop the keys.
        Assert.Equal(0, store.GetInt(ProgressKeys.Gems, -1));
        // Clearing covers missions 1 to 24, each with its victory and its enemy key; the checks on
        // 0 and 25 at the end hold both edges of that range.
        for (var n = 1; n <= 24; n++)
        {
            Assert.Equal(0, store.GetInt(ProgressKeys.Victory(n), -1));
            Assert.Equal(0, store.GetInt(ProgressKeys.Enemy(n), -1));
        }

        for (var n = 1; n <= 7; n++)
            Assert.Equal(0, store.GetInt(ProgressKeys.Unit(n), -1));
        Assert.Equal(0, store.GetInt(ProgressKeys.IntroWatched, -1));
        // The unlock of unit 3 is gone by now, but the level reached with it stays.
        Assert.Equal(2, store.GetInt(ProgressKeys.UnitLevel(3)));
        Assert.Equal(1, store.GetInt(ProgressKeys.Victory(0)));
        Assert.Equal(1, store.GetInt(ProgressKeys.Unit(0)));
        Assert.Equal(321, store.GetInt("endlessBest"));
        Assert.Equal(-1, store.GetInt(ProgressKeys.Victory(25), -1)); // nothing beyond the cleared keys is written
    }

    [Fact]
    public void Pressing_campaign_again_during_its_fade_restarts_the_fade_from_where_it_stood()
    {
        var world = new CampaignWorld(MissionNames.MainMenu);
        var menu = Menu(world);
        menu.StartCampaign();
        world.Seconds(0.3);
        var alpha = menu.fadePanel!.color.a;
        // A wide range, as it needs to show just that the fade is under way, neither untouched nor
        // finished.
        Assert.InRange(alpha, 0.2f, 0.8f);

        menu.StartCampaign();
        world.Frames(1);
        // One frame on, the panel must be about as dark as before: a restart from clear would fall
        // below the range, and a jump to black would pass above it.
        Assert.InRange(menu.fadePanel.color.a, alpha - 0.01f, alpha + 0.05f);
        world.Seconds(0.8); // past the end of the first fade: its load never fires
        Assert.Equal(MissionNames.MainMenu, world.Scene.Name);

        // The second press came at 0.3 seconds, so its own fade has now run about 1.1 seconds and
        // the map must be open, though the first fade led nowhere.
        world.Seconds(0.3);
        Assert.Equal(MissionNames.CampaignMap, world.Scene.Name);
    }

    [Theory]
    [InlineData("Campaign Button", MissionNames.CampaignMap)]
    [InlineData("Endless Button", MainMenuManager.EndlessScene)]
    public void Campaign_and_endless_fade_out_and_load_their_scene(string button, string scene)
    {
        var world = new CampaignWorld(MissionNames.MainMenu);
        world.Seconds(0.1);

        world.Scene.Find("Menu Canvas/Main Menu/Panel/" + button)!.GetComponent<Button>()!.Click();
        // The two waits bracket the change of scene: not yet after 0.9 seconds, done by 1.2.
        world.Seconds(0.9);
        Assert.Equal(MissionNames.MainMenu, world.Scene.Name);
        world.Seconds(0.3);

        Assert.Equal(scene, world.Scene.Name);
    }

    [Fact]
    public void Quit_asks_the_host_to_close_and_the_chat_button_opens_the_link()
    {
        var world = new CampaignWorld(MissionNames.MainMenu);
        world.Seconds(0.1);
        // The link is set after the menu has started, so the button must read it when it is
        // clicked.
        world.Scene.Services.Get<Settings>().ChatLink = "https://chat.example.org/menu";

        world.Scene.Find("Menu Canvas/Discord Panel/Open Button")!.GetComponent<Button>()!.Click();
        world.Scene.Find("Menu Canvas/Main Menu/Panel/Quit Button")!.GetComponent<Button>()!.Click();

        // Comparing the whole list also shows that the link was opened once and nothing else was.
        Assert.Equal(["https://chat.example.org/menu"], ((RecordingLinkOpener)world.Scene.Services.Get<ILinkOpener>()).Opened);
        // Quitting leaves a request for the host to act on, so the test can go on and read it.
        Assert.True(world.Scene.Services.Get<QuitRequest>().Requested);
    }

    [Fact]
    public void Choosing_a_language_re_renders_every_label_on_the_menu_at_once()
    {
        // Texts of its own: the shared ones are read by the tests running beside this one.
        var texts = Translations.Load(Path.Combine(AppContext.BaseDirectory, "content", TranslationTable.Folder));
        // Replaces the translations for this world alone, so the change of language stays inside
        // this test.
        var world = new CampaignWorld(MissionNames.MainMenu, services => services.Set<ITranslations>(texts));
        world.Seconds(0.1);
        Label Text(string path) => world.Scene.Find("Menu Canvas/" + path + "/Label", includeInactive: true)!.GetComponent<Label>()!;
        Assert.Equal("Campaign", Text("Main Menu/Panel/Campaign Button").Text);
        // The buttons are named after the language as it is written in that language, so the same
        // word serves for the path and for the setting.
        CurrentLanguageMark Mark(string language) => world.Scene.Find("Menu Canvas/Language Panel/" + language + " Button")!.GetComponent<CurrentLanguageMark>()!;
        bool Rim(string language) => Mark(language).GetComponent<Outline>()!.Enabled;
        Assert.Equal((true, false), (Rim("English"), Rim("Français")));

        // No frame runs between this click and the checks below, so marks, labels and the setting
        // must change within the click itself.
        world.Scene.Find("Menu Canvas/Language Panel/Français Button")!.GetComponent<Button>()!.Click();

        // The panel marks the language now played, and the settings' arrows move the mark too.
        Assert.Equal((false, true), (Rim("English"), Rim("Français")));
        Assert.Equal(Mark("Français").currentColor, Mark("Français").GetComponent<Image>()!.color);
        Assert.Equal(Mark("English").otherColor, Mark("English").GetComponent<Image>()!.color);

        Assert.Equal("Campagne", Text("Main Menu/Panel/Campaign Button").Text);
        Assert.Equal("Quitter", Text("Main Menu/Panel/Quit Button").Text);
        Assert.Equal("Retour", Text("Settings Panel/Back Button").Text);
        var languageValue = world.Scene.Find("Menu Canvas/Settings Panel/Rows/Language/Value")!.GetComponent<Label>()!;
        Assert.Equal("Français", languageValue.Text);
        Assert.Equal("Français", world.Scene.Services.Get<Settings>().Language);

        // One step on from French comes back to English, and the mark in the language panel must
        // follow although that panel was not used.
        world.Scene.Find("Menu Canvas/Settings Panel/Rows/Language/Next Arrow")!.GetComponent<Button>()!.Click();
        Assert.Equal((true, false), (Rim("English"), Rim("Français")));
    }

    [Fact]
    public void The_background_battle_keeps_both_sides_coming_silently_and_never_ends()
    {
        var world = new CampaignWorld(MissionNames.MainMenu);
        var characters = world.Scene.Find("Characters")!;
        // Gathers the tags over the whole run, as one side may have no unit standing at the moment
        // of a count.
        var sides = new HashSet<string>();
        for (var minute = 0; minute < 4; minute++)
        {
            world.Seconds(60);
            // At least two units show that the battle goes on; the upper bound catches units that
            // pile up without dying.
            Assert.InRange(characters.ChildCount, 2, 80);
            for (var i = 0; i < characters.ChildCount; i++)
            {
                var unit = characters.GetChild(i)!;
                sides.Add(unit.Tag);
                // Each unit present is checked at the end of each minute, so those sent in later
                // must be silent too.
                Assert.Equal(0f, unit.GetComponent<Engine.Audio.AudioSource>()!.volume);
            }
        }

        Assert.Contains("Player", sides);
        Assert.Contains("Enemy", sides);
        Assert.Equal(MissionNames.MainMenu, world.Scene.Name);
        // After four minutes two castles must still stand, counted over both sides, or the battle
        // would have come to an end.
        Assert.Equal(2, world.Scene.FindAllWithTag("Player Castle").Count + world.Scene.FindAllWithTag("Enemy Castle").Count);
    }
}
