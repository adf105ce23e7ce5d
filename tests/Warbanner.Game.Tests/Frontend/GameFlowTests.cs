/*
 * Plays the game through its scenes by clicking buttons, tapping keys and letting game time pass,
 * then checks where the player ends up and what was stored. Each test builds a world of its own at
 * a starting scene, so progress set in one does not reach another. An action usually takes effect
 * in later frames, so the tests advance the world, or wait for a scene or a state, before they
 * look at the result. The endless battle, the map's Escape key and the music of three scenes have
 * tests of their own beside the long walks through the game.
 */
using Warbanner.Engine;
using Warbanner.Engine.Services;
using Warbanner.Engine.UI;
using Warbanner.Game.Battle;
using Warbanner.Game.Campaign;
using Warbanner.Game.Cutscenes;
using Warbanner.Game.Fortifications;
using Warbanner.Game.Frontend;
using Warbanner.Game.Tests.Campaign;

namespace Warbanner.Game.Tests.Frontend;

/// <summary>The whole game from its first scene, driven through the controls a player presses.</summary>
public sealed class GameFlowTests
{
    /// <summary>
    /// Clicks the button component directly, so neither pointer position nor focus plays a part. A
    /// wrong path fails with the path and the scene's name.
    /// </summary>
    private static void Press(CampaignWorld world, string path) =>
        (world.Scene.Find(path) ?? throw new InvalidOperationException($"no '{path}' in {world.Scene.Name}")).GetComponent<Button>()!.Click();

    /// <summary>
    /// Waits on the scene's name, since a press starts a transition and the new scene opens some
    /// frames later. The limit is in seconds, 3 unless the caller allows more.
    /// </summary>
    private static void Arrive(CampaignWorld world, string scene, double seconds = 3) =>
        world.Driver.Until("\"" + scene + "\" opens", () => world.Scene.Name == scene, seconds);

    [Fact]
    public void Menu_map_intro_first_mission_map_and_back_to_the_menu()
    {
        var world = new CampaignWorld(MissionNames.MainMenu);
        world.Seconds(0.2);

        Press(world, "Menu Canvas/Main Menu/Panel/Campaign Button");
        Arrive(world, MissionNames.CampaignMap);
        world.Seconds(0.5);
        Assert.Equal("0 Intro_Cutscene", world.Map.NextMission);

        world.Tap(111);
        Press(world, "Map Canvas/Side Panel Track/Side Panel/Launch Button");
        Arrive(world, "0 Intro_Cutscene");
        world.Seconds(0.5);
        // Ends the cutscene by its own method instead of waiting for it to play out; the return to
        // the map still has to follow from that.
        world.Scene.FindObjectOfType<IntroCutsceneEnd>()!.EndCutscene();
        Arrive(world, MissionNames.CampaignMap, 4);
        world.Seconds(0.5);
        Assert.Equal("1 Green", world.Map.NextMission);

        world.Tap(1);
        Press(world, "Map Canvas/Side Panel Track/Side Panel/Launch Button");
        Arrive(world, "1 Green");
        world.Seconds(1);
        // The castles are told apart by their owner's tag, because emptying the player's as well
        // would not be a plain victory. The battle manager notices the empty castle in a later
        // frame, hence the wait below.
        foreach (var castle in world.Scene.FindObjectsOfType<Castle>())
        {
            if (castle.Owner.Tag == "Enemy Castle")
                castle.lives = 0f;
        }

        world.Driver.Until("the victory panel is in", () => world.Scene.FindObjectOfType<Manager>()!.victory, 2);
        world.Seconds(2);
        Press(world, "Battle HUD/Victory Panel/Campaign Map Victory");
        Arrive(world, MissionNames.CampaignMap, 4);
        world.Seconds(0.5);
        // The victory must be stored as well as shown, and the map must offer the following
        // mission because of it.
        Assert.Equal(1, world.Preferences.GetInt(ProgressKeys.Victory(1)));
        Assert.Equal("2 Green", world.Map.NextMission);

        Press(world, "Map Canvas/Back Button");
        Arrive(world, MissionNames.MainMenu);
        world.Seconds(0.5);
        Assert.NotNull(world.Scene.FindObjectOfType<MainMenuManager>());
    }

    /// <summary>
    /// Runs one frame after each tap, so that a row of keys is handled one by one and the focus can
    /// move between them.
    /// </summary>
    private static void Keys(CampaignWorld world, params Key[] keys)
    {
        foreach (var key in keys)
        {
            world.Scene.Input.TapKey(key);
            world.Frames(1);
        }
    }

    /// <summary>
    /// Gives null when no button has the focus, which the battle test relies on.
    /// </summary>
    private static string? Focused(CampaignWorld world) => world.Scene.GetSystem<UISystem>().FocusedButton?.Owner.Name;

    [Fact]
    public void The_menus_work_from_the_keyboard_and_a_battle_keeps_its_keys_until_it_is_paused()
    {
        var world = new CampaignWorld(MissionNames.MainMenu);
        world.Seconds(0.5);
        var menu = world.Scene.FindObjectOfType<MainMenuManager>()!;

        // The first Down gives the focus to the first button; three more bring it to the settings.
        Keys(world, Key.Down);
        Assert.Equal("Campaign Button", Focused(world));
        Keys(world, Key.Down, Key.Down, Key.Down);
        Assert.Equal("Settings Button", Focused(world));
        Keys(world, Key.Enter);
        world.Seconds(1.5);
        Assert.Equal(MenuPanel.Settings, menu.OpenPanel);

        // The menu's buttons slid away: the focus starts again on the settings panel, and Enter steps a setting.
        Keys(world, Key.Tab, Key.Tab);
        Assert.Equal("Back Arrow", Focused(world));
        Keys(world, Key.Enter);
        Assert.Equal(0.9f, world.Scene.Services.Get<Settings>().MasterVolume, 3);
        Keys(world, Key.Escape);
        world.Seconds(1.5);
        Assert.Equal(MenuPanel.Menu, menu.OpenPanel);

        world.Scene.LoadSceneNow("1 Green");
        world.Seconds(1);
        var manager = world.Scene.FindObjectOfType<Manager>()!;
        var camera = world.Scene.FindObjectOfType<Engine.Rendering.CameraRig>()!;
        // In the fight the arrows are the camera's and Tab the game speed's: no button takes the focus.
        Keys(world, Key.Down, Key.Tab, Key.Enter);
        Assert.Null(Focused(world));

        Keys(world, Key.Escape);
        world.Seconds(1);
        Assert.True(manager.IsPaused);
        Keys(world, Key.Down);
        Assert.Equal("Resume Button", Focused(world));
        // The view is taken before Up is held for 30 frames: while the battle is paused the arrows
        // belong to the menu, so the camera's target must not move.
        var view = camera.target;
        world.Scene.Input.SetKey(Key.Up, true);
        world.Frames(30);
        world.Scene.Input.SetKey(Key.Up, false);
        Assert.Equal(view, camera.target);
        Keys(world, Key.Enter);
        Assert.False(manager.IsPaused);

        // The outcome panel too: its first button in reading order leads back to the campaign map.
        manager.Surrender();
        world.Seconds(6);
        Keys(world, Key.Down);
        Assert.Equal("Campaign Map Defeat", Focused(world));
        Keys(world, Key.Down);
        Assert.Equal("Replay Mission Button", Focused(world));
        // Up returns from the replay button to the map button, so that Enter leaves the battle and
        // does not start it again.
        Keys(world, Key.Up, Key.Enter);
        Arrive(world, MissionNames.CampaignMap, 4);
    }


    [Fact]
    public void The_endless_battle_ends_only_in_defeat_keeps_the_best_time_and_leads_back_to_the_menu()
    {
        var world = new CampaignWorld(MainMenuManager.EndlessScene);
        // An old best of 30 seconds is one that this battle of 45 seconds beats.
        world.Preferences.SetInt(EndlessRecord.BestKey, 30);
        world.Seconds(45);
        var manager = world.Scene.FindObjectOfType<Manager>()!;
        Assert.False(manager.victory || manager.gameOver);
        Assert.Equal(28, manager.currentSceneIndex);
        Assert.NotEmpty(world.Scene.FindAllWithTag("Enemy")); // the gates are open

        // Here the castles are emptied without looking at their owner, and the outcome must still
        // be a defeat.
        foreach (var castle in world.Scene.FindObjectsOfType<Castle>())
            castle.lives = 0f;
        world.Driver.Until("the battle is lost", () => manager.gameOver, 2);
        world.Seconds(0.2);

        Assert.False(manager.victory);
        var best = world.Preferences.GetInt(EndlessRecord.BestKey);
        // The battle runs 45 seconds and is lost within 2 more, so the stored whole seconds lie
        // between 45 and 47.
        Assert.InRange(best, 45, 47);
        // The endless scene has index 28, and its end must not count as a won mission under that
        // number.
        Assert.Equal(0, world.Preferences.GetInt(ProgressKeys.Victory(28)));
        var result = world.Scene.Find("Battle HUD/Defeat Panel/Endless Result")!.GetComponent<Label>()!.Text;
        Assert.Contains("New best!", result, StringComparison.Ordinal);
        Assert.Contains(EndlessRecord.Clock(best), result, StringComparison.Ordinal);

        world.Seconds(1.5);
        Press(world, "Battle HUD/Defeat Panel/Main Menu Defeat");
        Arrive(world, MissionNames.MainMenu, 3);
        world.Seconds(0.1);
        var shown = world.Scene.Find("Menu Canvas/Right Menu/Best Time")!.GetComponent<Label>()!.Text;
        Assert.Equal("Best " + EndlessRecord.Clock(best), shown);
    }

    [Fact]
    public void An_autoplayer_with_swordsmen_alone_holds_the_endless_battle_for_four_minutes_against_ever_thicker_waves()
    {
        var world = new CampaignWorld(MainMenuManager.EndlessScene, services => services.Get<IPreferenceStore>().SetInt(ProgressKeys.Unit(1), 1));
        world.Scene.Create("Autoplayer").AddComponent(new Autoplayer());
        var manager = world.Scene.FindObjectOfType<Manager>()!;
        var gates = world.Scene.FindObjectsOfType<Warbanner.Game.Enemy.EnemySpawner>();
        // Sums a running total over the gates, so the enemies of a later minute are found by
        // subtraction.
        int Released() => gates.Sum(g => g.Released);

        world.Seconds(60);
        var firstMinute = Released();
        world.Seconds(120);
        var third = Released();
        world.Seconds(60);
        // With totals of 10 after one minute, 60 after three and 85 after four, the fourth minute
        // brings 25, which passes against twice the first, 20.
        var fourthMinute = Released() - third;

        Assert.False(manager.gameOver, "the castle falls within four minutes");
        Assert.True(BattleLedger.Of(world.Scene).enemiesKilled > 0, "the autoplayer's units fight");
        Assert.True(fourthMinute >= firstMinute * 2, $"the fourth minute brings {fourthMinute} enemies, the first {firstMinute}");
    }

    [Fact]
    public void A_shorter_endless_battle_leaves_the_best_time_as_it_was()
    {
        var world = new CampaignWorld(MainMenuManager.EndlessScene);
        // Ten minutes is far more than this battle of a few seconds can reach.
        world.Preferences.SetInt(EndlessRecord.BestKey, 600);
        world.Seconds(5);
        foreach (var castle in world.Scene.FindObjectsOfType<Castle>())
            castle.lives = 0f;
        world.Seconds(1);

        Assert.Equal(600, world.Preferences.GetInt(EndlessRecord.BestKey));
        Assert.False(world.Scene.FindObjectOfType<EndlessRecord>()!.NewBest);
    }

    [Theory]
    [InlineData("shop", "Campaign Map")]
    [InlineData("mission panel", "Campaign Map")]
    [InlineData("nothing", "Main Menu")]
    public void Escape_on_the_map_closes_the_panel_in_front_else_goes_back_to_the_menu(string open, string scene)
    {
        var world = new CampaignWorld(MissionNames.CampaignMap, 0);
        world.Seconds(0.5);
        var map = world.Map;
        // "nothing" matches neither branch, so Escape meets the bare map.
        if (open == "shop")
            map.ShowShop();
        else if (open == "mission panel")
            world.Tap(1);
        world.Seconds(1);

        world.Scene.Input.TapKey(Key.Escape);
        world.Seconds(1);

        Assert.Equal(scene, world.Scene.Name);
        // The map's objects are checked just where the map is still the open scene; after
        // "nothing" it has been left for the menu.
        if (scene == MissionNames.CampaignMap)
        {
            Assert.False(map.unitShop!.Owner.ActiveSelf);
            Assert.Equal(MapManager.SidePanelHiddenY, map.sidePanel!.anchoredPosition.Y, 1f);
            Assert.True(world.Scene.Find("Map Canvas/Back Button")!.ActiveSelf); // the map is back in front
        }
    }

    [Theory]
    [InlineData(MissionNames.MainMenu, "Menu Music")]
    [InlineData(MissionNames.CampaignMap, "Map Music")]
    [InlineData("1 Green", "Battle HUD/Game Music")]
    public void Each_scene_s_music_swells_in_over_a_second_even_with_the_game_paused(string scene, string musicObject)
    {
        var world = new CampaignWorld(scene, 0);
        var music = world.Scene.Find(musicObject)!.GetComponent<Engine.Audio.AudioSource>()!;
        world.Seconds(0.25);
        Assert.True(music.IsPlaying);
        // A straight rise to 0.5 over one second would stand near 0.125 after a quarter of it.
        Assert.InRange(music.volume, 0.05f, 0.2f);

        world.Scene.Time.Scale = 0f; // a pause in the first second must not leave the music half loud
        // Game time stands still from here, so the volume can reach its end only if the swell does
        // not follow the time scale.
        world.Seconds(1.5);

        Assert.Equal(0.5f, music.volume);
    }
}
