using System.Numerics;

namespace Warbanner.Engine.Audio;

/// <summary>
/// One sounding clip as the engine tracks it. <see cref="Handle"/> is the engine's own id and stays the same
/// when the output changes; <see cref="OutputId"/> is the output's id for the same voice.
/// </summary>
internal struct AudioVoice
{
    public int Handle;
    public int OutputId;

    /// <summary>The source whose volume and pitch the voice follows; null once it plays on by itself.</summary>
    public AudioSource? Source;

    public AudioClip Clip;
    public float VolumeScale;
    public float Volume;
    public float Pitch;
    public bool IsMain;
    public bool Loop;
    public bool IsMusic;

    /// <summary>Heard from <see cref="Place"/> on the field, panned and fading with its distance from the camera.</summary>
    public bool Spatial;

    public Vector3 Place;
    public float Pan;
    public float DistanceGain;

    /// <summary>Seconds of the clip already heard.</summary>
    public double Position;

    /// <summary>Started this frame: nothing of it has been heard yet.</summary>
    public bool Fresh;
}
