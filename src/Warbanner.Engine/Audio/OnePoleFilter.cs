/*
 * Filters a stream sample by sample; both passes advance the same state, so each stream and pass
 * needs its own instance, fed in order.
 */
namespace Warbanner.Engine.Audio;

/// <summary>A one-pole low-pass; its high-pass is what the low-pass takes away. 0 Hz lets everything through.</summary>
internal struct OnePoleFilter
{
    private readonly double coefficient;
    private double state;

    public OnePoleFilter(double cutoffHz, int sampleRate)
    {
        // The share of the gap to the input closed per sample, from 0 to 1; 0 marks the filter as
        // off.
        coefficient = cutoffHz > 0 ? 1 - Math.Exp(-2 * Math.PI * cutoffHz / sampleRate) : 0;
        state = 0;
    }

    public readonly bool IsOn => coefficient > 0;

    public double LowPass(double x)
    {
        if (!IsOn)
        {
            return x;
        }

        state += coefficient * (x - state);
        return state;
    }

    public double HighPass(double x)
    {
        if (!IsOn)
        {
            return x;
        }

        state += coefficient * (x - state);
        return x - state;
    }
}
