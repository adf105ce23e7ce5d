namespace Warbanner.Engine.Audio;

/// <summary>
/// Mixes voices into interleaved stereo float samples for a sound device (or a recording) that asks for blocks.
/// Pitch resamples the clip (a higher pitch plays faster), loops wrap without a seam, volume and place changes
/// glide over one block and a stopped voice fades over a few milliseconds, so nothing clicks. Music and effects
/// are mixed apart: the music steps back while the effects are busy, and a limiter over the whole mix keeps its
/// peaks under <see cref="Ceiling"/> however many blows land at once. Not thread-safe: fill the device's buffers
/// from the thread that steps the world.
/// </summary>
public sealed class SoftwareMixer : IAudioOutput
{
    public const int Channels = 2;

    /// <summary>The loudest sample the mix ever gives: 1.5 dB under full scale, so a file of it never clips.</summary>
    public const float Ceiling = 0.84f;

    /// <summary>A stop fades out over this long instead of cutting a wave mid-swing.</summary>
    private const float StopFadeSeconds = 0.005f;

    /// <summary>Stopped music (a battle won or lost) dies away over a breath rather than breaking off.</summary>
    private const float MusicStopFadeSeconds = 0.4f;

    /// <summary>After a loud peak the limiter lets the mix back up over about this long, too slow to be heard as pumping.</summary>
    private const float LimiterReleaseSeconds = 0.15f;

    /// <summary>Effects quieter than this leave the music alone; at <see cref="DuckFull"/> it is down by <see cref="DuckDepth"/>.</summary>
    private const float DuckFloor = 0.1f;

    private const float DuckFull = 0.45f;

    /// <summary>The most the music gives way to busy effects: about 5 dB.</summary>
    private const float DuckDepth = 0.45f;

    private const float Sqrt2 = 1.41421356f;

    private const float DuckAttackSeconds = 0.02f;
    private const float DuckReleaseSeconds = 0.6f;

    private readonly List<MixerVoice> voices = new();
    private readonly float limiterRelease;
    private readonly float duckAttack;
    private readonly float duckRelease;
    private float[] musicBus = [];
    private float[] effectsBus = [];
    private float limiterGain = 1f;
    private float effectsLevel;
    private int nextVoice = 1;

    public SoftwareMixer(int sampleRate = SoundSynth.SampleRate)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(sampleRate);
        SampleRate = sampleRate;
        limiterRelease = Smoothing(LimiterReleaseSeconds, sampleRate);
        duckAttack = Smoothing(DuckAttackSeconds, sampleRate);
        duckRelease = Smoothing(DuckReleaseSeconds, sampleRate);
    }

    public int SampleRate { get; }

    public float MasterVolume { get; set; } = 1f;

    public float MusicVolume { get; set; } = 1f;

    public float EffectsVolume { get; set; } = 1f;

    /// <summary>Voices still being mixed, fading ones included.</summary>
    public int VoiceCount => voices.Count;

    /// <summary>How far the limiter holds the mix down now: 1 when it is resting.</summary>
    public float LimiterGain => limiterGain;

    /// <summary>How far the music is held under the effects now: 1 when it is not.</summary>
    public float MusicDuck => DuckOf(effectsLevel);

    public int StartVoice(AudioClip clip, float volume, float pitch, bool loop, bool isMusic)
    {
        ArgumentNullException.ThrowIfNull(clip);
        var id = nextVoice++;
        var voice = new MixerVoice { Id = id, Clip = clip, Volume = volume, Pitch = pitch, Loop = loop, IsMusic = isMusic, Distance = 1f, Unheard = true };
        (voice.GainLeft, voice.GainRight) = TargetGains(voice);
        voices.Add(voice);
        return id;
    }

    public void StopVoice(int voice)
    {
        var index = IndexOf(voice);
        if (index >= 0)
        {
            var v = voices[index];
            if (v.Unheard)
            {
                // Stopped before a sample of it was heard (a nearer blow took its place in the same frame): nothing to fade.
                voices[index] = voices[^1];
                voices.RemoveAt(voices.Count - 1);
                return;
            }

            if (!v.Stopping)
            {
                v.Stopping = true;
                v.FadeLeft = Math.Max(1, (int)((v.IsMusic ? MusicStopFadeSeconds : StopFadeSeconds) * SampleRate));
            }

            voices[index] = v;
        }
    }

    public void SetVoiceVolume(int voice, float volume)
    {
        var index = IndexOf(voice);
        if (index >= 0)
        {
            var v = voices[index];
            v.Volume = volume;
            voices[index] = v;
        }
    }

    public void SetVoicePitch(int voice, float pitch)
    {
        var index = IndexOf(voice);
        if (index >= 0)
        {
            var v = voices[index];
            v.Pitch = pitch;
            voices[index] = v;
        }
    }

    public void SetVoicePlace(int voice, float pan, float distanceGain)
    {
        var index = IndexOf(voice);
        if (index >= 0)
        {
            var v = voices[index];
            v.Pan = float.IsNaN(pan) ? 0f : Math.Clamp(pan, -1f, 1f);
            v.Distance = float.IsNaN(distanceGain) ? 0f : Math.Clamp(distanceGain, 0f, 1f);
            if (v.Unheard)
            {
                (v.GainLeft, v.GainRight) = TargetGains(v);
            }

            voices[index] = v;
        }
    }

    /// <summary>
    /// Fills <paramref name="output"/> with the next samples of every voice, left and right in turn (its length is
    /// twice the frames mixed), overwriting what was there.
    /// </summary>
    public void Mix(Span<float> output)
    {
        output.Clear();
        var frames = output.Length / Channels;
        if (frames == 0)
        {
            return;
        }

        var length = frames * Channels;
        if (musicBus.Length < length)
        {
            musicBus = new float[length];
            effectsBus = new float[length];
        }

        var music = musicBus.AsSpan(0, length);
        var effects = effectsBus.AsSpan(0, length);
        music.Clear();
        effects.Clear();
        for (var i = voices.Count - 1; i >= 0; i--)
        {
            var voice = voices[i];
            var finished = MixVoice(ref voice, voice.IsMusic ? music : effects);
            if (finished)
            {
                voices[i] = voices[^1];
                voices.RemoveAt(voices.Count - 1);
            }
            else
            {
                voices[i] = voice;
            }
        }

        Master(music, effects, output[..length]);
    }

    /// <summary>Lays the music under the effects and holds the sum under the ceiling.</summary>
    private void Master(ReadOnlySpan<float> music, ReadOnlySpan<float> effects, Span<float> output)
    {
        var level = effectsLevel;
        var gain = limiterGain;
        for (var n = 0; n < output.Length; n += Channels)
        {
            var busy = Math.Max(Math.Abs(effects[n]), Math.Abs(effects[n + 1]));
            level += (busy - level) * (busy > level ? duckAttack : duckRelease);
            var duck = DuckOf(level);
            var left = (music[n] * duck) + effects[n];
            var right = (music[n + 1] * duck) + effects[n + 1];

            // The gain drops at once to meet a peak and creeps back after it, so no sample ever passes the ceiling.
            gain += (1f - gain) * limiterRelease;
            var raw = Math.Max(Math.Abs(left), Math.Abs(right));
            if (raw * gain > Ceiling)
            {
                gain = Ceiling / raw;
            }

            // The clamp only trims the last rounding of the division.
            output[n] = Math.Clamp(left * gain, -Ceiling, Ceiling);
            output[n + 1] = Math.Clamp(right * gain, -Ceiling, Ceiling);
        }

        effectsLevel = level;
        limiterGain = gain;
    }

    private static float DuckOf(float effectsLevel) =>
        1f - (DuckDepth * Math.Clamp((effectsLevel - DuckFloor) / (DuckFull - DuckFloor), 0f, 1f));

    private bool MixVoice(ref MixerVoice voice, Span<float> bus)
    {
        var samples = voice.Clip.Samples;
        var length = samples.Length;
        if (length == 0)
        {
            return true;
        }

        var frames = bus.Length / Channels;
        var step = voice.Pitch * voice.Clip.SampleRate / (double)SampleRate;
        var startLeft = voice.GainLeft;
        var startRight = voice.GainRight;
        var (endLeft, endRight) = TargetGains(voice);
        var fadeFrames = frames;
        if (voice.Stopping)
        {
            // The fade runs on from where the last block left it, to silence when its frames are spent.
            fadeFrames = Math.Min(frames, voice.FadeLeft);
            var kept = 1f - (fadeFrames / (float)voice.FadeLeft);
            (endLeft, endRight) = (startLeft * kept, startRight * kept);
            voice.FadeLeft -= fadeFrames;
        }

        voice.Unheard = false;
        var stepLeft = (endLeft - startLeft) / fadeFrames;
        var stepRight = (endRight - startRight) / fadeFrames;
        var left = startLeft;
        var right = startRight;
        for (var n = 0; n < frames; n++)
        {
            if (n >= fadeFrames)
            {
                if (voice.Stopping)
                {
                    return true;
                }
            }
            else
            {
                left += stepLeft;
                right += stepRight;
            }

            var index = (int)voice.Position;
            var fraction = (float)(voice.Position - index);
            var next = index + 1 < length ? samples[index + 1] : voice.Loop ? samples[0] : 0f;
            var sample = samples[index] + ((next - samples[index]) * fraction);
            bus[n * Channels] += sample * left;
            bus[(n * Channels) + 1] += sample * right;
            voice.Position += step;
            if (voice.Position >= length)
            {
                if (!voice.Loop)
                {
                    return true;
                }

                voice.Position %= length;
            }
        }

        voice.GainLeft = endLeft;
        voice.GainRight = endRight;
        return voice.Stopping && voice.FadeLeft == 0;
    }

    /// <summary>
    /// The voice's gain in each ear. The pan keeps its power as it moves (a sound does not get quieter crossing
    /// the middle), scaled so the middle is heard at full volume in both ears.
    /// </summary>
    private (float Left, float Right) TargetGains(in MixerVoice voice)
    {
        var gain = Math.Clamp(voice.Volume, 0f, 1f) * voice.Distance * MasterVolume * (voice.IsMusic ? MusicVolume : EffectsVolume);
        if (voice.Pan == 0f)
        {
            return (gain, gain);
        }

        var (sin, cos) = MathF.SinCos((voice.Pan + 1f) * MathF.PI / 4f);
        return (gain * Math.Min(1f, Sqrt2 * cos), gain * Math.Min(1f, Sqrt2 * sin));
    }

    private static float Smoothing(float seconds, int sampleRate) => 1f - MathF.Exp(-1f / (seconds * sampleRate));

    private int IndexOf(int voice)
    {
        for (var i = 0; i < voices.Count; i++)
        {
            if (voices[i].Id == voice)
            {
                return i;
            }
        }

        return -1;
    }
}
