/*
 * Looks up texts, attaches card clicks and writes state into scene objects for the rest of the
 * shop. The helpers that write to buttons, badges, labels and panels accept null and skip what is
 * absent, so callers pass their optional fields unchecked. InitializeUpgradeShop names each card
 * by its roster index, and ParseIndex turns that name back into the index on a click.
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

/// <summary>The small chores both pages share: texts, tints, price badges, outlines, sounds and slides.</summary>
public sealed partial class Shop
{
    private readonly List<Outline> outlines = new();

    /// <summary>The translation key of a kind's name: "Units/" + its template's name.</summary>
    public static string UnitNameKeyOf(string templateName) => "Units/" + templateName;

    /// <summary>The roster index a card's name carries, or -1.</summary>
    public static int ParseIndex(string name) =>
        int.TryParse(name, NumberStyles.Integer, CultureInfo.InvariantCulture, out var index) ? index : -1;

    private static string UnitNameKey(Troop troop) => UnitNameKeyOf(troop.deployableTroops?.Root.Name ?? string.Empty);

    /// <summary>The text of a key in the player's language; the fallback (else the key) when the tables lack it.</summary>
    private string Translate(string key, string? fallback = null)
    {
        var text = Scene.Services.TryGet<ITranslations>()?.Get(key) ?? string.Empty;
        // Empty text counts as missing, so Translate("Shop/Locked") with no entry and no fallback
        // shows "Shop/Locked" itself.
        return text.Length > 0 ? text : fallback ?? key;
    }

    private void PlayOnce(AudioClip? clip)
    {
        if (clip is not null)
        {
            audioSource?.PlayOneShot(clip);
        }
    }

    /// <summary>Only the selected card of either page wears its outline.</summary>
    private void Highlight(SceneObject? button) => ShopCard.Highlight(Owner, button, outlines);

    /// <summary>
    /// Adds to the listeners already there, so call it once per newly made card; a second call
    /// would make one click run both actions.
    /// </summary>
    private static void OnClick(SceneObject card, Action action)
    {
        if (card.GetComponent<Button>() is { } button)
        {
            button.OnClick.AddListener(action);
        }
    }

    private static void SetBuyButton(SceneObject? button, bool interactable, Colour tint, string text)
    {
        if (button is null)
        {
            return;
        }

        SetInteractable(button, interactable);
        if (button.GetComponent<Image>() is { } image)
        {
            image.color = tint;
        }

        if (button.GetComponentInChildren<Label>(includeInactive: true) is { } label)
        {
            label.Text = text;
        }
    }

    /// <summary>
    /// Leaves tint and text alone. Upgrade uses it to disable the button while the promote
    /// animation runs; ChangeSelectionUpgrade then sets the full state again.
    /// </summary>
    private static void SetInteractable(SceneObject? button, bool interactable)
    {
        if (button?.GetComponent<Button>() is { } control)
        {
            control.interactable = interactable;
        }
    }

    /// <summary>
    /// Also switches the badge on, so hiding must come afterwards, as ChangeSelectionUpgrade does
    /// at the top level.
    /// </summary>
    private static void ShowPrice(SceneObject? badge, int price)
    {
        if (badge is null)
        {
            return;
        }

        badge.SetActive(true);
        if (badge.GetComponentInChildren<Label>(includeInactive: true) is { } label)
        {
            label.Text = UnitFigures.Text(price);
        }
    }

    private static void SetActive(SceneObject? obj, bool active) => obj?.SetActive(active);

    private static void SetText(Label? label, string text)
    {
        if (label is not null)
        {
            label.Text = text;
        }
    }

    private static Vector2 AnchoredPosition(SceneObject? obj) => obj?.GetComponent<UIRect>()?.anchoredPosition ?? Vector2.Zero;

    private void SlidePanel(UIRect? panel, Vector2 to, float seconds)
    {
        if (panel is not null)
        {
            // Each call moves one panel, so a page change needs two: GoUpgrades brings one to zero
            // in 0.7 seconds and sends the other to x = -2000 in 1.2.
            Scene.Tweens().To(panel.Owner, () => panel.anchoredPosition, v => panel.anchoredPosition = v, to, seconds);
        }
    }
}
