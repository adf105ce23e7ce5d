using System.Globalization;
using System.Numerics;
using Warbanner.Engine;
using Warbanner.Engine.Effects;
using Warbanner.Engine.Rendering;
using Warbanner.Engine.Services;
using Warbanner.Engine.UI;

namespace Warbanner.Game.Units;

/// <summary>
/// The health bar over a figure or a tower: it shows when the lives change (a blow, a heal), stays while the
/// fight goes on and fades out after a few quiet seconds, so a field at rest is not covered in bars. It wears its
/// side's colour in the palette of the settings, and with the damage numbers on, each loss of lives rises over
/// the head as a number. It only reads the lives the battle decided; it never changes them. A struct kept in its
/// owner, so a unit coming onto the field allocates nothing for it.
/// </summary>
public struct HealthDisplay
{
    /// <summary>Seconds a bar stays fully shown after the last change of lives.</summary>
    public const float ShownSeconds = 3f;

    /// <summary>Seconds it then takes to fade out.</summary>
    public const float FadeSeconds = 1f;

    /// <summary>Numbers are kept up to this value; a larger blow shows this many with a "+".</summary>
    public const int LargestNumber = 9999;

    /// <summary>A damage number rises a little and is gone within a second, in warm white over the dark rim.</summary>
    public static readonly FloatingText DamageText = new()
    {
        riseSpeed = 1.4f,
        lifetime = 0.9f,
        fade = 0.35f,
        size = 0.5f,
        color = new Vector4(1f, 0.93f, 0.78f, 1f),
        offset = new Vector3(0f, 2.7f, 0f),
    };

    // Each number's text is made once, the first time a blow of that size lands, then shared by every display.
    private static readonly string?[] Numbers = new string?[LargestNumber + 2];

    private readonly Scene scene;
    private readonly SceneObject owner;
    private readonly SceneObject? health;
    private readonly ValueBar? bar;
    private readonly Settings? settings;
    private FeedbackSystem? feedback;
    private float lastLives = float.NaN;
    private double changedAt = double.NegativeInfinity;
    private SidePalette painted;

    public HealthDisplay(Scene scene, SceneObject owner, SceneObject? health, ValueBar? bar)
    {
        this.scene = scene;
        this.owner = owner;
        this.health = health;
        this.bar = bar;
        settings = scene.Services.TryGet<Settings>();
        painted = Palette;
        SideHealthBar.Paint(owner, bar, painted);
        health?.SetActive(false);
    }

    /// <summary>How opaque the bar is now: 1 while shown, down to 0 at the end of the fade, 0 when hidden.</summary>
    public float Opacity { get; private set; }

    private SidePalette Palette => settings?.Palette ?? SidePalette.Standard;

    /// <summary>The text of a damage number (shared, made once per value).</summary>
    public static string NumberText(float amount)
    {
        var whole = (int)MathF.Min(LargestNumber + 1, MathF.Max(1f, MathF.Round(amount)));
        return Numbers[whole] ??= whole > LargestNumber
            ? LargestNumber.ToString(CultureInfo.InvariantCulture) + "+"
            : whole.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// The frame step: notes a change of <paramref name="lives"/>, shows or fades the bar at the share of
    /// <paramref name="startLives"/> left, and turns it to read from <paramref name="cameraPosition"/>.
    /// </summary>
    public void Update(float lives, float startLives, Vector3 cameraPosition)
    {
        if (health is null)
        {
            return;
        }

        var now = scene.Time.Now;
        if (float.IsNaN(lastLives))
        {
            // The first look compares with the lives at the start, so a blow before it still shows.
            lastLives = startLives;
        }

        if (lives != lastLives)
        {
            if (lives < lastLives && settings is { DamageNumbers: true })
            {
                feedback ??= scene.GetSystem<FeedbackSystem>();
                feedback.ShowText(DamageText, NumberText(lastLives - lives), owner.Transform.Position);
            }

            lastLives = lives;
            changedAt = now;
        }

        var quiet = (float)(now - changedAt);
        Opacity = quiet < ShownSeconds ? 1f : MathUtil.Clamp01(1f - ((quiet - ShownSeconds) / FadeSeconds));
        if (Opacity <= 0f)
        {
            if (health.ActiveSelf)
            {
                health.SetActive(false);
            }

            return;
        }

        if (!health.ActiveSelf)
        {
            health.SetActive(true);
        }

        if (painted != Palette)
        {
            painted = Palette;
            SideHealthBar.Paint(owner, bar, painted);
        }

        var p = owner.Transform.Position;
        health.Transform.LookAt(p + (p - cameraPosition));
        if (bar is not null)
        {
            bar.value = startLives != 0f ? lives / startLives : 0f;
            bar.opacity = Opacity;
        }
    }

    /// <summary>Takes the bar away at once (a fallen figure).</summary>
    public void Hide()
    {
        Opacity = 0f;
        changedAt = double.NegativeInfinity;
        health?.SetActive(false);
    }

    /// <summary>
    /// Takes the bar away, watches from <paramref name="lives"/> on and paints it for the side its model wears now
    /// (a mini castle taken: its lives given back, its colours the new owner's).
    /// </summary>
    public void Restart(float lives)
    {
        Hide();
        lastLives = lives;
        if (health is not null)
        {
            painted = Palette;
            SideHealthBar.Paint(owner, bar, painted);
        }
    }
}
