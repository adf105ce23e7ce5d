namespace Warbanner.Engine.Audio;

/// <summary>
/// Mixes voices into a mono float buffer for a sound device that asks for blocks of samples. Pitch resamples
/// the clip (a higher pitch plays faster), loops wrap without a seam, volume changes glide over one block and a
/// stopped voice fades over a few milliseconds, so nothing clicks. Not thread-safe: fill the device's buffers
/// from the thread that steps the world.
/// </summary>
public sealed class SoftwareMixer : IAudioOutput
{
    /// <summary>A stop fades out over this long instead of cutting a wave mid-swing.</summary>
    private const float StopFadeSeconds = 0.005f;

    /// <summary>Above this level the mix is bent softly towards 1 instead of being cut flat.</summary>
    private const float Knee = 0.9f;

    private readonly List<MixerVoice> voices = new();
    private int nextVoice = 1;

    public SoftwareMixer(int sampleRate = SoundSynth.SampleRate)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(sampleRate);
        SampleRate = sampleRate;
    }

    public int SampleRate { get; }

    public float MasterVolume { get; set; } = 1f;

    public float MusicVolume { get; set; } = 1f;

    public float EffectsVolume { get; set; } = 1f;

    /// <summary>Voices still being mixed, fading ones included.</summary>
    public int VoiceCount => voices.Count;

    public int StartVoice(AudioClip clip, float volume, float pitch, bool loop, bool isMusic)
    {
        ArgumentNullException.ThrowIfNull(clip);
        var id = nextVoice++;
        var voice = new MixerVoice { Id = id, Clip = clip, Volume = volume, Pitch = pitch, Loop = loop, IsMusic = isMusic };
        voice.Gain = TargetGain(voice);
        voices.Add(voice);
        return id;
    }

    public void StopVoice(int voice)
    {
        var index = IndexOf(voice);
        if (index >= 0)
        {
            var v = voices[index];
            v.Stopping = true;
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

    /// <summary>Fills <paramref name="output"/> with the next samples of every voice, overwriting what was there.</summary>
    public void Mix(Span<float> output)
    {
        output.Clear();
        if (output.Length == 0)
        {
            return;
        }

        for (var i = voices.Count - 1; i >= 0; i--)
        {
            var voice = voices[i];
            var finished = MixVoice(ref voice, output);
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

        for (var n = 0; n < output.Length; n++)
        {
            output[n] = SoftLimit(output[n]);
        }
    }

    private bool MixVoice(ref MixerVoice voice, Span<float> output)
    {
        var samples = voice.Clip.Samples;
        var length = samples.Length;
        if (length == 0)
        {
            return true;
        }

        var step = voice.Pitch * voice.Clip.SampleRate / (double)SampleRate;
        var startGain = voice.Gain;
        var endGain = voice.Stopping ? 0f : TargetGain(voice);
        var fadeSamples = voice.Stopping ? Math.Max(1, Math.Min(output.Length, (int)(StopFadeSeconds * SampleRate))) : output.Length;
        for (var n = 0; n < output.Length; n++)
        {
            if (voice.Stopping && n >= fadeSamples)
            {
                return true;
            }

            var index = (int)voice.Position;
            var fraction = (float)(voice.Position - index);
            var next = index + 1 < length ? samples[index + 1] : voice.Loop ? samples[0] : 0f;
            var sample = samples[index] + ((next - samples[index]) * fraction);
            var gain = startGain + ((endGain - startGain) * (n + 1) / fadeSamples);
            output[n] += sample * gain;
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

        voice.Gain = endGain;
        return voice.Stopping;
    }

    private float TargetGain(in MixerVoice voice) =>
        Math.Clamp(voice.Volume, 0f, 1f) * MasterVolume * (voice.IsMusic ? MusicVolume : EffectsVolume);

    private static float SoftLimit(float x)
    {
        var magnitude = Math.Abs(x);
        if (magnitude <= Knee)
        {
            return x;
        }

        var bent = Knee + ((1f - Knee) * MathF.Tanh((magnitude - Knee) / (1f - Knee)));
        return MathF.CopySign(bent, x);
    }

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
