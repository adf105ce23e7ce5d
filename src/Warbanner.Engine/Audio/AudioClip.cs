namespace Warbanner.Engine.Audio;

/// <summary>
/// A sound the game plays: mono float samples in -1..1 at <see cref="SampleRate"/>. Clips are shared content,
/// so a cloned audio source keeps pointing at the same samples.
/// </summary>
public sealed class AudioClip : IContentAsset
{
    public AudioClip(string name, float[] samples, int sampleRate, bool loop)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(samples);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(sampleRate);
        Name = name;
        Samples = samples;
        SampleRate = sampleRate;
        Loop = loop;
    }

    /// <summary>The content name, such as "sounds/sword-blow".</summary>
    public string Name { get; }

    public float[] Samples { get; }

    public int SampleRate { get; }

    /// <summary>The clip was made to repeat seamlessly (music); a source plays it looping.</summary>
    public bool Loop { get; }

    /// <summary>Length in seconds at pitch 1.</summary>
    public float Length => Samples.Length / (float)SampleRate;

    /// <summary>The largest absolute sample.</summary>
    public float Peak()
    {
        var peak = 0f;
        for (var i = 0; i < Samples.Length; i++)
        {
            peak = Math.Max(peak, Math.Abs(Samples[i]));
        }

        return peak;
    }

    /// <summary>The samples as signed 16-bit PCM, for devices and files that want integers.</summary>
    public short[] ToPcm16()
    {
        var pcm = new short[Samples.Length];
        for (var i = 0; i < Samples.Length; i++)
        {
            pcm[i] = (short)Math.Round(Math.Clamp(Samples[i], -1f, 1f) * short.MaxValue);
        }

        return pcm;
    }

    public override string ToString() => $"{Name} ({Length:0.###} s{(Loop ? ", loop" : "")})";
}
