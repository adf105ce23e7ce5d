namespace Warbanner.Engine.Audio;

/// <summary>
/// Keeps the world's voices: starts them on the output, passes on volume and pitch changes of their sources,
/// and ends the ones whose clip has played out. Voices run on real time, so music and clicks keep playing
/// while the battle is paused, and a faster game does not speed the sounds up.
/// </summary>
public sealed class AudioSystem : SceneSystem
{
    public const float MinPitch = 0.05f;
    public const float MaxPitch = 4f;

    private readonly List<AudioVoice> voices = new();
    private IAudioOutput? output;
    private int nextHandle = 1;

    /// <summary>
    /// Where voices are heard; a silent recorder until the window sets the sound device. Swapping outputs
    /// carries looping voices (music) over from their start and lets the short ones go.
    /// </summary>
    public IAudioOutput Output
    {
        get => output ??= new RecordingAudioOutput(Scene.Time);
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            var old = output;
            output = value;
            if (old is not null && !ReferenceEquals(old, value))
            {
                // The player's volume settings belong to the game, not to the device.
                value.MasterVolume = old.MasterVolume;
                value.MusicVolume = old.MusicVolume;
                value.EffectsVolume = old.EffectsVolume;
                MoveVoices(old, value);
            }
        }
    }

    /// <summary>The recorder, while the output is one (tests, headless runs).</summary>
    public RecordingAudioOutput? Recorder => Output as RecordingAudioOutput;

    /// <summary>How many voices are sounding.</summary>
    public int VoiceCount => voices.Count;

    /// <summary>
    /// The most voices of one clip that sound at once. A big melee strikes hundreds of blows a second; past this
    /// many, a new blow ends the oldest of its kind, so a flood of one sound never drowns a fanfare.
    /// </summary>
    public int MaxVoicesPerClip { get; set; } = 8;

    /// <summary>The most voices that sound at once; past it a new sound ends the oldest short one. Loops are never cut.</summary>
    public int MaxVoices { get; set; } = 48;

    /// <summary>Plays a clip once, on its own: it outlives whatever asked for it (a spent arrow, a closed panel).</summary>
    public int PlayOneShot(AudioClip clip, float volume = 1f, float pitch = 1f, bool isMusic = false)
    {
        ArgumentNullException.ThrowIfNull(clip);
        return Start(null, clip, 1f, ClampVolume(volume), ClampPitch(pitch), false, isMusic, false);
    }

    public bool IsPlaying(int handle) => IndexOf(handle) >= 0;

    public void Stop(int handle)
    {
        var index = IndexOf(handle);
        if (index >= 0)
        {
            End(index);
        }
    }

    /// <summary>Silences every voice of the world.</summary>
    public void StopAll()
    {
        for (var i = voices.Count - 1; i >= 0; i--)
        {
            End(i);
        }
    }

    internal static float ClampVolume(float volume) => float.IsNaN(volume) ? 0f : Math.Clamp(volume, 0f, 1f);

    internal static float ClampPitch(float pitch) => float.IsNaN(pitch) ? 1f : Math.Clamp(pitch, MinPitch, MaxPitch);

    internal int Start(AudioSource? source, AudioClip clip, float volumeScale, float volume, float pitch, bool loop, bool isMusic, bool isMain)
    {
        MakeRoomFor(clip);

        var handle = nextHandle++;
        voices.Add(new AudioVoice
        {
            Handle = handle,
            OutputId = Output.StartVoice(clip, volume, pitch, loop, isMusic),
            Source = source,
            Clip = clip,
            VolumeScale = volumeScale,
            Volume = volume,
            Pitch = pitch,
            IsMain = isMain,
            Loop = loop,
            IsMusic = isMusic,
            Fresh = true,
        });
        return handle;
    }

    /// <summary>Stops the voices of a source: all of them, or only its main one (leaving its one-shots to ring out).</summary>
    internal void StopSource(AudioSource source, bool mainOnly)
    {
        for (var i = voices.Count - 1; i >= 0; i--)
        {
            var voice = voices[i];
            if (!ReferenceEquals(voice.Source, source))
            {
                continue;
            }

            if (voice.IsMain || !mainOnly)
            {
                End(i);
            }
            else
            {
                voice.Source = null;
                voices[i] = voice;
            }
        }
    }

    protected internal override void OnLateFrame(float delta, float unscaledDelta)
    {
        for (var i = voices.Count - 1; i >= 0; i--)
        {
            var voice = voices[i];
            if (voice.Source is { } source)
            {
                Follow(ref voice, source);
            }

            if (voice.Fresh)
            {
                voice.Fresh = false;
            }
            else
            {
                voice.Position += unscaledDelta * voice.Pitch;
            }

            voices[i] = voice;
            if (!voice.Loop && voice.Position >= voice.Clip.Length)
            {
                End(i);
            }
        }
    }

    private void Follow(ref AudioVoice voice, AudioSource source)
    {
        var volume = ClampVolume(source.EffectiveVolume * voice.VolumeScale);
        if (volume != voice.Volume)
        {
            voice.Volume = volume;
            Output.SetVoiceVolume(voice.OutputId, volume);
        }

        var pitch = ClampPitch(source.pitch);
        if (pitch != voice.Pitch)
        {
            voice.Pitch = pitch;
            Output.SetVoicePitch(voice.OutputId, pitch);
        }
    }

    private void End(int index)
    {
        var voice = voices[index];
        Output.StopVoice(voice.OutputId);
        if (voice.IsMain && voice.Source is { } source)
        {
            source.MainVoiceEnded(voice.Handle);
        }

        var last = voices.Count - 1;
        voices[index] = voices[last];
        voices.RemoveAt(last);
    }

    private void MakeRoomFor(AudioClip clip)
    {
        var sameClip = 0;
        var oldestSameClip = -1;
        var oldestShort = -1;
        for (var i = 0; i < voices.Count; i++)
        {
            if (voices[i].Loop)
            {
                continue;
            }

            if (oldestShort < 0 || voices[i].Handle < voices[oldestShort].Handle)
            {
                oldestShort = i;
            }

            if (ReferenceEquals(voices[i].Clip, clip))
            {
                sameClip++;
                if (oldestSameClip < 0 || voices[i].Handle < voices[oldestSameClip].Handle)
                {
                    oldestSameClip = i;
                }
            }
        }

        if (sameClip >= MaxVoicesPerClip && oldestSameClip >= 0)
        {
            End(oldestSameClip);
        }
        else if (voices.Count >= MaxVoices && oldestShort >= 0)
        {
            End(oldestShort);
        }
    }

    private int IndexOf(int handle)
    {
        if (handle == 0)
        {
            return -1;
        }

        for (var i = 0; i < voices.Count; i++)
        {
            if (voices[i].Handle == handle)
            {
                return i;
            }
        }

        return -1;
    }

    private void MoveVoices(IAudioOutput from, IAudioOutput to)
    {
        for (var i = voices.Count - 1; i >= 0; i--)
        {
            var voice = voices[i];
            from.StopVoice(voice.OutputId);
            if (!voice.Loop)
            {
                if (voice.IsMain && voice.Source is { } source)
                {
                    source.MainVoiceEnded(voice.Handle);
                }

                voices.RemoveAt(i);
                continue;
            }

            voice.OutputId = to.StartVoice(voice.Clip, voice.Volume, voice.Pitch, true, voice.IsMusic);
            voice.Position = 0;
            voices[i] = voice;
        }
    }
}
