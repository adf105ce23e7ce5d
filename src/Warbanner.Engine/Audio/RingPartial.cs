namespace Warbanner.Engine.Audio;

/// <summary>
/// A sine that rings on after a layer's strike and dies away exponentially: the "ting" that
/// makes a noise burst read as steel on steel.
/// </summary>
public sealed record RingPartial(double Frequency, double Volume, double Decay)
{
    /// <summary>How long the ring stays audible: seven time constants is below -60 dB.</summary>
    public double Tail => Decay * 7;
}
