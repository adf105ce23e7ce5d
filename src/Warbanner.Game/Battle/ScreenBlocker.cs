using Warbanner.Engine;
using Warbanner.Engine.UI;

namespace Warbanner.Game.Battle;

/// <summary>
/// A full-screen veil under the battle's menu panels: while one of them is on screen the field behind is dimmed
/// and takes no clicks, so a paused or finished battle cannot be played from behind its panel. The veil darkens
/// as a panel slides in and lifts as it slides away.
/// </summary>
[RequiresComponent(typeof(Image))]
public sealed class ScreenBlocker : Behaviour
{
    [ContentDoc("Names of the sibling panels that dim and block the field while on screen.")]
    public List<string> panels = new();

    [ContentDoc("Opacity of the veil with a panel fully in.")]
    public float dimAlpha = 0.55f;

    [ContentDoc("How far, in canvas pixels, a panel waits off screen; the veil grows as it comes in from there.")]
    public float hiddenDistance = 900f;

    private readonly List<UIRect> watched = new();
    private readonly List<bool> putAway = new();
    private Image? veil;

    /// <summary>How far in the nearest watched panel is, from 0 (all away) to 1 (fully on screen).</summary>
    public float Amount { get; private set; }

    protected override void OnStart()
    {
        veil = GetComponent<Image>();
        var parent = Owner.Parent;
        for (var i = 0; i < panels.Count; i++)
        {
            var panel = parent?.FindChild(panels[i]) ?? Scene.Find(panels[i]);
            if (panel?.GetComponent<UIRect>() is { } rect)
            {
                watched.Add(rect);
                putAway.Add(false);
            }
        }

        Apply();
    }

    protected override void OnFrame() => Apply();

    /// <summary>
    /// A panel waiting off screen is put away while it waits: in a window taller than the canvas was drawn for,
    /// its waiting place would be in sight. It comes back as soon as it starts to slide in.
    /// </summary>
    private void PutAway(int index, bool away)
    {
        var panel = watched[index].Owner;
        if (away && panel.ActiveSelf)
        {
            panel.SetActive(false);
            putAway[index] = true;
        }
        else if (!away && putAway[index])
        {
            panel.SetActive(true);
            putAway[index] = false;
        }
    }

    /// <summary>Whether the panel's rectangle reaches onto its canvas (only in a window taller than the canvas's own shape, while it waits).</summary>
    private static bool InSight(UIRect rect)
    {
        var panel = rect.Place(UIRect.ParentRect(rect.Owner));
        var canvas = UIRect.ParentRect(rect.Owner);
        return panel.X < canvas.XMax && panel.XMax > canvas.X && panel.Y < canvas.YMax && panel.YMax > canvas.Y;
    }

    private void Apply()
    {
        var amount = 0f;
        for (var i = 0; i < watched.Count; i++)
        {
            var rect = watched[i];
            if (!rect.IsAlive)
            {
                continue;
            }

            var away = MathF.Abs(rect.anchoredPosition.Y) + MathF.Abs(rect.anchoredPosition.X);
            PutAway(i, away >= hiddenDistance - 0.5f && InSight(rect));
            if (!rect.Owner.ActiveInHierarchy)
            {
                continue;
            }

            amount = MathF.Max(amount, 1f - MathUtil.Clamp01(away / MathF.Max(1f, hiddenDistance)));
        }

        Amount = amount;
        if (veil is null)
        {
            return;
        }

        veil.Color = veil.color.WithAlpha(dimAlpha * amount);
        veil.RaycastTarget = amount > 0.02f;
    }
}
