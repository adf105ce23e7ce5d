using System.Numerics;
using System.Text.Json;
using Warbanner.Desktop;
using Warbanner.Desktop.RandomInput;
using Warbanner.Engine;
using Warbanner.Engine.Platform;
using Warbanner.Engine.Services;
using Warbanner.Engine.UI;
using Warbanner.Game.Battle;

namespace Warbanner.Game.Tests.RandomInput;

/// <summary>
/// Random input through the game: the whole game from its menu keeps every rule, and in a small room with a trap
/// under one button the monkey finds the trap and the seed and event number it reports spring it again.
/// </summary>
public sealed class MonkeyTests
{
    private static readonly Vector2 Screen = new(1280f, 720f);

    [Fact]
    public void From_the_menu_the_monkey_reaches_the_map_a_story_a_battle_and_the_barracks_and_breaks_no_rule()
    {
        using var output = new StringWriter();
        using var errors = new StringWriter();
        var before = MonkeyFolders();

        var code = Launcher.Run(["--monkey", "1500", "--seed", "1", "--trace"], output, errors);

        var report = JsonDocument.Parse(output.ToString().Trim().Split('\n')[^1]).RootElement;
        Assert.True(code == Launcher.ExitOk, output + "\n" + string.Join('\n', errors.ToString().Split('\n').TakeLast(20)));
        Assert.Equal(1500, report.GetProperty("events").GetInt32());
        // A third of the events are aimed at something on screen that takes a press.
        Assert.InRange(report.GetProperty("buttonsPressed").GetInt32(), 400, 600);
        var scenes = report.GetProperty("scenesLoaded").EnumerateObject().Select(p => p.Name).ToList();
        Assert.Contains("Campaign Map", scenes);
        Assert.Contains("0 Intro_Cutscene", scenes);
        Assert.Contains("Enemy 28", scenes);
        Assert.Contains("1 Green", scenes);
        var events = errors.ToString();
        Assert.Contains("[Campaign Map] click on Barracks Button", events, StringComparison.Ordinal);
        Assert.Contains("[1 Green] click on", events, StringComparison.Ordinal);
        Assert.DoesNotContain("error:", events, StringComparison.Ordinal);

        // Its own data folder, gone afterwards: nothing of the player's was read or written.
        // Other runs on the machine (other tests, other checkouts) make and remove folders of their own meanwhile:
        // only one this run left behind counts.
        Assert.Empty(MonkeyFolders().Except(before));
    }

    public static TheoryData<string, string> Traps => new()
    {
        { "error", "an error line: the trap went off" },
        { "gold", "a purse below zero" },
        { "gems", "gems below zero" },
        { "clock", "clock stands still" },
    };

    [Theory]
    [MemberData(nameof(Traps))]
    public void A_broken_rule_is_reported_with_the_seed_and_event_that_break_it_again(string trap, string fault)
    {
        var found = Room(trap).Run(5000);

        Assert.NotNull(found.faultAtEvent);
        Assert.Contains(fault, found.fault, StringComparison.Ordinal);
        Assert.Equal("Trap Room", found.faultScene);
        var at = found.faultAtEvent!.Value;

        // The same seed in a fresh world: the same fault at the same event, and not one event sooner.
        var again = Room(trap).Run(at);
        Assert.Equal(at, again.faultAtEvent);
        Assert.Equal(found.fault, again.fault);
        Assert.Equal(found.faultEvent, again.faultEvent);
        Assert.Null(Room(trap).Run(at - 1).faultAtEvent);
    }

    /// <summary>
    /// On the shipped menu: a panel left standing in the middle under the one opened over it is a second panel,
    /// though the top one hides it; panels still sliding are not counted, nor the menu behind the full-screen barracks.
    /// </summary>
    [Theory]
    [InlineData("ShowLanguagePanel", "Credits Panel", true)]
    [InlineData("ShowSettingsPanel", "Discord Panel", true)]
    [InlineData("ShowShop", null, false)]
    [InlineData("ShowDiscordPanel", null, false)]
    public void A_panel_left_in_the_middle_under_another_is_caught(string opened, string? leftBehind, bool caught)
    {
        var world = new Campaign.CampaignWorld(MissionNames.MainMenu);
        var menu = world.Scene.FindObjectOfType<Game.Frontend.MainMenuManager>()!;
        world.Driver.Until("the start-up completes", () => menu.StartupComplete, 2);
        var checks = new MonkeyChecks(world.Scene);
        typeof(Game.Frontend.MainMenuManager).GetMethod(opened)!.Invoke(menu, null);
        world.Seconds(0.1);
        Assert.Null(checks.Broken());
        if (leftBehind is not null)
        {
            world.Scene.Find("Menu Canvas/" + leftBehind)!.GetComponent<UIRect>()!.anchoredPosition = Vector2.Zero;
        }

        world.Seconds(1);
        checks.Broken();
        world.Seconds(0.1);
        var broken = checks.Broken();

        Assert.Equal(caught, broken is not null);
        if (caught)
        {
            Assert.Contains("two panels of the menu stand on screen at once", broken, StringComparison.Ordinal);
            Assert.Contains(leftBehind!, broken, StringComparison.Ordinal);
        }
    }

    [Fact]
    public void Quit_does_not_end_the_run_it_starts_again_at_the_menu()
    {
        var monkey = Room("quit");

        var report = monkey.Run(600);

        Assert.Null(report.fault);
        Assert.Equal(600, report.events);
        Assert.True(report.quits > 0, "the quit button was never pressed");
        Assert.Equal(report.quits + 1, report.scenesLoaded["Main Menu"]);
    }

    /// <summary>
    /// A room of five buttons, four that do nothing and a trap, or (for "quit") a Quit button, with the in-memory
    /// services a test world has. The room is its own scene; Quit goes back to a menu that is the same room.
    /// </summary>
    private static Monkey Room(string trap)
    {
        var catalog = new SceneCatalog();
        var scene = new Scene(5, catalog);
        LocalServices.InstallInMemory(scene.Services);
        SceneObject[] Build()
        {
            var canvas = new SceneObject("Canvas");
            canvas.AddComponent<Canvas>();
            for (var i = 0; i < 5; i++)
            {
                var name = i == 2 ? (trap == "quit" ? "Quit" : "Trap") : "Button " + i;
                var element = new SceneObject(name);
                element.SetParent(canvas);
                var rect = element.AddComponent<UIRect>();
                rect.anchoredPosition = new Vector2(-600f + (i * 300f), 0f);
                rect.sizeDelta = new Vector2(160f, 80f);
                element.AddComponent<Image>().raycastTarget = true;
                var button = element.AddComponent<Button>();
                if (i == 2)
                {
                    button.OnClick.AddListener(() => Spring(scene, trap));
                }
            }

            return [canvas];
        }

        catalog.Add("Trap Room", Build);
        catalog.Add(Monkey.RestartScene, Build);
        scene.LoadSceneNow(trap == "quit" ? Monkey.RestartScene : "Trap Room");
        return new Monkey(scene, seed: 17, Screen);
    }

    private static void Spring(Scene scene, string trap)
    {
        switch (trap)
        {
            case "error": scene.Log.Error("the trap went off"); break;
            case "gold": BattleLedger.Of(scene).gold = -5f; break;
            case "gems": scene.Services.Get<IPreferenceStore>().SetInt(ProgressKeys.Gems, -1); break;
            case "clock": scene.Time.Scale = 0f; break;
            case "quit": scene.Services.Get<QuitRequest>().Request(); break;
            default: throw new ArgumentException("no trap " + trap, nameof(trap));
        }
    }

    // Only this test process's folders: other runs on the machine make and remove their own meanwhile.
    private static HashSet<string> MonkeyFolders() =>
        Directory.GetDirectories(Path.GetTempPath(), $"warbanner-monkey-{Environment.ProcessId}-*").ToHashSet(StringComparer.Ordinal);
}
