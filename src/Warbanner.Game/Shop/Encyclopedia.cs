using System.Numerics;
using Warbanner.Engine;
using Warbanner.Engine.Audio;
using Warbanner.Engine.Services;
using Warbanner.Engine.Tweens;
using Warbanner.Engine.UI;
using Warbanner.Game.Battle;

namespace Warbanner.Game.Shop;

/// <summary>
/// The barracks' encyclopedia page: a card for everything the player has met so far, read from the saved progress —
/// the own kinds unlocked, the heroes won, and the buildings and enemy kinds of every mission won — each with its
/// model's portrait. The selected one is described beside the cards with the same figures as every kind card.
/// The page waits below the window and slides up over the other pages; it is built anew each time it shows.
/// </summary>
public sealed class Encyclopedia : Behaviour
{
    public const string ArmySide = "Codex/Army";
    public const string HeroSide = "Codex/Hero";

    [ContentDoc("Card template made for every entry.")]
    public Template? entryCard;

    [ContentDoc("Parent of the entries' cards (a layout).")]
    public SceneObject? entryList;

    [ContentDoc("The kind card describing the selected entry.")]
    public SceneObject? details;

    [ContentDoc("The selected entry's portrait.")]
    public Image? portrait;

    [ContentDoc("Whose the selected entry is.")]
    public Label? sideLabel;

    [ContentDoc("The selected entry's longer description, where the texts have one.")]
    public Label? description;

    [ContentDoc("The page, slid up into view by Show and back by Hide.")]
    public UIRect? page;

    [ContentDoc("The buildings and enemy kinds, each with the first mission that fields it.")]
    public List<EncyclopediaEntry> entries = new();

    public AudioClip? selectionSound;

    private readonly List<Listed> listed = new();
    private readonly List<Outline> outlines = new();
    private Vector2 hiddenAt;
    private AudioSource? audioSource;

    /// <summary>What the page lists now, in order: each entry's template name and whose it is.</summary>
    public IReadOnlyList<(string Name, string Side)> Entries
    {
        get
        {
            var names = new List<(string, string)>(listed.Count);
            for (var i = 0; i < listed.Count; i++)
            {
                names.Add((listed[i].Kind.Root.Name, listed[i].Side));
            }

            return names;
        }
    }

    protected override void OnStart()
    {
        audioSource = GetComponent<AudioSource>();
        hiddenAt = page?.anchoredPosition ?? Vector2.Zero;
    }

    /// <summary>Builds the page from the progress as it stands and slides it into view.</summary>
    public void Show()
    {
        Build();
        Slide(Vector2.Zero);
        PlayOnce();
    }

    /// <summary>Slides the page back out of view.</summary>
    public void Hide() => Slide(hiddenAt);

    /// <summary>Makes a card for every entry met so far and selects the first.</summary>
    public void Build()
    {
        listed.Clear();
        var store = Scene.Services.Get<IPreferenceStore>();
        if (Shop.FindRoster(Scene) is { } roster)
        {
            for (var i = 0; i < roster.troops.Count; i++)
            {
                var troop = roster.troops[i];
                if (i == 0 || store.GetInt(ProgressKeys.Unit(i)) == 1)
                {
                    Add(troop.deployableTroops, troop.buttonImage, ArmySide, 0);
                }
            }
        }

        if (Scene.FindObjectOfType<Shop>(includeInactive: true) is { } shop)
        {
            for (var j = 0; j < shop.shopHeroes.Count; j++)
            {
                if (Shop.HeroVictoryKey(j) is { } key && store.GetInt(key) != 0)
                {
                    Add(shop.shopHeroes[j].heroPrefab, shop.shopHeroes[j].buttonImage, HeroSide, 0);
                }
            }
        }

        for (var e = 0; e < entries.Count; e++)
        {
            if (store.GetInt(ProgressKeys.Victory(entries[e].mission)) != 0)
            {
                Add(entries[e].kind, entries[e].picture, entries[e].side, entries[e].mission);
            }
        }

        MakeCards();
        Select(0);
    }

    /// <summary>Describes the entry at this place of the page and marks its card.</summary>
    public void Select(int index)
    {
        if (index < 0 || index >= listed.Count)
        {
            return;
        }

        var entry = listed[index];
        var translations = Scene.Services.TryGet<ITranslations>();
        var field = new List<UnitFigures>(listed.Count);
        for (var i = 0; i < listed.Count; i++)
        {
            field.Add(UnitFigures.Of(listed[i].Kind));
        }

        var figures = UnitFigures.Of(entry.Kind);
        if (details is not null)
        {
            UnitCard.Fill(details, translations, figures, field, -1f);
        }

        if (portrait is not null)
        {
            portrait.Picture = entry.Picture;
        }

        var side = Translate(translations, entry.Side, string.Empty);
        if (entry.Mission > 0)
        {
            side += ", " + Translate(translations, "Codex/FirstMet", "first met in mission") + " "
                + entry.Mission.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }

        SetText(sideLabel, side);
        SetText(description, Translate(translations, "Shop/" + figures.Name, string.Empty));
        ShopCard.Highlight(entryList, entryList?.GetChild(index), outlines);
    }

    private void Add(Template? kind, string picture, string side, int mission)
    {
        if (kind is not null)
        {
            listed.Add(new Listed(kind, picture, side, mission));
        }
    }

    private void MakeCards()
    {
        if (entryList is null || entryCard is null)
        {
            return;
        }

        while (entryList.GetChild(0) is { } old)
        {
            old.SetParent(null, keepWorldPose: false);
            Scene.Destroy(old);
        }

        var translations = Scene.Services.TryGet<ITranslations>();
        for (var i = 0; i < listed.Count; i++)
        {
            var card = Scene.Instantiate(entryCard, entryList);
            ShopCard.Dress(card, listed[i].Picture, UnitCard.KindName(translations, listed[i].Kind), Colour.White, locked: false);
            var index = i;
            card.GetComponent<Button>()?.OnClick.AddListener(() =>
            {
                PlayOnce();
                Select(index);
            });
        }
    }

    private void Slide(Vector2 to)
    {
        if (page is { } panel)
        {
            Scene.Tweens().To(panel.Owner, () => panel.anchoredPosition, v => panel.anchoredPosition = v, to, 0.7f);
        }
    }

    private void PlayOnce()
    {
        if (selectionSound is not null)
        {
            audioSource?.PlayOneShot(selectionSound);
        }
    }

    private static string Translate(ITranslations? translations, string key, string fallback)
    {
        var text = key.Length > 0 ? translations?.Get(key) ?? string.Empty : string.Empty;
        return text.Length > 0 ? text : fallback;
    }

    private static void SetText(Label? label, string text)
    {
        if (label is not null)
        {
            label.Text = text;
        }
    }

    private readonly record struct Listed(Template Kind, string Picture, string Side, int Mission);
}
