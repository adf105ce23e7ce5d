using System.Numerics;
using Warbanner.Engine;
using Warbanner.Engine.Audio;
using Warbanner.Engine.UI;

namespace Warbanner.Game.Battle;

/// <summary>
/// The short line that tells why a press on the battle bar did nothing ("Not enough gold", "No free zone"). It
/// floats over the pressed button (above its card when the card is open), stays a moment, fades, and is
/// heard as a soft error sound. It runs on real time, so it reads the same at any game speed.
/// </summary>
[RequiresComponent(typeof(UIRect))]
public sealed class BarNotice : Behaviour
{
    [ContentDoc("Seconds the line stays fully shown before it fades.")]
    public float showSeconds = 1.4f;

    [ContentDoc("Seconds the line takes to fade away.")]
    public float fadeSeconds = 0.4f;

    [ContentDoc("The soft sound of a refused press.")]
    public AudioClip? errorSound;

    private UIRect? rect;
    private Label? label;
    private Image? back;
    private AudioSource? voice;
    private SceneObject? button;
    private float left;

    /// <summary>The line shown now, or "" when none is.</summary>
    public string Shown => left > 0f && label is not null ? label.Text : string.Empty;

    /// <summary>Shows <paramref name="text"/> over <paramref name="pressed"/> and plays the error sound.</summary>
    public void Show(string text, SceneObject pressed)
    {
        if (label is null)
        {
            return;
        }

        label.Text = text;
        button = pressed;
        left = showSeconds + fadeSeconds;
        Owner.SetActive(true);
        voice?.PlayOneShot(errorSound);
        Place();
        Apply();
    }

    protected override void OnStart()
    {
        rect = GetComponent<UIRect>();
        back = GetComponent<Image>();
        label = Owner.GetComponentInChildren<Label>(includeInactive: true);
        voice = GetComponent<AudioSource>();
        Apply();
    }

    protected override void OnFrame()
    {
        if (left <= 0f)
        {
            return;
        }

        left -= Time.UnscaledDelta;
        Place();
        Apply();
    }

    /// <summary>Centred over the button, just above its card while the card shows (the pointer is still on it).</summary>
    private void Place()
    {
        if (rect is null || !SceneObject.Exists(button))
        {
            return;
        }

        var card = button.FindChild("Stats");
        var over = card is not null && card.ActiveInHierarchy ? UIRect.RectOf(card) : UIRect.RectOf(button);
        rect.anchorMin = Vector2.Zero;
        rect.anchorMax = Vector2.Zero;
        rect.pivot = new Vector2(0.5f, 0f);
        rect.anchoredPosition = new Vector2(over.X + (over.Width * 0.5f), over.YMax + 8f);
    }

    private void Apply()
    {
        var alpha = left <= 0f ? 0f : MathUtil.Clamp01(left / MathF.Max(0.01f, fadeSeconds));
        if (label is not null)
        {
            label.Color = label.color.WithAlpha(alpha);
        }

        if (back is not null)
        {
            back.Color = back.color.WithAlpha(0.9f * alpha);
        }
    }
}
