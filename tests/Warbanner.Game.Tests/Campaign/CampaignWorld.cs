using System.Numerics;
using Warbanner.Engine;
using Warbanner.Engine.Content;
using Warbanner.Engine.Platform;
using Warbanner.Engine.Rendering;
using Warbanner.Engine.Services;
using Warbanner.Engine.Testing;
using Warbanner.Game.Battle;
using Warbanner.Game.Campaign;

namespace Warbanner.Game.Tests.Campaign;

/// <summary>
/// A world with the shipped content, texts and dialogue, its progress set before the first scene loads, stepped
/// at 60 frames a second. Taps go through the pointer, as the window feeds them.
/// </summary>
internal sealed class CampaignWorld
{
    private static readonly string ContentFolder = Path.Combine(AppContext.BaseDirectory, "content");

    // Read in full once, before any world uses it: worlds of several test classes then only clone what is loaded.
    private static readonly Lazy<ContentLoader> SharedLoader = new(() =>
    {
        var loader = GameContent.CreateLoader(ContentFolder);
        loader.CheckAll();
        return loader;
    });

    private static readonly Lazy<Translations> SharedTexts = new(() => Translations.Load(Path.Combine(ContentFolder, TranslationTable.Folder)));

    private static readonly Lazy<IReadOnlyList<ConversationDatabase>> SharedDialogue = new(() =>
        ConversationDatabase.LoadFolder(Path.Combine(ContentFolder, ConversationDatabase.Folder), new List<ContentError>(), SharedTexts.Value.AllTables()));

    public CampaignWorld(string sceneName, params int[] wonMissions)
        : this(sceneName, null, wonMissions)
    {
    }

    /// <param name="prepare">Runs on the world's services before the first scene loads (a recorded consent, a failing check).</param>
    public CampaignWorld(string sceneName, Action<WorldServices>? prepare, params int[] wonMissions)
    {
        Scene = new Scene(11, new ContentCatalog(SharedLoader.Value)) { RethrowBehaviourExceptions = true };
        LocalServices.InstallInMemory(Scene.Services, SharedTexts.Value);
        foreach (var database in SharedDialogue.Value)
        {
            Scene.GetSystem<ConversationSystem>().AddDatabase(database);
        }

        foreach (var mission in wonMissions)
        {
            Preferences.SetInt(ProgressKeys.Victory(mission), 1);
        }

        prepare?.Invoke(Scene.Services);
        Driver = new SceneDriver(Scene);
        Scene.LoadSceneNow(sceneName);
        Assert.Empty(SharedLoader.Value.Errors);
    }

    public Scene Scene { get; }

    public SceneDriver Driver { get; }

    public IPreferenceStore Preferences => Scene.Services.Get<IPreferenceStore>();

    public MapManager Map => Scene.FindObjectOfType<MapManager>() ?? throw new InvalidOperationException("no map in " + Scene.Name);

    public ConversationSystem Conversations => Scene.GetSystem<ConversationSystem>();

    /// <summary>Missions 0 to <paramref name="last"/>, all won.</summary>
    public static int[] WonThrough(int last) => Enumerable.Range(0, last + 1).ToArray();

    public RegionHandler Region(int regionIndex) => Map.RegionsWithIndex(regionIndex).First();

    public void Frames(int count) => Driver.Frames(count);

    public void Seconds(double seconds) => Driver.Seconds(seconds);

    /// <summary>A click at a window pixel, held for one frame.</summary>
    public void Click(Vector2 pixel)
    {
        Scene.Input.PointerPosition = pixel;
        Scene.Input.SetButton(PointerButton.Left, true);
        Frames(1);
        Scene.Input.SetButton(PointerButton.Left, false);
        Frames(1);
    }

    /// <summary>Clicks on the region's name, which lies inside its shape.</summary>
    public void Tap(int regionIndex)
    {
        var shape = Region(regionIndex).sprite!;
        var view = Scene.GetSystem<ShapeRegistry>().View!;
        Click(view.WorldToScreen(shape.LabelPoint, Scene.Input.ScreenSize));
    }

    public int Plays(string clip) => Scene.GetSystem<Engine.Audio.AudioSystem>().Recorder?.CountPlays(clip) ?? 0;
}
