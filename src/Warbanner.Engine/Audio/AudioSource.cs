namespace Warbanner.Engine.Audio;

/// <summary>
/// Plays clips from a scene object: one main clip (<see cref="Play"/>, music, loops) and any number of
/// one-shots over it (blows, shots, clicks). Every voice of the source follows its volume, mute and pitch while
/// it sounds. When the source is switched off or its object goes, the main clip stops and one-shots ring out.
/// </summary>
[Recyclable]
public sealed class AudioSource : Component
{
    /// <summary>The main clip, played by <see cref="Play"/>.</summary>
    public AudioClip? clip;

    /// <summary>Loudness 0..1 of everything the source plays.</summary>
    public float volume = 1f;

    /// <summary>Playback speed and pitch: 1 as made, 2 an octave up and twice as fast.</summary>
    public float pitch = 1f;

    /// <summary>Silences the source without stopping it.</summary>
    public bool mute;

    /// <summary>Repeat the main clip (a clip made as a loop repeats anyway).</summary>
    public bool loop;

    /// <summary>Start the main clip as soon as the source is switched on.</summary>
    public bool playOnAwake = true;

    /// <summary>The source is music: it follows the music volume instead of the effects volume.</summary>
    public bool isMusic;

    /// <summary>Heard from where its object stands on the field: panned and fainter away from the camera's view.</summary>
    public bool spatial;

    private int mainVoice;

    /// <summary>True while the main clip is sounding (one-shots do not count).</summary>
    public bool IsPlaying => mainVoice != 0;

    internal float EffectiveVolume => mute ? 0f : AudioSystem.ClampVolume(volume);

    /// <summary>Starts the main clip from its beginning, cutting off the one still playing.</summary>
    public void Play()
    {
        if (WorldAudio() is not { } system || clip is null || !IsActiveAndEnabled)
        {
            return;
        }

        if (mainVoice != 0)
        {
            system.Stop(mainVoice);
        }

        mainVoice = system.Start(this, clip, 1f, EffectiveVolume, AudioSystem.ClampPitch(pitch), loop || clip.Loop, isMusic, true, spatial, Transform.Position);
    }

    /// <summary>Silences the source: the main clip and its one-shots.</summary>
    public void Stop()
    {
        WorldAudio()?.StopSource(this, mainOnly: false);
        mainVoice = 0;
    }

    /// <summary>Plays a clip once over whatever the source is playing, at the source's volume times the scale.</summary>
    public void PlayOneShot(AudioClip? oneShot, float volumeScale = 1f)
    {
        if (oneShot is null || WorldAudio() is not { } system || !IsActiveAndEnabled)
        {
            return;
        }

        var scale = float.IsNaN(volumeScale) ? 0f : Math.Max(0f, volumeScale);
        system.Start(this, oneShot, scale, AudioSystem.ClampVolume(EffectiveVolume * scale), AudioSystem.ClampPitch(pitch), false, isMusic, false, spatial, Transform.Position);
    }

    internal void MainVoiceEnded(int handle)
    {
        if (mainVoice == handle)
        {
            mainVoice = 0;
        }
    }

    protected internal override void OnEnabled()
    {
        if (playOnAwake && clip is not null)
        {
            Play();
        }
    }

    protected internal override void OnDisabled()
    {
        SceneOrNull?.TryGetSystem<AudioSystem>()?.StopSource(this, mainOnly: true);
        mainVoice = 0;
    }

    private AudioSystem? WorldAudio() => SceneOrNull?.GetSystem<AudioSystem>();
}
