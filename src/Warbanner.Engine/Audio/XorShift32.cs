namespace Warbanner.Engine.Audio;

/// <summary>
/// The noise source of the synthesiser. Sounds are content, not game draws, so they keep
/// their own tiny generator and never touch the battle's seeded random source.
/// </summary>
internal struct XorShift32
{
    private uint state;

    public XorShift32(uint seed)
    {
        state = seed == 0 ? 0x6D2B79F5u : seed;
    }

    /// <summary>A value in -1..1.</summary>
    public double NextSigned()
    {
        state ^= state << 13;
        state ^= state >> 17;
        state ^= state << 5;
        return (state / (double)uint.MaxValue * 2) - 1;
    }
}
