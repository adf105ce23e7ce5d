using System.Numerics;

namespace Warbanner.Engine.Effects;

/// <summary>
/// One step of a feedback sequence, <see cref="delay"/> seconds of game time after the play: a burst of
/// particles, a flash of the object, a floating text or a sound. Only the fields of its kind are read.
/// </summary>
public sealed class FeedbackStep
{
    public FeedbackStepKind kind;

    /// <summary>Seconds after the play; a step never comes before the one listed ahead of it.</summary>
    public float delay;

    public ParticleEmitter? particles;

    public Vector4 flashColor = Vector4.One;

    public float flashDuration = 0.1f;

    public FloatingText? text;

    /// <summary>The sound's content name ("hit-metal" for sounds/hit-metal).</summary>
    public string sound = string.Empty;

    public float volume = 1f;

    /// <summary>Whether <see cref="Clip"/> has been looked up.</summary>
    internal bool ClipLookedUp { get; set; }

    /// <summary>The sound's clip, looked up by name at its first play.</summary>
    internal Audio.AudioClip? Clip { get; set; }
}
