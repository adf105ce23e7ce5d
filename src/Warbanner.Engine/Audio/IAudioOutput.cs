namespace Warbanner.Engine.Audio;

/// <summary>
/// Where voices are heard: the sound device in the window, a silent recorder in tests and headless runs.
/// The engine decides when a voice starts and ends; the output only plays what it is told.
/// </summary>
public interface IAudioOutput
{
    /// <summary>Overall loudness, 0..1, over music and effects alike.</summary>
    float MasterVolume { get; set; }

    /// <summary>Loudness of the music voices, 0..1.</summary>
    float MusicVolume { get; set; }

    /// <summary>Loudness of every voice that is not music, 0..1.</summary>
    float EffectsVolume { get; set; }

    /// <summary>Starts the clip from its beginning and returns an id for the voice (never 0).</summary>
    int StartVoice(AudioClip clip, float volume, float pitch, bool loop, bool isMusic);

    /// <summary>Silences a voice; an id that already ended is ignored.</summary>
    void StopVoice(int voice);

    void SetVoiceVolume(int voice, float volume);

    void SetVoicePitch(int voice, float pitch);

    /// <summary>
    /// Where a voice sounds: <paramref name="pan"/> from -1 (left) to 1 (right), and <paramref name="distanceGain"/>,
    /// 0..1, how much of it carries to the listener. A voice starts in the middle at full carry.
    /// </summary>
    void SetVoicePlace(int voice, float pan, float distanceGain);
}
