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

    /// <summary>Place in the stereo field, -1 left to 1 right.</summary>
    public float Pan;

    /// <summary>How much of the voice carries to the listener from where it sounds, 0..1.</summary>
    public float Distance;

    /// <summary>Read position in clip samples, between two samples when pitched.</summary>
    public double Position;

    /// <summary>The channel gains used at the end of the last mix, so changes glide instead of clicking.</summary>
    public float GainLeft;

    public float GainRight;

    /// <summary>Not mixed yet: a place set now is where it starts, not where it glides to.</summary>
    public bool Unheard;

    /// <summary>Fading out after a stop; the voice leaves once silent.</summary>
    public bool Stopping;

    /// <summary>Frames of the fade still to play after a stop.</summary>
    public int FadeLeft;
}
