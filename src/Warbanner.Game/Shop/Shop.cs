/*
 * Builds the recruit page's cards and runs selecting and buying on them. OnStart finds the roster,
 * makes a card per troop and per hero, then calls InitializeUpgradeShop for the other page. A card
 * carries its identity in its object name; a click parses that name and leads to ChangeSelection
 * or HeroChangeSelection, which fill the figure labels and set the one unlock button both share.
 * unlock acts on the unit kind selected last, so a selection has to come before a purchase.
 * Ownership and balance are read from the preference store at each check, while prices are copied
 * into gemsNeeded when the cards are made.
 */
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
/// The barracks: one panel with a recruit page, where gems unlock unit kinds (heroes come with won missions),
/// and a promotion page (Shop.Upgrades.cs). Both pages are built once, when the panel first wakes, from the
/// scene's roster; the gem balance lives in the saved progress and only the barracks' own purchases change it.
/// </summary>
public sealed partial class Shop : Behaviour
{
    /// <summary>
    /// Ties the sequence started by PlayBuyAnimation to the Kill in ChangeSelection; both must use
    /// the same id.
    /// </summary>
    public const string BuyTweenId = "buyTween";
    /// <summary>
    /// HeroChangeSelection reads the list position from whatever follows the first underscore, so
    /// the prefix may hold no underscore but its last character.
    /// </summary>
    public const string HeroPrefix = "hero_";

    [ContentDoc("Card template made for every unit kind and hero, on both pages.")]
    public Template? shopButton;

    [ContentDoc("Parent of the recruit page's cards (a layout).")]
    public SceneObject? buttonPanel;

    [ContentDoc("The unlock button: a Button, an Image and a text child.")]
    public SceneObject? unlockButton;

    [ContentDoc("The unlock price badge; its text child shows the gems.")]
    public SceneObject? unitPrice;

    [ContentDoc("The gem balance.")]
    public Label? gemsLabel;

    public Label? unitNameLabel;
    public Label? unitDescription;
    public Label? damageLabel;
    public Label? healthLabel;
    public Label? speedLabel;
    public Label? rangeLabel;

    [ContentDoc("Tint of the unlock and promote buttons for a kind already owned or at its maximum.")]
    public Colour unlockedColor = Colour.FromBytes(0x6E, 0x9F, 0x4A);

    [ContentDoc("Tint of the unlock and promote buttons while the balance buys.")]
    public Colour unlockableColor = Colour.FromBytes(0xE8, 0xB9, 0x23);

    [ContentDoc("Tint of the unlock and promote buttons when too dear or not for sale.")]
    public Colour lockedColor = Colour.Unusable;

    public AudioClip? shopSelectionSound;
    public AudioClip? unlockSound;

    [ContentDoc("The recruit page, slid off to the left while promotions show.")]
    public UIRect? unlockPanels;

    [ContentDoc("The promotion page, waiting off to the right.")]
    public UIRect? upgradePanels;

    [ContentDoc("The kind card shared by every card of the barracks, shown over the card under the pointer.")]
    public SceneObject? kindCard;

    [ContentDoc("The heroes shown after the unit kinds; the first comes with mission 7, the second with mission 20.")]
    public List<ShopHeroes> shopHeroes = new();

    private Colour unitLockedColor = new(0.4f, 0.4f, 0.4f, 1f);
    private AudioSource? audioSource;
    /// <summary>
    /// Unlock prices by roster index, appended by InitializeShop alone. It stays empty when that
    /// method returns early, and a second run would append the prices again.
    /// </summary>
    private readonly List<int> gemsNeeded = new();
    private CharacterManager? characterManager;
    /// <summary>
    /// Changed only by ChangeSelection. Picking a hero leaves it and selectedButton on the last
    /// unit kind, and the disabled unlock button keeps the player from buying that kind meanwhile.
    /// </summary>
    private int selected;
    private SceneObject? selectedButton;
    /// <summary>
    /// Resting place of the unlock button, taken in OnStart before any buy animation can move it.
    /// </summary>
    private Vector2 unlockButtonPos;

    /// <summary>Roster index selected on the recruit page.</summary>
    public int Selected => selected;

    /// <summary>The roster the barracks sells from.</summary>
    public CharacterManager? Roster => characterManager;

    /// <summary>
    /// Without a roster this is an empty list, so the card loop makes nothing and the range checks
    /// reject every index.
    /// </summary>
    private IReadOnlyList<Troop> Troops => characterManager?.troops ?? (IReadOnlyList<Troop>)Array.Empty<Troop>();

    private IPreferenceStore Preferences => Scene.Services.Get<IPreferenceStore>();

    private int Gems => Preferences.GetInt(ProgressKeys.Gems);

    protected override void OnStart()
    {
        // The roster comes first because InitializeShop reads it through Troops. AddHeroes follows
        // InitializeShop so that the hero cards join the same panel after the unit kinds.
        characterManager = FindRoster(Scene);
        audioSource = GetComponent<AudioSource>();
        unlockButtonPos = AnchoredPosition(unlockButton);
        upgradeButtonPos = AnchoredPosition(upgradeButton);
        InitializeShop();
        AddHeroes();
        InitializeUpgradeShop();
        ShowGems();
    }

    /// <summary>The player's roster of the scene: the one tagged for the player, else the first roster found.</summary>
    public static CharacterManager? FindRoster(Scene scene) =>
        scene.FindWithTag(Manager.PlayerCharacterManagerTag)?.GetComponent<CharacterManager>()
        ?? scene.FindObjectOfType<CharacterManager>(includeInactive: true);

    /// <summary>Makes a card for every roster entry; a free kind is recorded as unlocked from now on.</summary>
    public void InitializeShop()
    {
        if (shopButton is null || buttonPanel is null)
        {
            return;
        }

        var store = Preferences;
        var troops = Troops;
        SceneObject? first = null;
        for (var i = 0; i < troops.Count; i++)
        {
            var troop = troops[i];
            gemsNeeded.Add(troop.unlockCost);
            var card = Scene.Instantiate(shopButton, buttonPanel);
            // The flag is written before the lock test below reads it, so a free kind's card is
            // unlocked from its first showing. The stored flag also keeps the kind owned if it is
            // given a price later.
            if (troop.unlockCost <= 0)
            {
                store.SetInt(ProgressKeys.Unit(i), 1);
            }

            // Kind 0 counts as owned whatever its stored flag says; ChangeSelection makes the same
            // exception and unlock refuses to sell it.
            var locked = i != 0 && store.GetInt(ProgressKeys.Unit(i)) == 0;
            ShopCard.Dress(card, troop.buttonImage, Translate(UnitNameKey(troop), UnitFigures.Of(troop.deployableTroops).Name), locked ? unitLockedColor : Colour.White, locked);
            ShopCard.ShowLevel(card, store.GetInt(ProgressKeys.UnitLevel(i)));
            card.Name = i.ToString(CultureInfo.InvariantCulture);
            Describe(card, troop.deployableTroops, troop.troopCosts);
            // The index is parsed back from the card's name rather than captured: closures in a
            // for loop share one i, which would equal troops.Count by the time of a click. The
            // card is declared inside the loop, so each handler has its own.
            OnClick(card, () => ChangeSelection(ParseIndex(card.Name), card));
            first ??= card;
        }

        if (first is not null)
        {
            ChangeSelection(0, first);
        }
    }

    /// <summary>Makes a card for every hero after the unit kinds, grey until its mission is won.</summary>
    public void AddHeroes()
    {
        if (shopButton is null || buttonPanel is null)
        {
            return;
        }

        for (var j = 0; j < shopHeroes.Count; j++)
        {
            var hero = shopHeroes[j];
            var card = Scene.Instantiate(shopButton, buttonPanel);
            // A position without a victory key fails the pattern, which makes locked false: such a
            // hero's card is drawn unlocked.
            var locked = HeroVictoryKey(j) is { } key && Preferences.GetInt(key) == 0;
            var name = UnitFigures.Of(hero.heroPrefab, rootOnly: true).Name;
            ShopCard.Dress(card, hero.buttonImage, Translate(UnitNameKeyOf(name), name), locked ? unitLockedColor : Colour.White, locked);
            ShopCard.ShowLevel(card, 0);
            card.Name = HeroPrefix + j.ToString(CultureInfo.InvariantCulture);
            Describe(card, hero.heroPrefab, -1f);
            OnClick(card, () => HeroChangeSelection(card.Name, card));
        }
    }

    /// <summary>Lets a card show the shared kind card for <paramref name="kind"/> on hover.</summary>
    public void Describe(SceneObject card, Template? kind, float price)
    {
        if (card.GetComponent<KindTooltip>() is { } tooltip)
        {
            tooltip.card = kindCard;
            tooltip.Describe(kind, price);
        }
    }

    /// <summary>Selects a unit kind on the recruit page: its figures, its description and whether it can be bought.</summary>
    public void ChangeSelection(int unit, SceneObject? button)
    {
        var troops = Troops;
        if (unit < 0 || unit >= troops.Count)
        {
            return;
        }

        // A buy animation still running would go on writing its colour and its unlocked text over
        // what is set below for the new selection.
        Scene.Tweens().Kill(BuyTweenId);
        selected = unit;
        selectedButton = button;
        // Kind 0 is selected silently, which keeps the barracks quiet when InitializeShop makes
        // its opening selection.
        if (unit != 0)
        {
            PlayOnce(shopSelectionSound);
        }

        Highlight(button);
        var troop = troops[unit];
        var figures = UnitFigures.Of(troop.deployableTroops);
        ShowFigures(figures, Translate(UnitNameKey(troop), figures.Name));

        if (unit == 0 || Preferences.GetInt(ProgressKeys.Unit(unit)) != 0)
        {
            SetBuyButton(unlockButton, interactable: false, unlockedColor, Translate("Shop/Unlocked"));
            SetActive(unitPrice, false);
            return;
        }

        // Needs the entry InitializeShop added for this index; owned kinds have returned above and
        // never read it.
        var price = gemsNeeded[unit];
        // A balance equal to the price is enough: with 50 gems and a price of 50 the test is false
        // and the button is enabled. unlock uses the same comparison.
        if (Gems < price)
        {
            SetBuyButton(unlockButton, interactable: false, lockedColor, Translate("Shop/Locked"));
        }
        else
        {
            SetBuyButton(unlockButton, interactable: true, unlockableColor, Translate("Shop/Unlock unit"));
        }

        ShowPrice(unitPrice, price);
    }

    /// <summary>Selects a hero: its figures and, instead of a price, the mission that brings it.</summary>
    public void HeroChangeSelection(string name, SceneObject? button)
    {
        // For "hero_1" the underscore is at 4 and the rest parses to position 1. A name without an
        // underscore, such as a unit card's "3", is ignored, as is a position outside the list.
        var underscore = name.IndexOf('_', StringComparison.Ordinal);
        if (underscore < 0 || !int.TryParse(name.AsSpan(underscore + 1), NumberStyles.Integer, CultureInfo.InvariantCulture, out var j)
            || j < 0 || j >= shopHeroes.Count)
        {
            return;
        }

        PlayOnce(shopSelectionSound);
        Highlight(button);
        // With rootOnly the first child is not searched for a fighting component, so a hero's must
        // sit on the template's root.
        var figures = UnitFigures.Of(shopHeroes[j].heroPrefab, rootOnly: true);
        ShowFigures(figures, Translate(UnitNameKeyOf(figures.Name), figures.Name));
        SetActive(unitPrice, false);
        // Done before the switch so that the button is disabled even for a position that has no
        // case and returns early.
        SetInteractable(unlockButton, false);

        string noteKey;
        string victoryKey;
        // The missions here must agree with HeroVictoryKey, which decides whether the hero's card
        // is drawn locked.
        switch (j)
        {
            case 1:
                noteKey = "Shop/Dudazav unlock note";
                victoryKey = ProgressKeys.Victory(20);
                break;
            case 0:
                noteKey = "Shop/Vavazez unlock note";
                victoryKey = ProgressKeys.Victory(7);
                break;
            default:
                Log.Info("We should never be here");
                return;
        }

        if (Preferences.GetInt(victoryKey) != 0)
        {
            SetBuyButton(unlockButton, interactable: false, unlockedColor, Translate("Shop/Unlocked"));
        }
        else
        {
            SetBuyButton(unlockButton, interactable: false, lockedColor, Translate(noteKey));
        }
    }

    /// <summary>Buys the selected unit kind; reachable only while the unlock button is enabled.</summary>
    public void unlock()
    {
        var troops = Troops;
        // Checks the store again instead of relying on the button: a second call after a purchase
        // finds the flag set and charges nothing. The range tests stand before gemsNeeded is
        // indexed.
        if (selected <= 0 || selected >= troops.Count || Preferences.GetInt(ProgressKeys.Unit(selected)) != 0 || Gems < gemsNeeded[selected])
        {
            return;
        }

        PlayOnce(unlockSound);
        var store = Preferences;
        // The check above keeps the balance from going negative: 120 gems less a price of 50
        // leaves 70.
        store.SetInt(ProgressKeys.Gems, Gems - gemsNeeded[selected]);
        ShowGems();
        store.SetInt(ProgressKeys.Unit(selected), 1);
        // Runs after the flag is stored, so it takes the owned branch, which disables the button
        // and hides the price. It must also come before PlayBuyAnimation, since it kills the
        // sequence with that id.
        ChangeSelection(selected, selectedButton);
        PlayBuyAnimation();
        if (selectedButton is not null)
        {
            // The nulls keep the card's picture and name; only the grey tint and the padlock go.
            ShopCard.Dress(selectedButton, null, null, Colour.White, locked: false);
        }

        // Runs again after OnStart's call, now with the new kind's flag stored, so that method has
        // to bear being repeated.
        InitializeUpgradeShop();
    }

    /// <summary>
    /// Purely visual: the purchase is already stored, so a button without a UIRect just skips it.
    /// Appended steps follow one another and joined ones run alongside, giving 0.3 + 0.1 + 0.5 + 1
    /// = 1.9 seconds when the button has both an image and a label.
    /// </summary>
    private void PlayBuyAnimation()
    {
        if (unlockButton?.GetComponent<UIRect>() is not { } rect)
        {
            return;
        }

        var tweens = Scene.Tweens();
        var target = unlockButton;
        var image = unlockButton.GetComponent<Image>();
        var text = unlockButton.GetComponentInChildren<Label>(includeInactive: true);
        var sequence = tweens.Sequence().SetId(BuyTweenId);
        sequence.Append(tweens.Scale(target, 1.1f, 0.3f));
        sequence.Join(tweens.Shake(target, () => rect.anchoredPosition, v => rect.anchoredPosition = v, 0.3f, new Vector2(30f), 10, 90f, fadeOut: true));
        // Returns to the position saved in OnStart, not to one read now, so repeated purchases
        // cannot make the shaken button drift.
        sequence.Append(tweens.To(target, () => rect.anchoredPosition, v => rect.anchoredPosition = v, unlockButtonPos, 0.1f));
        sequence.Join(tweens.Scale(target, 1f, 0.1f));
        if (image is not null)
        {
            sequence.Append(tweens.To(target, () => image.color.ToVector4(), v => image.color = v, unlockedColor.ToVector4(), 0.5f));
        }

        if (text is not null)
        {
            sequence.Append(tweens.Text(target, t => text.Text = t, Translate("Shop/Unlocked"), 1f, richText: true, scramble: true));
        }
    }

    /// <summary>
    /// The label does not follow the store by itself; call this after each change to the balance,
    /// as unlock does.
    /// </summary>
    private void ShowGems()
    {
        if (gemsLabel is not null)
        {
            gemsLabel.Text = UnitFigures.Text(Gems);
        }
    }

    /// <summary>
    /// The name arrives translated, while the description key uses the template root's own name: a
    /// root named "Archer" looks up "Shop/Archer". For units the range shown is the agent's
    /// stopping distance.
    /// </summary>
    private void ShowFigures(UnitFigures figures, string name)
    {
        SetText(unitNameLabel, name);
        SetText(damageLabel, UnitFigures.Text(figures.Damage));
        SetText(healthLabel, UnitFigures.Text(figures.Lives));
        SetText(speedLabel, UnitFigures.Text(figures.Speed));
        SetText(rangeLabel, UnitFigures.Text(figures.Range));
        SetText(unitDescription, Translate("Shop/" + figures.Name));
    }

    /// <summary>The victory that brings the hero at a list position; none for a position without a rule.</summary>
    public static string? HeroVictoryKey(int position) => position switch
    {
        0 => ProgressKeys.Victory(7),
        1 => ProgressKeys.Victory(20),
        _ => null,
    };
}
