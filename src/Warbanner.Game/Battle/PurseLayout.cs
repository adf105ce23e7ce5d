using System.Numerics;
using Warbanner.Engine;
using Warbanner.Engine.UI;

namespace Warbanner.Game.Battle;

/// <summary>
/// Fits the gold box to what it shows: with neither the clock nor the kill count in this mission it holds the
/// gold alone, and the rewarded-gold button (when offered) sits right under the box, not under an empty half.
/// </summary>
[RequiresComponent(typeof(UIRect))]
public sealed class PurseLayout : Behaviour
{
    [ContentDoc("Height of the box holding the gold alone.")]
    public float goldOnlyHeight = 64f;

    [ContentDoc("Height of the box with the clock or kill count under the gold.")]
    public float fullHeight = 112f;

    [ContentDoc("Gap between the box and the rewarded-gold button under it.")]
    public float gap = 12f;

    public Label? clock;
    public Label? kills;
    public UIRect? gold;
    public UIRect? reward;

    private UIRect? box;
    private int shownRows = -1;

    protected override void OnStart() => box = GetComponent<UIRect>();

    protected override void OnFrame()
    {
        var rows = (Shows(clock) || Shows(kills)) ? 2 : 1;
        if (box is null || rows == shownRows)
        {
            return;
        }

        shownRows = rows;
        var height = rows == 2 ? fullHeight : goldOnlyHeight;
        box.sizeDelta = new Vector2(box.sizeDelta.X, height);
        if (gold is not null)
        {
            // Alone, the gold sits in the middle of its box; with a second row it keeps to the top.
            gold.anchoredPosition = new Vector2(gold.anchoredPosition.X, rows == 2 ? -6f : -(height - gold.sizeDelta.Y) * 0.5f);
        }

        if (reward is not null)
        {
            reward.anchoredPosition = new Vector2(reward.anchoredPosition.X, box.anchoredPosition.Y - height - gap);
        }
    }

    private static bool Shows(Label? label) => label is not null && label.IsActiveAndEnabled;
}
