namespace Warbanner.Engine.Audio;

/// <summary>
/// Renders recipes into clips. The same recipe always gives the same samples; the finished
/// clip peaks exactly at the recipe's gain, so clips never clip and their loudness is set in
/// one place.
/// </summary>
public static class SoundSynth
{
    public const int SampleRate = 44100;

    /// <summary>A clip cut short by its recipe's length fades over this long instead of ending in a click.</summary>
    private const double CutFade = 0.005;

    /// <summary>The rise of a ring partial; an instant start would click.</summary>
    private const double RingAttack = 0.001;

    public static AudioClip Render(SoundRecipe recipe)
    {
        ArgumentNullException.ThrowIfNull(recipe);
        double length = recipe.Length > 0 ? recipe.Length : NaturalLength(recipe);
        var mix = new double[Math.Max(1, (int)Math.Round(length * SampleRate))];
        for (int i = 0; i < recipe.Layers.Count; i++)
        {
            // Each layer has its own noise stream, so editing one layer leaves the others' noise alone.
            var noise = new XorShift32(recipe.Seed ^ ((uint)(i + 1) * 0x9E3779B9u));
            RenderLayer(recipe.Layers[i], mix, recipe.Loop, ref noise);
        }

        FilterMix(recipe, mix);
        if (!recipe.Loop && recipe.Length > 0)
        {
            FadeEnd(mix);
        }

        return new AudioClip(recipe.Name, Normalise(mix, recipe.Gain), SampleRate, recipe.Loop);
    }

    private static double NaturalLength(SoundRecipe recipe)
    {
        double end = 0;
        foreach (var layer in recipe.Layers)
        {
            end = Math.Max(end, layer.End);
        }

        return end;
    }

    private static void RenderLayer(SoundLayer layer, double[] mix, bool loop, ref XorShift32 noise)
    {
        int first = (int)Math.Round(layer.Start * SampleRate);
        int span = (int)Math.Ceiling((layer.Duration + layer.Envelope.Release) * SampleRate);
        var low = new OnePoleFilter(layer.LowPass, SampleRate);
        var high = new OnePoleFilter(layer.HighPass, SampleRate);
        double slide = layer.Glide * Math.Log(2) / 12;
        double vibrato = layer.VibratoRate > 0 ? layer.VibratoDepth * Math.Log(2) / 12 : 0;
        double phase = 0;
        double held = noise.NextSigned();
        for (int n = 0; n < span; n++)
        {
            int index = Wrap(first + n, mix.Length, loop);
            if (index < 0)
            {
                break;
            }

            double t = n / (double)SampleRate;
            double frequency = slide == 0 ? layer.Frequency : layer.Frequency * Math.Exp(slide * Math.Min(t / layer.Duration, 1));
            if (vibrato != 0)
            {
                frequency *= Math.Exp(vibrato * Math.Sin(2 * Math.PI * layer.VibratoRate * t));
            }

            double step = frequency / SampleRate;
            double x = layer.Wave == Waveform.Noise
                ? (layer.Frequency > 0 ? held : noise.NextSigned())
                : Oscillate(layer.Wave, phase, step);
            phase += step;
            if (phase >= 1)
            {
                phase -= 1;
                held = noise.NextSigned();
            }

            x = high.HighPass(low.LowPass(x));
            mix[index] += x * layer.Volume * layer.Envelope.LevelAt(t, layer.Duration);
        }

        if (layer.Ring is { } ring)
        {
            RenderRing(ring, layer.Volume, first, mix, loop);
        }
    }

    private static void RenderRing(RingPartial ring, double volume, int first, double[] mix, bool loop)
    {
        int span = (int)Math.Ceiling(ring.Tail * SampleRate);
        double omega = 2 * Math.PI * ring.Frequency / SampleRate;
        for (int n = 0; n < span; n++)
        {
            int index = Wrap(first + n, mix.Length, loop);
            if (index < 0)
            {
                break;
            }

            double t = n / (double)SampleRate;
            double level = ring.Volume * volume * Math.Exp(-t / ring.Decay) * Math.Min(1, t / RingAttack);
            mix[index] += level * Math.Sin(omega * n);
        }
    }

    /// <summary>A loop's tails carry over into its start, so the seam sounds like the middle; other clips just end.</summary>
    private static int Wrap(int index, int length, bool loop)
    {
        if (index < length)
        {
            return index;
        }

        return loop ? index % length : -1;
    }

    private static double Oscillate(Waveform wave, double phase, double step) => wave switch
    {
        Waveform.Sine => Math.Sin(2 * Math.PI * phase),
        Waveform.Saw => (2 * phase) - 1 - PolyBlep(phase, step),
        Waveform.Square => (phase < 0.5 ? 1 : -1) + PolyBlep(phase, step) - PolyBlep((phase + 0.5) % 1, step),
        Waveform.Triangle => 1 - (4 * Math.Abs(phase - 0.5)),
        _ => 0,
    };

    /// <summary>Rounds off the jumps of saw and square so high notes do not fold back as whistles.</summary>
    private static double PolyBlep(double phase, double step)
    {
        if (phase < step)
        {
            double t = phase / step;
            return t + t - (t * t) - 1;
        }

        if (phase > 1 - step)
        {
            double t = (phase - 1) / step;
            return (t * t) + t + t + 1;
        }

        return 0;
    }

    private static void FilterMix(SoundRecipe recipe, double[] mix)
    {
        var low = new OnePoleFilter(recipe.LowPass, SampleRate);
        var high = new OnePoleFilter(recipe.HighPass, SampleRate);
        if (!low.IsOn && !high.IsOn)
        {
            return;
        }

        if (recipe.Loop)
        {
            // A first pass leaves the filters as they would be after the loop's end, so the
            // real pass starts mid-flow and the seam has no step in it.
            foreach (double x in mix)
            {
                high.HighPass(low.LowPass(x));
            }
        }

        for (int i = 0; i < mix.Length; i++)
        {
            mix[i] = high.HighPass(low.LowPass(mix[i]));
        }
    }

    private static void FadeEnd(double[] mix)
    {
        int fade = Math.Min(mix.Length, (int)(CutFade * SampleRate));
        for (int i = 0; i < fade; i++)
        {
            mix[mix.Length - 1 - i] *= i / (double)fade;
        }
    }

    private static float[] Normalise(double[] mix, double gain)
    {
        double peak = 0;
        foreach (double x in mix)
        {
            peak = Math.Max(peak, Math.Abs(x));
        }

        double scale = peak > 1e-12 ? gain / peak : 0;
        var samples = new float[mix.Length];
        for (int i = 0; i < mix.Length; i++)
        {
            samples[i] = (float)Math.Clamp(mix[i] * scale, -1, 1);
        }

        return samples;
    }
}
