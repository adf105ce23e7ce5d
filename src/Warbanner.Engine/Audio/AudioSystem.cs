using System.Numerics;
using Warbanner.Engine.Rendering;

namespace Warbanner.Engine.Audio;

/// <summary>
/// Keeps the world's voices: starts them on the output, passes on volume and pitch changes of their sources,
/// and ends the ones whose clip has played out. Voices run on real time, so music and clicks keep playing
/// while the battle is paused, and a faster game does not speed the sounds up. A sound of a place on the field
/// is panned and fades with its distance from where the main camera looks, and follows its source as it moves.
/// </summary>
public sealed class AudioSystem : SceneSystem
{
    public const float MinPitch = 0.05f;
    public const float MaxPitch = 4f;

    /// <summary>Sounds within this share of the camera's distance of its focus are heard at full loudness: about the view's half-width.</summary>
    private const float ReachPerDistance = 0.7f;

    /// <summary>Drawn back past this camera distance the field is heard a little fainter.</summary>
    private const float ZoomReference = 60f;

    private readonly List<AudioVoice> voices = new();
    private IAudioOutput? output;
    private int nextHandle = 1;
    private SoundListener? listener;
    private long listenerFrame;
    private bool listenerKnown;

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
    /// many, a new blow takes the place of the faintest of its kind (the farthest, or the oldest of equals), or is
    /// not played when it would be the faintest itself: the fight nearest the camera is the one heard, and a
    /// flood of one sound never drowns a fanfare.
    /// </summary>
    public int MaxVoicesPerClip { get; set; } = 6;

    /// <summary>
    /// Two strikes of one clip on the field closer together than this are heard as one: the louder (nearer) of them.
    /// A melee of a hundred swordsmen so gives a clatter of separate blows instead of a wall of noise. Sounds that
    /// are not of the field (the player's clicks) are all heard.
    /// </summary>
    public float RestrikeSeconds { get; set; } = 0.04f;

    /// <summary>The most voices that sound at once; past it a new sound takes the place of the faintest short one. Loops are never cut.</summary>
    public int MaxVoices { get; set; } = 40;

    /// <summary>Where the field is heard from now: the main camera's view, or nowhere (every sound in the middle, at full loudness).</summary>
    public SoundListener? Listener
    {
        get
        {
            if (listenerFrame != Scene.Time.FrameCount || !listenerKnown)
            {
                listener = ListenerOf(Scene.TryGetSystem<RenderRegistry>()?.MainCamera);
                listenerFrame = Scene.Time.FrameCount;
                listenerKnown = true;
            }

            return listener;
        }
    }

    /// <summary>Plays a clip once, on its own: it outlives whatever asked for it (a spent arrow, a closed panel).</summary>
    public int PlayOneShot(AudioClip clip, float volume = 1f, float pitch = 1f, bool isMusic = false)
    {
        ArgumentNullException.ThrowIfNull(clip);
        return Start(null, clip, 1f, ClampVolume(volume), ClampPitch(pitch), false, isMusic, false);
    }

    /// <summary>Plays a clip once, heard from a place on the field (a landing rock, a falling castle).</summary>
    public int PlayOneShotAt(AudioClip clip, Vector3 place, float volume = 1f, float pitch = 1f)
    {
        ArgumentNullException.ThrowIfNull(clip);
        return Start(null, clip, 1f, ClampVolume(volume), ClampPitch(pitch), false, false, false, spatial: true, place);
    }

    /// <summary>How the main camera hears the field: around the ground point it looks at, wider as it draws back.</summary>
    public static SoundListener? ListenerOf(CameraRig? camera)
    {
        if (camera is null)
        {
            return null;
        }

        // From high up the whole field is a little farther away.
        var distance = Math.Max(1f, camera.distance);
        var loudness = Math.Min(1f, MathF.Sqrt(ZoomReference / distance));
        return new SoundListener(camera.target, camera.PanRight, ReachPerDistance * distance, loudness);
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

    /// <summary>Starts a voice; 0 when it is not played at all (the voices of its clip are full of nearer ones).</summary>
    internal int Start(AudioSource? source, AudioClip clip, float volumeScale, float volume, float pitch, bool loop, bool isMusic, bool isMain, bool spatial = false, Vector3 place = default)
    {
        var (pan, distanceGain) = spatial && Listener is { } ear ? ear.Hear(place) : (0f, 1f);
        if (!MakeRoomFor(clip, loop, spatial, volume * distanceGain))
        {
            return 0;
        }

        var handle = nextHandle++;
        var voice = new AudioVoice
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
            Spatial = spatial,
            Place = place,
            Pan = pan,
            DistanceGain = distanceGain,
            Fresh = true,
        };
        if (spatial)
        {
            Output.SetVoicePlace(voice.OutputId, pan, distanceGain);
        }

        voices.Add(voice);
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
        var ear = Listener;
        for (var i = voices.Count - 1; i >= 0; i--)
        {
            var voice = voices[i];
            if (voice.Source is { } source)
            {
                Follow(ref voice, source);
            }

            if (voice.Spatial)
            {
                Place(ref voice, ear);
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

        // A sound goes where its source goes while the source is there; once it is gone the sound stays put.
        if (voice.Spatial && source.IsAlive)
        {
            voice.Place = source.Transform.Position;
        }
    }

    private void Place(ref AudioVoice voice, SoundListener? ear)
    {
        var (pan, distanceGain) = ear is { } heard ? heard.Hear(voice.Place) : (0f, 1f);
        if (pan != voice.Pan || distanceGain != voice.DistanceGain)
        {
            voice.Pan = pan;
            voice.DistanceGain = distanceGain;
            Output.SetVoicePlace(voice.OutputId, pan, distanceGain);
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

    /// <summary>
    /// Frees a voice for a new sound of <paramref name="clip"/> heard at <paramref name="audibility"/>, or says
    /// it is not worth one. Loops (music) always get theirs and are never cut.
    /// </summary>
    private bool MakeRoomFor(AudioClip clip, bool loop, bool spatial, float audibility)
    {
        var sameClip = 0;
        var faintestSameClip = -1;
        var youngestSameClip = -1;
        var faintestShort = -1;
        for (var i = 0; i < voices.Count; i++)
        {
            if (voices[i].Loop)
            {
                continue;
            }

            if (faintestShort < 0 || Fainter(voices[i], voices[faintestShort]))
            {
                faintestShort = i;
            }

            if (ReferenceEquals(voices[i].Clip, clip))
            {
                sameClip++;
                if (faintestSameClip < 0 || Fainter(voices[i], voices[faintestSameClip]))
                {
                    faintestSameClip = i;
                }

                if (youngestSameClip < 0 || voices[i].Handle > voices[youngestSameClip].Handle)
                {
                    youngestSameClip = i;
                }
            }
        }

        if (loop)
        {
            return true;
        }

        if (spatial && youngestSameClip >= 0 && voices[youngestSameClip].Spatial && voices[youngestSameClip].Position < RestrikeSeconds)
        {
            // The same strike again: only a nearer one takes its place.
            if (audibility <= Audibility(voices[youngestSameClip]))
            {
                return false;
            }

            End(youngestSameClip);
            return true;
        }

        if (sameClip >= MaxVoicesPerClip && faintestSameClip >= 0)
        {
            if (audibility < Audibility(voices[faintestSameClip]))
            {
                return false;
            }

            End(faintestSameClip);
        }
        else if (voices.Count >= MaxVoices && faintestShort >= 0)
        {
            if (audibility < Audibility(voices[faintestShort]))
            {
                return false;
            }

            End(faintestShort);
        }

        return true;
    }

    private static float Audibility(in AudioVoice voice) => voice.Volume * voice.DistanceGain;

    /// <summary>The fainter of two voices, or the older of two as loud.</summary>
    private static bool Fainter(in AudioVoice a, in AudioVoice b)
    {
        var difference = Audibility(a) - Audibility(b);
        return difference < 0f || (difference == 0f && a.Handle < b.Handle);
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
            if (voice.Spatial)
            {
                to.SetVoicePlace(voice.OutputId, voice.Pan, voice.DistanceGain);
            }

            voice.Position = 0;
            voices[i] = voice;
        }
    }
}
