using System.Globalization;
using Warbanner.Engine;
using Warbanner.Engine.Services;
using Warbanner.Engine.UI;
using Warbanner.Game.Battle;
using Warbanner.Game.Campaign;
using Warbanner.Game.Cutscenes;
using Warbanner.Game.Frontend;

namespace Warbanner.Desktop.RandomInput;

/// <summary>
/// The rules no input may break, looked at between two of the monkey's events: no purse below zero, never two
/// panels asking for the player at once, one scene (and one of each scene's manager) in the world, no error line.
/// </summary>
public sealed class MonkeyChecks
{
    private readonly Scene scene;
    private readonly Dictionary<UIRect, System.Numerics.Vector2> lastPlaces = new();
    private int errorsSeen;

    public MonkeyChecks(Scene scene)
    {
        this.scene = scene;
        errorsSeen = scene.Log.ErrorCount;
    }

    /// <summary>What is wrong with the world now, or null when every rule holds.</summary>
    public string? Broken()
    {
        if (scene.Log.ErrorCount > errorsSeen)
        {
            errorsSeen = scene.Log.ErrorCount;
            return "an error line: " + LastError();
        }

        var ledger = BattleLedger.Of(scene);
        if (ledger.gold < 0f || ledger.enemyGold < 0f)
        {
            return Invariant($"a purse below zero: gold {ledger.gold}, the enemy's {ledger.enemyGold}");
        }

        if (scene.Services.TryGet<IPreferenceStore>() is { } progress && progress.GetInt(ProgressKeys.Gems) < 0)
        {
            return Invariant($"gems below zero: {progress.GetInt(ProgressKeys.Gems)}");
        }

        var panels = OpenPanels();
        if (panels.Count > 1)
        {
            return "more than one panel open at once: " + string.Join(", ", panels);
        }

        var resting = MenuPanelsInView();
        if (resting.Count > 1)
        {
            return "two panels of the menu stand on screen at once: " + string.Join(", ", resting);
        }

        if (scene.Time.Scale <= 0f && !ClockStoppedOnPurpose())
        {
            return "the game's clock stands still with no pause or advert to stop it";
        }

        return SceneProblem();
    }

    /// <summary>A battle's pause and an advert (a rewarded video) stop the game's clock; nothing else should.</summary>
    private bool ClockStoppedOnPurpose() =>
        Manager.Of(scene) is { IsPaused: true }
        || scene.Services.TryGet<Engine.Platform.IAdvertising>() is { Screen.IsShowing: true };

    /// <summary>The panels now asking for the player's answer, each by name.</summary>
    public List<string> OpenPanels()
    {
        // An advert is not counted: it shows over the panel whose button asked for it, on the way to the next scene.
        var open = new List<string>();

        if (Manager.Of(scene) is { } battle)
        {
            if (battle.IsPaused)
            {
                open.Add("pause");
            }

            if (battle.victoryPanel is { ActiveInHierarchy: true })
            {
                open.Add("victory");
            }

            if (battle.defeatPanel is { ActiveInHierarchy: true })
            {
                open.Add("defeat");
            }
        }

        if (scene.FindObjectOfType<SurrenderConfirm>() is { IsAsking: true } && Manager.Of(scene) is not { IsPaused: true })
        {
            open.Add("surrender question outside the pause");
        }

        if (scene.FindObjectOfType<MainMenuManager>() is { } menu)
        {
            if (menu.OpenPanel != MenuPanel.Menu)
            {
                open.Add("menu " + menu.OpenPanel.ToString().ToLowerInvariant());
            }

            if (scene.FindObjectOfType<KeyBindingsPanel>() is { IsOpen: true } && menu.OpenPanel != MenuPanel.Settings)
            {
                open.Add("keys page outside the settings");
            }
        }

        return open;
    }

    /// <summary>
    /// The main menu's panels that stand still in their shown place, the middle (the same place as at the last look,
    /// so not sliding in or out): the menu itself, or the one panel opened from it, never two. A panel left in the
    /// middle under another is still open, whether or not the one on top hides it.
    /// </summary>
    private List<string> MenuPanelsInView()
    {
        var inView = new List<string>();
        if (scene.FindObjectOfType<MainMenuManager>() is not { } menu)
        {
            lastPlaces.Clear();
            return inView;
        }

        UIRect?[] panels = [menu.mainMenu, menu.unitShop, menu.settingsPanel, menu.clearProgressPanel, menu.creditsPanel, menu.languagePanel, menu.discordPanel];
        foreach (var panel in panels)
        {
            if (panel is null || !panel.Owner.ActiveInHierarchy)
            {
                continue;
            }

            var place = panel.anchoredPosition;
            var still = lastPlaces.TryGetValue(panel, out var before) && before == place;
            lastPlaces[panel] = place;
            if (still && place.LengthSquared() < 1f)
            {
                inView.Add(panel.Owner.Name);
            }
        }

        return inView;
    }

    private string? SceneProblem()
    {
        if (string.IsNullOrEmpty(scene.Name) || !scene.Catalog.Contains(scene.Name))
        {
            return $"no shipped scene is loaded (the world says '{scene.Name}')";
        }

        string? Twice<T>(string what)
            where T : Component
        {
            var count = scene.FindObjectsOfType<T>().Count;
            return count > 1 ? Invariant($"{count} {what} in '{scene.Name}': two scenes are loaded") : null;
        }

        return Twice<Manager>("battle managers") ?? Twice<MapManager>("campaign maps") ?? Twice<MainMenuManager>("main menus")
            ?? Twice<Game.Shop.Shop>("barracks") ?? Twice<CutsceneScript>("story scripts");
    }

    private string LastError()
    {
        var lines = scene.Log.Lines;
        for (var i = lines.Count - 1; i >= 0; i--)
        {
            if (lines[i].Level == LogLevel.Error)
            {
                return lines[i].Text;
            }
        }

        return "(no longer in the log)";
    }

    private static string Invariant(FormattableString text) => text.ToString(CultureInfo.InvariantCulture);
}
