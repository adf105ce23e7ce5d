using System.Globalization;
using System.Numerics;
using Warbanner.Engine;
using Warbanner.Engine.Tweens;
using Warbanner.Engine.UI;
using Warbanner.Game.Battle;

namespace Warbanner.Game.Shop;

/// <summary>
/// The promotion page: every unit kind again, the selected kind's figures now and one level up, and the promote
/// button. A kind climbs to level 2 at most; each step costs its roster entry's upgrade price.
/// </summary>
public sealed partial class Shop
{
    public const string UpgradeTweenId = "upgradeTween";
    public const int MaximumLevel = 2;

    [ContentDoc("Parent of the promotion page's cards (a layout).")]
    public SceneObject? upgradeButtonsPanel;

    [ContentDoc("The promote button: a Button, an Image and a text child.")]
    public SceneObject? upgradeButton;

    [ContentDoc("The promotion price badge; its text child shows the gems.")]
    public SceneObject? upgradePrice;

    public Label? upgradeUnitName;
    public Label? upgradeHealthOld;
    public Label? upgradeHealthNext;
    public Label? upgradeDamageOld;
    public Label? upgradeDamageNext;
    public Label? upgradeRangeOld;
    public Label? upgradeRangeNext;

    private readonly List<int> gemsNeededUpgrade = new();
    private int selectedUpgrade;
    private SceneObject? selectedButtonUpgrade;
    private int selectedCurrentLevel;
    private Vector2 upgradeButtonPos;

    /// <summary>Roster index selected on the promotion page.</summary>
    public int SelectedUpgrade => selectedUpgrade;

    /// <summary>Rebuilds the promotion page's cards from the roster and the unlock records, and selects index 0.</summary>
    public void InitializeUpgradeShop()
    {
        if (upgradeButtonsPanel is null || shopButton is null)
        {
            return;
        }

        // Emptied at once, not at the end of the frame, so the new cards are the only ones the page holds.
        while (upgradeButtonsPanel.GetChild(0) is { } old)
        {
            old.SetParent(null, keepWorldPose: false);
            Scene.Destroy(old);
        }

        gemsNeededUpgrade.Clear();
        var store = Preferences;
        var troops = Troops;
        SceneObject? first = null;
        for (var i = 0; i < troops.Count; i++)
        {
            var troop = troops[i];
            gemsNeededUpgrade.Add(troop.upgradeCost);
            var card = Scene.Instantiate(shopButton, upgradeButtonsPanel);
            var unlocked = store.GetInt(ProgressKeys.Unit(i)) == 1;
            ShopCard.Dress(card, troop.buttonImage, Translate(UnitNameKey(troop), UnitFigures.Of(troop.deployableTroops).Name), unlocked ? Colour.White : unitLockedColor, !unlocked);
            ShopCard.ShowLevel(card, store.GetInt(ProgressKeys.UnitLevel(i)));
            card.Name = i.ToString(CultureInfo.InvariantCulture);
            Describe(card, troop.deployableTroops, troop.troopCosts);
            OnClick(card, () => ChangeSelectionUpgrade(ParseIndex(card.Name), card));
            first ??= card;
        }

        if (first is not null)
        {
            ChangeSelectionUpgrade(0, first);
        }
    }

    /// <summary>Selects a kind on the promotion page: its figures now and next, and the promote button's state.</summary>
    public void ChangeSelectionUpgrade(int unit, SceneObject? button)
    {
        var troops = Troops;
        if (unit < 0 || unit >= troops.Count)
        {
            return;
        }

        Scene.Tweens().Kill(UpgradeTweenId);
        selectedUpgrade = unit;
        selectedButtonUpgrade = button;
        if (unit != 0)
        {
            PlayOnce(shopSelectionSound);
        }

        Highlight(button);
        var troop = troops[unit];
        var figures = UnitFigures.Of(troop.deployableTroops);
        SetText(upgradeUnitName, Translate(UnitNameKey(troop), figures.Name));
        var stats = GetNextUpgradeStats(figures.Lives, figures.Damage, figures.Range, unit, figures.IsRanged);
        SetText(upgradeHealthOld, UnitFigures.Text(stats[0]));
        SetText(upgradeDamageOld, UnitFigures.Text(stats[1]));
        SetText(upgradeRangeOld, UnitFigures.Text(stats[2]));
        SetText(upgradeHealthNext, UnitFigures.Text(stats[3]));
        SetText(upgradeDamageNext, UnitFigures.Text(stats[4]));
        SetText(upgradeRangeNext, UnitFigures.Text(stats[5]));
        if (button is not null)
        {
            ShopCard.ShowLevel(button, selectedCurrentLevel);
        }

        var store = Preferences;
        if (store.GetInt(ProgressKeys.Unit(unit)) == 0)
        {
            SetBuyButton(upgradeButton, interactable: false, lockedColor, Translate("Shop/Locked"));
            SetActive(upgradePrice, false);
            return;
        }

        var price = gemsNeededUpgrade[unit];
        var affordable = Gems >= price;
        SetBuyButton(upgradeButton, affordable, affordable ? unlockableColor : lockedColor, Translate("Shop/Promote"));
        ShowPrice(upgradePrice, price);
        if (store.GetInt(ProgressKeys.UnitLevel(unit)) == MaximumLevel)
        {
            SetBuyButton(upgradeButton, interactable: false, unlockedColor, Translate("Shop/Maximum"));
            SetActive(upgradePrice, false);
        }
    }

    /// <summary>
    /// The kind's lives, damage and range at its stored level and one level up. Each level adds a fifth of the
    /// lives, a quarter of the damage and (for ranged kinds) a tenth of the range, each rounded half to even, as
    /// the battle promotes its units; level 2 is the top, so there the two sets agree.
    /// </summary>
    public float[] GetNextUpgradeStats(float baseHealth, float baseAttack, float baseRange, int unit, bool isRanged)
    {
        var healthStep = MathF.Round(baseHealth / 5f, MidpointRounding.ToEven);
        var attackStep = MathF.Round(baseAttack * 0.25f, MidpointRounding.ToEven);
        var rangeStep = isRanged ? MathF.Round(baseRange / 10f, MidpointRounding.ToEven) : 0f;
        selectedCurrentLevel = Preferences.GetInt(ProgressKeys.UnitLevel(unit));
        var now = selectedCurrentLevel switch
        {
            0 => 0,
            1 => 1,
            _ => MaximumLevel,
        };
        var next = Math.Min(now + 1, MaximumLevel);
        return
        [
            baseHealth + (healthStep * now), baseAttack + (attackStep * now), baseRange + (rangeStep * now),
            baseHealth + (healthStep * next), baseAttack + (attackStep * next), baseRange + (rangeStep * next),
        ];
    }

    /// <summary>Promotes the selected kind one level; reachable only while the promote button is enabled.</summary>
    public void Upgrade()
    {
        var troops = Troops;
        var unit = selectedUpgrade;
        var store = Preferences;
        if (unit < 0 || unit >= troops.Count || store.GetInt(ProgressKeys.Unit(unit)) == 0 || Gems < gemsNeededUpgrade[unit])
        {
            return;
        }

        // The level as last shown; a kind already at the top is never promoted further.
        selectedCurrentLevel = store.GetInt(ProgressKeys.UnitLevel(unit));
        if (selectedCurrentLevel >= MaximumLevel)
        {
            return;
        }

        PlayOnce(unlockSound);
        store.SetInt(ProgressKeys.Gems, Gems - gemsNeededUpgrade[unit]);
        ShowGems();
        store.SetInt(ProgressKeys.UnitLevel(unit), selectedCurrentLevel + 1);
        SetInteractable(upgradeButton, false);
        PlayPromoteAnimation();
        if (selectedButtonUpgrade is not null)
        {
            ShopCard.Dress(selectedButtonUpgrade, null, null, Colour.White, locked: false);
        }

        // The recruit page's card of the kind wears its new stars at once.
        if (buttonPanel?.FindChild(unit.ToString(CultureInfo.InvariantCulture)) is { } recruitCard)
        {
            ShopCard.ShowLevel(recruitCard, selectedCurrentLevel + 1);
        }
    }

    /// <summary>Slides the promotion page in from the right and the recruit page out to the left.</summary>
    public void GoUpgrades()
    {
        SlidePanel(upgradePanels, Vector2.Zero, 0.7f);
        SlidePanel(unlockPanels, new Vector2(-2000f, 0f), 1.2f);
        PlayOnce(shopSelectionSound);
    }

    /// <summary>Slides the recruit page back in and the promotion page out to the right.</summary>
    public void BackUpgrades()
    {
        SlidePanel(unlockPanels, Vector2.Zero, 0.7f);
        SlidePanel(upgradePanels, new Vector2(2000f, 0f), 1.2f);
        PlayOnce(shopSelectionSound);
    }

    private void PlayPromoteAnimation()
    {
        if (upgradeButton?.GetComponent<UIRect>() is not { } rect)
        {
            return;
        }

        var tweens = Scene.Tweens();
        var target = upgradeButton;
        var text = upgradeButton.GetComponentInChildren<Label>(includeInactive: true);
        var sequence = tweens.Sequence().SetId(UpgradeTweenId);
        sequence.Append(tweens.Scale(target, 1.1f, 0.3f));
        sequence.Join(tweens.Shake(target, () => rect.anchoredPosition, v => rect.anchoredPosition = v, 0.3f, new Vector2(30f), 10, 90f, fadeOut: true));
        sequence.Append(tweens.To(target, () => rect.anchoredPosition, v => rect.anchoredPosition = v, upgradeButtonPos, 0.1f));
        sequence.Join(tweens.Scale(target, 1f, 0.1f));
        if (text is not null)
        {
            sequence.Append(tweens.Text(target, t => text.Text = t, "Promoted", 1f, richText: true, scramble: true));
        }

        sequence.OnComplete(() => ChangeSelectionUpgrade(selectedUpgrade, selectedButtonUpgrade));
    }
}
