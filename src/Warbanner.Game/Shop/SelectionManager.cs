using System.Globalization;
using System.Numerics;
using Warbanner.Engine;
using Warbanner.Engine.Audio;
using Warbanner.Engine.Services;
using Warbanner.Engine.Tweens;
using Warbanner.Engine.UI;
using Warbanner.Game.Battle;

namespace Warbanner.Game.Shop;

/// <summary>
/// The army screen of the barracks: the unlocked kinds in one row ("Character buttons"), the chosen army in
/// another ("Selected Characters"). The army, at most six kinds without repeats in the order added, lives in
/// the army holder for the rest of the run, and the next battle's bar offers exactly it.
/// </summary>
public sealed class SelectionManager : Behaviour
{
    public const int MaximumArmy = 6;
    public const string CharacterButtonsName = "Character buttons";
    public const string SelectedCharactersName = "Selected Characters";

    [ContentDoc("Card template of the available row.")]
    public Template? shopButton;

    [ContentDoc("Card template of the chosen row.")]
    public Template? selectPanelButton;

    public AudioClip? selectionSound;
    public Label? unitNameLabel;

    [ContentDoc("Room for a description of the selected kind; the screen leaves it as it is.")]
    public Label? unitDescription;

    public Label? damageLabel;
    public Label? healthLabel;
    public Label? speedLabel;

    [ContentDoc("The army screen, slid up into view by ShowArmy and back down by HideArmy.")]
    public UIRect? armyPanel;

    private SceneObject? characterList;
    private SceneObject? selectedList;
    private AudioSource? audioSource;
    private CharacterManager? characterManager;
    private SelectedUnits? selectedUnits;
    private int characterSelected;
    private int selectedSelected;
    private Vector2 armyPanelHidden;
    private readonly List<Outline> outlines = new();

    /// <summary>Roster index of the selected available kind.</summary>
    public int CharacterSelected => characterSelected;

    /// <summary>Position in the army of the selected chosen kind.</summary>
    public int SelectedSelected => selectedSelected;

    /// <summary>The army as it stands.</summary>
    public IReadOnlyList<Troop> Army => Holder.troops;

    private SelectedUnits Holder => selectedUnits is { IsAlive: true } holder ? holder : selectedUnits = FindOrCreateHolder(Scene);

    protected override void OnStart()
    {
        audioSource = GetComponent<AudioSource>();
        selectedUnits = FindOrCreateHolder(Scene);
        characterManager = Shop.FindRoster(Scene);
        characterList = Owner.FindDescendant(CharacterButtonsName) ?? Scene.Find(CharacterButtonsName, includeInactive: true);
        selectedList = Owner.FindDescendant(SelectedCharactersName) ?? Scene.Find(SelectedCharactersName, includeInactive: true);
        armyPanelHidden = armyPanel?.anchoredPosition ?? Vector2.Zero;
        AddCharacterButtons();
        if (Holder.troops.Count > 0)
        {
            RefreshSelectedButtons();
        }
    }

    /// <summary>The army holder of the run; made (to live on across scenes) when no scene has brought one yet.</summary>
    public static SelectedUnits FindOrCreateHolder(Scene scene)
    {
        if (SelectedUnits.InstanceIn(scene) is { } holder)
        {
            return holder;
        }

        var obj = scene.Create("Selected Units");
        return obj.AddComponent<SelectedUnits>();
    }

    /// <summary>Builds the row of available kinds (the gatherer and every unlocked kind) and selects the first.</summary>
    public void AddCharacterButtons()
    {
        if (characterList is null || shopButton is null || characterManager is null)
        {
            return;
        }

        Empty(characterList);
        var store = Scene.Services.Get<IPreferenceStore>();
        var troops = characterManager.troops;
        SceneObject? first = null;
        for (var i = 0; i < troops.Count; i++)
        {
            if (i != 0 && store.GetInt(ProgressKeys.Unit(i)) != 1)
            {
                continue;
            }

            var troop = troops[i];
            var card = Scene.Instantiate(shopButton, characterList);
            ShopCard.Dress(card, troop.buttonImage, KindName(troop), Colour.White, locked: false);
            ShopCard.ShowLevel(card, store.GetInt(ProgressKeys.UnitLevel(i)));
            card.Name = i.ToString(CultureInfo.InvariantCulture);
            troop.button = card;
            Scene.FindObjectOfType<Shop>(includeInactive: true)?.Describe(card, troop.deployableTroops, troop.troopCosts);
            Listen(card, () => ChangeCharacterSelection(Shop.ParseIndex(card.Name), card));
            first ??= card;
        }

        if (first is not null)
        {
            ChangeCharacterSelection(0, first);
        }
    }

    /// <summary>Selects an available kind and shows its name and figures.</summary>
    public void ChangeCharacterSelection(int unit, SceneObject? button)
    {
        if (characterManager is null || unit < 0 || unit >= characterManager.troops.Count)
        {
            return;
        }

        characterSelected = unit;
        if (unit != 0)
        {
            PlayOnce(selectionSound);
        }

        Highlight(characterList, button);
        var troop = characterManager.troops[unit];
        var figures = UnitFigures.Of(troop.deployableTroops);
        SetText(unitNameLabel, KindName(troop));
        SetText(damageLabel, UnitFigures.Text(figures.Damage));
        SetText(healthLabel, UnitFigures.Text(figures.Lives));
        SetText(speedLabel, UnitFigures.Text(figures.Speed));
    }

    /// <summary>Appends the selected available kind to the army, unless it is full or holds the kind already.</summary>
    public void AddSelectedUnit()
    {
        if (characterManager is null || characterSelected < 0 || characterSelected >= characterManager.troops.Count)
        {
            return;
        }

        var army = Holder.troops;
        var troop = characterManager.troops[characterSelected];
        if (army.Count >= MaximumArmy || IndexInArmy(army, troop) >= 0)
        {
            return;
        }

        army.Add(troop);
        RefreshSelectedButtons();
    }

    /// <summary>Takes the selected chosen kind out of the army; the last one always stays.</summary>
    public void RemoveSelectedUnit()
    {
        var army = Holder.troops;
        if (army.Count <= 1 || selectedSelected < 0 || selectedSelected >= army.Count)
        {
            return;
        }

        army.RemoveAt(selectedSelected);
        RefreshSelectedButtons();
    }

    /// <summary>Rebuilds the chosen row from the army and selects its first place.</summary>
    public void RefreshSelectedButtons()
    {
        if (selectedList is null || selectPanelButton is null)
        {
            return;
        }

        Empty(selectedList);
        var store = Scene.Services.Get<IPreferenceStore>();
        var army = Holder.troops;
        SceneObject? first = null;
        for (var p = 0; p < army.Count; p++)
        {
            var troop = army[p];
            var card = Scene.Instantiate(selectPanelButton, selectedList);
            ShopCard.Dress(card, troop.buttonImage, KindName(troop), Colour.White, locked: false);
            ShopCard.ShowLevel(card, store.GetInt(ProgressKeys.UnitLevel(RosterIndex(troop))));
            card.Name = p.ToString(CultureInfo.InvariantCulture);
            Scene.FindObjectOfType<Shop>(includeInactive: true)?.Describe(card, troop.deployableTroops, troop.troopCosts);
            Listen(card, () => ChangeSelectedSelection(Shop.ParseIndex(card.Name), card));
            first ??= card;
        }

        if (first is not null)
        {
            ChangeSelectedSelection(0, first);
        }
    }

    /// <summary>Selects a place in the army (the one Remove takes out).</summary>
    public void ChangeSelectedSelection(int unit, SceneObject? button)
    {
        selectedSelected = unit;
        if (unit != 0)
        {
            PlayOnce(selectionSound);
        }

        Highlight(selectedList, button);
    }

    /// <summary>Slides the army screen into view, its rows built anew for kinds bought since it was last shown.</summary>
    public void ShowArmy()
    {
        AddCharacterButtons();
        if (Holder.troops.Count > 0)
        {
            RefreshSelectedButtons();
        }

        Slide(Vector2.Zero);
        PlayOnce(selectionSound);
    }

    /// <summary>Slides the army screen back out of view.</summary>
    public void HideArmy()
    {
        Slide(armyPanelHidden);
        PlayOnce(selectionSound);
    }

    /// <summary>
    /// The place of a kind in an army, or -1. Kinds are matched by their template, so an army chosen from one
    /// scene's roster is still recognised by the same kind in the next scene's roster.
    /// </summary>
    public static int IndexInArmy(IReadOnlyList<Troop> army, Troop troop)
    {
        for (var p = 0; p < army.Count; p++)
        {
            if (SameKind(army[p], troop))
            {
                return p;
            }
        }

        return -1;
    }

    /// <summary>Two roster entries of the same unit kind, possibly from two scenes' rosters.</summary>
    public static bool SameKind(Troop a, Troop b) =>
        ReferenceEquals(a, b)
        || (a.deployableTroops is { } x && b.deployableTroops is { } y && string.Equals(x.Name, y.Name, StringComparison.Ordinal));

    private int RosterIndex(Troop troop)
    {
        var troops = characterManager?.troops;
        if (troops is not null)
        {
            for (var i = 0; i < troops.Count; i++)
            {
                if (SameKind(troops[i], troop))
                {
                    return i;
                }
            }
        }

        return -1;
    }

    private string KindName(Troop troop)
    {
        var name = troop.deployableTroops?.Root.Name ?? string.Empty;
        var text = Scene.Services.TryGet<ITranslations>()?.Get(Shop.UnitNameKeyOf(name)) ?? string.Empty;
        return text.Length > 0 ? text : name;
    }

    private void Slide(Vector2 to)
    {
        if (armyPanel is { } panel)
        {
            Scene.Tweens().To(panel.Owner, () => panel.anchoredPosition, v => panel.anchoredPosition = v, to, 0.7f);
        }
    }

    private void Highlight(SceneObject? row, SceneObject? button) => ShopCard.Highlight(row, button, outlines);

    private void PlayOnce(AudioClip? clip)
    {
        if (clip is not null)
        {
            audioSource?.PlayOneShot(clip);
        }
    }

    /// <summary>Empties a row at once, so the cards made next are the only ones it holds.</summary>
    private void Empty(SceneObject row)
    {
        while (row.GetChild(0) is { } old)
        {
            old.SetParent(null, keepWorldPose: false);
            Scene.Destroy(old);
        }
    }

    private static void Listen(SceneObject card, Action action) => card.GetComponent<Button>()?.OnClick.AddListener(action);

    private static void SetText(Label? label, string text)
    {
        if (label is not null)
        {
            label.Text = text;
        }
    }
}
