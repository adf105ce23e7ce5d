using Warbanner.Engine;
using Warbanner.Engine.Audio;
using Warbanner.Engine.Content;
using Warbanner.Engine.Services;
using Warbanner.Engine.UI;
using Warbanner.Game.Battle;
using GameShop = Warbanner.Game.Shop.Shop;
using SelectionManager = Warbanner.Game.Shop.SelectionManager;

namespace Warbanner.Game.Tests.Shop;

/// <summary>
/// A shipped scene holding the barracks ("Barracks" by default, or the campaign map), loaded as the game loads
/// it, with in-memory progress and the shipped English tables, stepped at 60 frames a second. The saved progress is written before the panel wakes, and the roster
/// may be changed before it builds its pages.
/// </summary>
internal sealed class BarracksKit
{
    public const float Frame = 1f / 60f;

    private static readonly string ContentFolder = Path.Combine(AppContext.BaseDirectory, "content");

    public BarracksKit(Action<IPreferenceStore>? progress = null, Action<CharacterManager>? roster = null, string sceneName = "Barracks")
    {
        Scene = new Scene(1, new ContentCatalog(BattleWorld.Loader)) { RethrowBehaviourExceptions = true };
        LocalServices.InstallInMemory(Scene.Services, Translations.Load(Path.Combine(ContentFolder, "text"), "English"));
        progress?.Invoke(Store);
        Scene.LoadSceneNow(sceneName);
        Assert.Empty(BattleWorld.Loader.Errors);
        roster?.Invoke(GameShop.FindRoster(Scene)!);
        Frames(2);
        Shop = Scene.FindObjectOfType<GameShop>(includeInactive: true)!;
        Army = Scene.FindObjectOfType<SelectionManager>(includeInactive: true)!;
    }

    public Scene Scene { get; }

    public GameShop Shop { get; }

    public SelectionManager Army { get; }

    public IPreferenceStore Store => Scene.Services.Get<IPreferenceStore>();

    public RecordingAudioOutput Recorder => Scene.GetSystem<AudioSystem>().Recorder!;

    public int Gems => Store.GetInt(ProgressKeys.Gems);

    public SceneObject RecruitCard(string name) => Shop.buttonPanel!.FindChild(name)!;

    public SceneObject PromoteCard(string name) => Shop.upgradeButtonsPanel!.FindChild(name)!;

    public SceneObject Find(string path) => Scene.Find(path, includeInactive: true)!;

    public static string Text(SceneObject obj) => obj.GetComponentInChildren<Label>(includeInactive: true)!.Text;

    public static bool Interactable(SceneObject obj) => obj.GetComponent<Button>()!.interactable;

    public static Colour Tint(SceneObject obj) => obj.GetComponent<Image>()!.color;

    /// <summary>Clicks a control as the player would; a control that cannot be clicked ignores it.</summary>
    public void Click(SceneObject obj) => obj.GetComponent<Button>()!.Click();

    public void Click(string path) => Click(Find(path));

    public void Frames(int count)
    {
        for (var i = 0; i < count; i++)
        {
            Scene.Step(Frame);
        }
    }

    public void Seconds(float seconds) => Frames((int)MathF.Ceiling(seconds / Frame));
}
