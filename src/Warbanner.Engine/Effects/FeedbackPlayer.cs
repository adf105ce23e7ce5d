using System.Numerics;

namespace Warbanner.Engine.Effects;

/// <summary>
/// Plays an effect sequence on its object: the steps listed here, or, when there are none, those of the
/// <see cref="feedback"/> asset. Hits play it at the attacker's position with the blow's damage as intensity.
/// The renderer reads <see cref="FlashAmount"/> and <see cref="FlashColor"/> to tint the object's model.
/// </summary>
[Recyclable(nameof(InFlashList))]
public sealed class FeedbackPlayer : Component
{
    public FeedbackAsset? feedback;

    // Read-only once loaded: every clone of a template plays the template's own steps, until one reaches for its
    // floating text to change it and takes a copy of its own (below).
    [SharedWithClones]
    public List<FeedbackStep> steps = new();

    private bool stepsShared;

    private double flashStartedAt;
    private float flashDuration;
    private Vector4 flashColor;

    /// <summary>
    /// The text of this player's floating texts (a gatherer's "+5"); when null the step's own text shows.
    /// Prefer this to editing <see cref="FloatingText"/>, which may be shared through the asset.
    /// </summary>
    public string? Text { get; set; }

    /// <summary>The steps a play runs: the listed ones, else the asset's.</summary>
    public IReadOnlyList<FeedbackStep> Sequence => steps.Count > 0 ? steps : feedback?.Steps ?? Array.Empty<FeedbackStep>();

    /// <summary>The first floating-text element of the sequence, or null.</summary>
    public FloatingText? FloatingText
    {
        get
        {
            if (stepsShared)
            {
                steps = ComponentCloner.CopyData(steps);
                stepsShared = false;
            }

            var sequence = Sequence;
            for (var i = 0; i < sequence.Count; i++)
            {
                if (sequence[i].kind == FeedbackStepKind.FloatingText && sequence[i].text is { } text)
                {
                    return text;
                }
            }

            return null;
        }
    }

    /// <summary>True while a play still has steps to come.</summary>
    public bool IsPlaying => PendingPlays > 0;

    public int PlayCount { get; private set; }

    public Vector3 LastPosition { get; private set; }

    public float LastIntensity { get; private set; }

    public Vector4 FlashColor => flashColor;

    /// <summary>Strength of the flash now: 1 when it starts, down to 0 over its duration (game time).</summary>
    public float FlashAmount
    {
        get
        {
            if (flashDuration <= 0f || SceneOrNull is not { } scene)
            {
                return 0f;
            }

            var elapsed = (float)(scene.Time.Now - flashStartedAt);
            return elapsed >= flashDuration ? 0f : MathUtil.Clamp01(1f - (elapsed / flashDuration));
        }
    }

    public bool IsFlashing => FlashAmount > 0f;

    /// <summary>Listed among the flashing players of its world.</summary>
    internal bool InFlashList { get; set; }

    internal int PendingPlays { get; set; }

    public void SetText(string text) => Text = text;

    /// <summary>Plays at the object's own position with intensity 1.</summary>
    public void Play() => Play(Owner.Transform.Position, 1f);

    /// <summary>Plays at <paramref name="position"/>; the intensity scales the particle bursts that ask for it.</summary>
    public void Play(Vector3 position, float intensity)
    {
        if (!IsActiveAndEnabled)
        {
            return;
        }

        PlayCount++;
        LastPosition = position;
        LastIntensity = intensity;
        Scene.GetSystem<FeedbackSystem>().Start(this, Sequence, position, intensity, Text);
    }

    /// <summary>Drops the steps still to come; what is already on screen plays out.</summary>
    public void Stop() => SceneOrNull?.TryGetSystem<FeedbackSystem>()?.Stop(this);

    internal void StartFlash(Vector4 color, float duration)
    {
        flashColor = color;
        flashDuration = duration;
        flashStartedAt = Scene.Time.Now;
    }

    // The clips its sound steps name are made ready with the player, not at its first play mid-battle.
    protected internal override void OnEnabled() => Scene.GetSystem<FeedbackSystem>().PrepareSounds(Sequence);

    protected internal override void OnDisabled()
    {
        Stop();
        flashDuration = 0f;
    }

    protected internal override void CopyFrom(Component source, CloneMap map)
    {
        base.CopyFrom(source, map);
        Text = ((FeedbackPlayer)source).Text;
        stepsShared = steps.Count > 0;
    }
}
