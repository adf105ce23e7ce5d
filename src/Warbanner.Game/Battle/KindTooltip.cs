using System.Numerics;
using Warbanner.Engine;
using Warbanner.Engine.Services;
using Warbanner.Engine.UI;
using Warbanner.Game.Shop;

namespace Warbanner.Game.Battle;

/// <summary>
/// Shows a kind's card while the pointer is on the button it sits on (a hero button, a barracks card). The card is
/// the button's own "Stats" child, or a card shared by a whole page: a shared card is moved over the button (under
/// it when there is no room above) and, drawn after the page, is never hidden behind the neighbouring buttons.
/// The card is written from the kind's template the first time it shows.
/// </summary>
public sealed class KindTooltip : Behaviour, IPointerEnterHandler, IPointerExitHandler
{
    /// <summary>Gap between the button and its card, in canvas units.</summary>
    public const float Gap = 12f;

    [ContentDoc("The card shown on hover; empty for the button's own \"Stats\" child.")]
    public SceneObject? card;

    [ContentDoc("The kind described; a hero button or the barracks sets it when it has none.")]
    public Template? kind;

    [ContentDoc("Gold price written on the card; negative leaves the line off.")]
    public float price = -1f;

    private bool written;

    /// <summary>The card this button shows.</summary>
    public SceneObject? Card => SceneObject.Exists(card) ? card : Owner.FindChild(UnitCard.CardName);

    /// <summary>Describes another kind from now on (the card is written anew when it next shows).</summary>
    public void Describe(Template? template, float goldPrice)
    {
        kind = template;
        price = goldPrice;
        written = false;
    }

    public void OnPointerEnter(PointerEventData eventData) => Show();

    public void OnPointerExit(PointerEventData eventData) => Hide();

    /// <summary>Writes the card if it describes something else, places it and shows it.</summary>
    public void Show()
    {
        if (Card is not { } shown || kind is null)
        {
            return;
        }

        var shared = Shared;
        if (!written || shared is not null)
        {
            UnitCard.Fill(shown, Scene.Services.TryGet<ITranslations>(), UnitFigures.Of(kind), UnitCard.FieldOf(Scene), price);
            written = true;
        }

        if (shared is not null)
        {
            shared.shownFor = this;
            Place(shown);
        }

        shown.SetActive(true);
    }

    /// <summary>Hides the card, unless a shared card has meanwhile moved on to another button.</summary>
    public void Hide()
    {
        if (Card is not { } shown)
        {
            return;
        }

        var shared = Shared;
        if (shared is null || ReferenceEquals(shared.shownFor, this))
        {
            shown.SetActive(false);
        }
    }

    private SharedCard? Shared => SceneObject.Exists(card) ? card!.GetComponent<SharedCard>() : null;

    protected override void OnDisabled() => Hide();

    /// <summary>Puts a shared card centred over the button, or under it when the top of the page is too near.</summary>
    private void Place(SceneObject shown)
    {
        if (shown.GetComponent<UIRect>() is not { } rect || shown.Parent is null)
        {
            return;
        }

        var page = UIRect.RectOf(shown.Parent);
        var button = UIRect.RectOf(Owner);
        var size = rect.sizeDelta;
        rect.anchorMin = Vector2.Zero;
        rect.anchorMax = Vector2.Zero;
        var above = button.YMax + Gap + size.Y <= page.YMax;
        rect.pivot = new Vector2(0.5f, above ? 0f : 1f);
        var x = Math.Clamp(button.Center.X - page.X, size.X * 0.5f, MathF.Max(size.X * 0.5f, page.Width - (size.X * 0.5f)));
        var y = above ? button.YMax + Gap - page.Y : button.Y - Gap - page.Y;
        rect.anchoredPosition = new Vector2(x, y);
    }
}
