/*
 * Opens the main menu at two window sizes, shows a panel through MainMenuManager and checks
 * rectangles taken from the UI system's pointer targets. A first pass over the interface scales
 * runs with nothing open and proves that the side panel and the button panel are found and keep
 * apart. The presses follow, and a second pass repeats the scales with the panel left open. Rect
 * picks a panel out of the collected hits and Overlap compares two of them.
 */
using System.Numerics;
using Warbanner.Engine;
using Warbanner.Engine.Services;
using Warbanner.Engine.UI;
using Warbanner.Game.Battle;
using Warbanner.Game.Frontend;
using Warbanner.Game.Tests.Campaign;

namespace Warbanner.Game.Tests.Frontend;

/// <summary>The main menu's side panel (best time, chat) never shows under a panel opened over the menu, at any interface size.</summary>
public sealed class MenuPanelsApartTests
{
    /// <summary>
    /// Presses run in order, and the last column names the panel left open by the final one:
    /// settings then credits must end on "Credits Panel".
    /// </summary>
    public static TheoryData<int, int, string[], string> Openings => new()
    {
        { 1280, 720, ["ShowSettingsPanel"], "Settings Panel" },
        { 1280, 720, ["ShowSettingsPanel", "ShowCredits"], "Credits Panel" },
        { 1280, 720, ["ShowLanguagePanel"], "Language Panel" },
        { 1920, 1080, ["ShowSettingsPanel"], "Settings Panel" },
        { 1920, 1080, ["ShowSettingsPanel", "ShowCredits"], "Credits Panel" },
        { 1920, 1080, ["ShowLanguagePanel"], "Language Panel" },
    };

    [Theory]
    [MemberData(nameof(Openings))]
    public void The_side_panel_stays_clear_of_an_open_panel_at_every_interface_size(int width, int height, string[] presses, string panel)
    {
        var world = new CampaignWorld(MissionNames.MainMenu);
        world.Scene.Input.ScreenSize = new Vector2(width, height);
        var menu = world.Scene.FindObjectOfType<MainMenuManager>()!;
        world.Driver.Until("the start-up completes", () => menu.StartupComplete, 3);
        var settings = world.Scene.Services.Get<Settings>();
        var ui = world.Scene.GetSystem<UISystem>();
        var window = new RectF(0f, 0f, width, height);
        var targets = new List<UIHit>();

        foreach (var scale in Settings.UiScales)
        {
            settings.UiScale = scale;
            // The new scale needs frames to reach the layout before the hit rectangles are
            // collected.
            world.Frames(2);
            ui.CollectPointerTargets(targets);
            // At rest the two menu panels keep apart too.
            var side = Rect(targets, "Right Menu") ?? throw new InvalidOperationException("no side panel at " + scale);
            var buttons = Rect(targets, "Panel") ?? throw new InvalidOperationException("no menu panel at " + scale);
            Assert.True(Overlap(side, window), $"the side panel off the window at {scale}");
            Assert.False(Overlap(side, buttons), $"menu at {scale}");
        }

        foreach (var press in presses)
        {
            // GetMethod without flags finds public methods, and Invoke passes no arguments, so
            // each name in Openings must be a public parameterless method of MainMenuManager.
            typeof(MainMenuManager).GetMethod(press)!.Invoke(menu, null);
            world.Seconds(1.5);
        }

        foreach (var scale in Settings.UiScales)
        {
            settings.UiScale = scale;
            world.Frames(2);
            ui.CollectPointerTargets(targets);
            var open = Rect(targets, panel) ?? throw new InvalidOperationException(panel + " takes no clicks");
            Assert.True(Overlap(open, window), $"{panel} off the window at {scale}");
            var side = Rect(targets, "Right Menu");
            // Two results pass: the side panel takes no clicks at all (null), or its rectangle
            // lies wholly outside the window.
            Assert.False(side is { } s && Overlap(s, window), $"the side panel shows beside {panel} at {scale}: {side}");
        }
    }

    private static RectF? Rect(List<UIHit> targets, string name)
    {
        foreach (var hit in targets)
        {
            // The parent is checked as well because deeper objects may share a plain name such as
            // "Panel"; an object without a parent never matches.
            if (hit.Object.Name == name && hit.Object.Parent?.Name is "Menu Canvas" or "Main Menu")
                return hit.Rect;
        }

        return null;
    }

    /// <summary>
    /// The comparisons are strict, so rectangles that share just an edge do not overlap: one ending
    /// at X 900 is clear of one starting at 900. A null on either side gives false.
    /// </summary>
    private static bool Overlap(RectF? a, RectF? b) =>
        a is { } p && b is { } q && p.X < q.XMax && q.X < p.XMax && p.Y < q.YMax && q.Y < p.YMax;
}
