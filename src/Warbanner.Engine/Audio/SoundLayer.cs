namespace Warbanner.Engine.Audio;

/// <summary>
/// One voice of a recipe: a tone or noise that starts at <see cref="Start"/>, is held for
/// <see cref="Duration"/> and then released. Filters are off at 0 Hz.
/// </summary>
public sealed record SoundLayer
{
    public Waveform Wave { get; init; } = Waveform.Sine;

    /// <summary>Pitch in Hz; for noise, a non-zero value holds each random value for one period, for a grittier sound.</summary>
    public double Frequency { get; init; }

    /// <summary>Semitones the pitch moves by over the held part, evenly in musical steps (-12: down an octave).</summary>
    public double Glide { get; init; }

    /// <summary>Wobbles of the pitch per second; 0 holds the pitch steady.</summary>
    public double VibratoRate { get; init; }

    /// <summary>How far the vibrato swings either way, in semitones.</summary>
    public double VibratoDepth { get; init; }

    public double Start { get; init; }
    public double Duration { get; init; }
    public double Volume { get; init; } = 1;
    public SoundEnvelope Envelope { get; init; } = SoundEnvelope.Default;
    public double LowPass { get; init; }
    public double HighPass { get; init; }
    public RingPartial? Ring { get; init; }

    /// <summary>Time from start until the layer and its ring have fallen silent.</summary>
    public double Span => Math.Max(Duration + Envelope.Release, Ring?.Tail ?? 0);

    public double End => Start + Span;
}
