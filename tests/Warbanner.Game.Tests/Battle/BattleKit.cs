using System.Numerics;
using Warbanner.Engine;
using Warbanner.Engine.Content;
using Warbanner.Engine.Services;
using Warbanner.Engine.UI;
using Warbanner.Game.Battle;
using Warbanner.Game.Fortifications;

namespace Warbanner.Game.Tests.Battle;

/// <summary>
/// A small battle built in code around the shipped battle HUD: castles, deploy zones, spawn points, a roster of
/// plain unit templates and the controller, in a world with in-memory progress and analytics. Other scenes the
/// battle may leave for are registered as empty stubs, so a scene change can be seen.
/// </summary>
internal sealed class BattleKit
{
    public const float Frame = 1f / 60f;
    public static readonly string[] StubScenes = ["Campaign Map", "Main Menu", "Vidodo Attacks", "Ending"];

    public BattleKit(string sceneName = "1 Green")
    {
        SceneName = sceneName;
        Loader = BattleWorld.Loader;
    }

    public string SceneName { get; }

    public ContentLoader Loader { get; }

    public List<string> ZoneNames { get; } = ["Zone 1", "Zone 2", "Zone 3"];

    public List<Vector3> SpawnPoints { get; } = [new(-40, 0, -8), new(-40, 0, 8)];

    public List<float> PlayerCastles { get; } = [1000f];

    public List<float> EnemyCastles { get; } = [1000f];

    public int EnemyUnits { get; set; }

    public List<Troop> Roster { get; } = DefaultRoster();

    /// <summary>Editor values of the controller, applied before it wakes.</summary>
    public Action<Manager> Configure { get; set; } = static _ => { };

    /// <summary>Extra objects of the scene, built with it.</summary>
    public Action<List<SceneObject>> AddObjects { get; set; } = static _ => { };

    public InMemoryPreferenceStore Preferences { get; } = new();

    /// <summary>Stub scenes whose building fails, as a scene with a broken file does.</summary>
    public List<string> BrokenScenes { get; } = [];

    public InMemoryAnalyticsCustomEvents CustomEvents { get; } = new();

    public InMemoryAnalyticsEventLog EventLog { get; } = new();

    /// <summary>Translation tables for the battle; none by default, so labels keep their own texts.</summary>
    public ITranslations? Translations { get; set; }

    public Scene Scene { get; private set; } = null!;

    public Manager Manager { get; private set; } = null!;

    /// <summary>The world\'s purses and kill counter.</summary>
    public BattleLedger Ledger => BattleLedger.Of(Scene);

    /// <summary>A roster of eight plain kinds (the gatherer first) with distinct prices.</summary>
    public static List<Troop> DefaultRoster()
    {
        var troops = new List<Troop>();
        string[] kinds = ["gatherer", "swordsman", "archer", "spearman", "knight", "crossbowman", "healer", "catapult"];
        int[] prices = [150, 100, 120, 130, 220, 160, 140, 300];
        for (var i = 0; i < kinds.Length; i++)
        {
            troops.Add(new Troop
            {
                deployableTroops = new Template("units/test/" + kinds[i], new SceneObject(kinds[i])),
                troopCosts = prices[i],
                buttonImage = "portrait:models/" + kinds[i],
            });
        }

        return troops;
    }

    /// <summary>Loads the battle and runs its first frame.</summary>
    public BattleKit Start()
    {
        var catalog = new SceneCatalog();
        catalog.Add(SceneName, BuildField);
        foreach (var stub in StubScenes)
        {
            catalog.Add(stub, BrokenScenes.Contains(stub)
                ? () => throw new InvalidOperationException($"scenes/{stub}.yaml:3: the bracket opened here is never closed")
                : static () => Array.Empty<SceneObject>());
        }

        Scene = new Scene(7, catalog) { RethrowBehaviourExceptions = true };
        Scene.Services.Set<IPreferenceStore>(Preferences);
        Scene.Services.Set<IAnalyticsCustomEvents>(CustomEvents);
        Scene.Services.Set<IAnalyticsEventLog>(EventLog);
        if (Translations is not null)
        {
            Scene.Services.Set(Translations);
        }
        Scene.LoadSceneNow(SceneName);
        Scene.Instantiate(Loader.GetTemplate("hud/battle-hud") ?? throw new InvalidOperationException(string.Join("\n", Loader.Errors)));
        var controller = new SceneObject("Battle Manager");
        var manager = new Manager
        {
            button = Loader.GetTemplate("hud/unit-button"),
            deploySmoke = Loader.GetTemplate("hud/deploy-smoke"),
        };
        Configure(manager);
        controller.AddComponent(manager);
        controller.AddComponent(new Engine.Audio.AudioSource { playOnAwake = false });
        Scene.Add(controller);
        Manager = manager;

        // The first frame sets the battle up and builds the battle bar; the bar's buttons start in the next.
        Step();
        Step();
        return this;
    }

    public void Step() => Scene.Step(Frame);

    /// <summary>Runs frames for this many seconds of real time.</summary>
    public void Seconds(double seconds)
    {
        var frames = (int)Math.Round(seconds / Frame);
        for (var i = 0; i < frames; i++)
        {
            Step();
        }
    }

    /// <summary>A frame that lasts no time: the loop looks at the battle exactly as it stands.</summary>
    public void Look() => Scene.Step(0f);

    public SceneObject Find(string name) => Scene.Find(name, includeInactive: true) ?? throw new InvalidOperationException($"no '{name}'");

    public SceneObject Characters => Find("Characters");

    /// <summary>Presses and releases the pointer on the middle of a UI object, as a player's tap.</summary>
    public void Tap(SceneObject element)
    {
        Press(element);
        Release();
    }

    public void Press(SceneObject element)
    {
        Scene.Input.PointerPosition = ScreenPointOf(element);
        Scene.Input.SetButton(PointerButton.Left, true);
        Step();
    }

    public void Release()
    {
        Scene.Input.SetButton(PointerButton.Left, false);
        Step();
    }

    /// <summary>The window pixel of an element's centre (the canvas is the window's size, Y up).</summary>
    public Vector2 ScreenPointOf(SceneObject element)
    {
        Scene.GetSystem<UISystem>().RefreshLayouts();
        var rect = UIRect.RectOf(element);
        return new Vector2(rect.X + (rect.Width / 2f), Scene.Input.ScreenSize.Y - (rect.Y + (rect.Height / 2f)));
    }

    public int GemsSaved => Preferences.GetInt("gems");

    private List<SceneObject> BuildField()
    {
        var roots = new List<SceneObject>();
        foreach (var lives in PlayerCastles)
        {
            roots.Add(CastleObject("Player Castle", lives, new Vector3(-52, 0, 0)));
        }

        foreach (var lives in EnemyCastles)
        {
            roots.Add(CastleObject("Enemy Castle", lives, new Vector3(52, 0, 0)));
        }

        for (var i = 0; i < ZoneNames.Count; i++)
        {
            roots.Add(Tagged(ZoneNames[i], Manager.PlayerDeployZoneTag, new Vector3(-34, 0, -16 + (8 * i))));
        }

        for (var i = 0; i < SpawnPoints.Count; i++)
        {
            roots.Add(Tagged("Spawn " + i, Manager.PlayerSpawnPointTag, SpawnPoints[i]));
        }

        for (var i = 0; i < EnemyUnits; i++)
        {
            roots.Add(Tagged("Enemy " + i, Manager.EnemyTag, new Vector3(30, 0, i)));
        }

        var roster = Tagged("Player Character Manager", Manager.PlayerCharacterManagerTag, Vector3.Zero);
        roster.AddComponent(new CharacterManager { troops = Roster });
        roots.Add(roster);
        AddObjects(roots);
        return roots;
    }

    private static SceneObject CastleObject(string tag, float lives, Vector3 at)
    {
        var castle = Tagged(tag, tag, at);
        castle.AddComponent(new Castle { lives = lives, size = 6f });
        return castle;
    }

    private static SceneObject Tagged(string name, string tag, Vector3 at)
    {
        var obj = new SceneObject(name) { Tag = tag };
        obj.Transform.LocalPosition = at;
        return obj;
    }
}
