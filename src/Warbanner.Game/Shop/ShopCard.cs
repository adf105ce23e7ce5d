using Warbanner.Engine;
using Warbanner.Engine.UI;

namespace Warbanner.Game.Shop;

/// <summary>
/// A card of the barracks: the kind's portrait (the card's own image), its name along the bottom, a star per
/// promotion level and a padlock while it is locked. Cards without those children show the portrait only.
/// </summary>
public static class ShopCard
{
    public const string NameChild = "Name";
    public const string StarsChild = "Stars";
    public const string PadlockChild = "Padlock";

    /// <summary>Sets the picture and name (left as they are when null), the portrait's tint and the padlock.</summary>
    public static void Dress(SceneObject card, string? picture, string? name, Colour tint, bool locked)
    {
        if (card.GetComponent<Image>() is { } image)
        {
            if (picture is not null)
            {
                image.Picture = picture;
            }

            image.color = tint;
        }

        if (name is not null && card.FindChild(NameChild)?.GetComponentInChildren<Label>(includeInactive: true) is { } label)
        {
            label.Text = name;
        }

        card.FindChild(PadlockChild)?.SetActive(locked);
    }

    /// <summary>Lights one star per level, two at most.</summary>
    public static void ShowLevel(SceneObject card, int level)
    {
        if (card.FindChild(StarsChild) is not { } stars)
        {
            return;
        }

        for (var i = 0; i < stars.ChildCount; i++)
        {
            stars.GetChild(i)!.SetActive(level > i);
        }
    }

    /// <summary>How many stars a card shows.</summary>
    public static int StarsShown(SceneObject card)
    {
        var count = 0;
        if (card.FindChild(StarsChild) is { } stars)
        {
            for (var i = 0; i < stars.ChildCount; i++)
            {
                if (stars.GetChild(i)!.ActiveSelf)
                {
                    count++;
                }
            }
        }

        return count;
    }

    /// <summary>
    /// Only <paramref name="card"/> wears its outline among the cards under <paramref name="row"/>;
    /// <paramref name="scratch"/> is the caller's list, reused so a selection allocates nothing.
    /// </summary>
    public static void Highlight(SceneObject? row, SceneObject? card, List<Outline> scratch)
    {
        if (row is null)
        {
            return;
        }

        scratch.Clear();
        row.GetComponentsInChildren(scratch, includeInactive: true);
        for (var i = 0; i < scratch.Count; i++)
        {
            scratch[i].Enabled = false;
        }

        if (card?.GetComponent<Outline>() is { } outline)
        {
            outline.Enabled = true;
        }
    }

    /// <summary>Whether a card shows its padlock.</summary>
    public static bool ShowsPadlock(SceneObject card) => card.FindChild(PadlockChild)?.ActiveSelf ?? false;
}
