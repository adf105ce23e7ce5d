namespace Warbanner.Engine.Audio;

/// <summary>One voice inside the <see cref="SoftwareMixer"/>: where it is in its clip and how loud it is now.</summary>
internal struct MixerVoice
{
    public int Id;
    public AudioClip Clip;
    public float Volume;
    public float Pitch;
    public bool Loop;
    public bool IsMusic;

    /// <summary>Read position in clip samples, between two samples when pitched.</summary>
    public double Position;

    /// <summary>The gain used at the end of the last mix, so volume changes glide instead of clicking.</summary>
    public float Gain;

    /// <summary>Fading out after a stop; the voice leaves once silent.</summary>
    public bool Stopping;
}
