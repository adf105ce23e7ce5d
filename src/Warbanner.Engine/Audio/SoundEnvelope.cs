namespace Warbanner.Engine.Audio;

/// <summary>
/// How a layer's loudness moves over its life, in seconds (sustain is a level 0..1).
/// With <see cref="ExpDecay"/> above zero the layer falls away exponentially after the
/// attack instead of holding a sustain level, which suits plucks, blows and drums.
/// </summary>
public sealed record SoundEnvelope
{
    public static readonly SoundEnvelope Default = new();

    public double Attack { get; init; } = 0.005;
    public double Decay { get; init; }
    public double Sustain { get; init; } = 1;
    public double Release { get; init; } = 0.02;

    /// <summary>Time constant of the exponential fall in seconds; 0 keeps attack-decay-sustain.</summary>
    public double ExpDecay { get; init; }

    /// <summary>Level at <paramref name="t"/> seconds after the note starts, for a note held <paramref name="held"/> seconds.</summary>
    public double LevelAt(double t, double held)
    {
        if (t < 0)
        {
            return 0;
        }

        if (t < held)
        {
            return HeldLevel(t);
        }

        double sinceRelease = t - held;
        if (Release <= 0 || sinceRelease >= Release)
        {
            return 0;
        }

        return HeldLevel(held) * (1 - (sinceRelease / Release));
    }

    private double HeldLevel(double t)
    {
        if (t < Attack)
        {
            return t / Attack;
        }

        double afterAttack = t - Attack;
        if (ExpDecay > 0)
        {
            return Math.Exp(-afterAttack / ExpDecay);
        }

        if (afterAttack < Decay)
        {
            return 1 + ((Sustain - 1) * afterAttack / Decay);
        }

        return Sustain;
    }
}
