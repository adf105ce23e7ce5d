/*
 * Parses short YAML sound recipes and checks either the errors they raise or the sound they make.
 * Parse throws on a broken recipe, TryParse collects the problems in a list and returns null, and
 * ParseRecipe stops at the layers, before any samples are made. Rendered clips are judged by
 * counting zero crossings, which gives a pitch or a rough brightness without comparing samples.
 * The file name handed in is only a label for errors, as the text is passed in directly.
 */
using Warbanner.Engine.Audio;
using Warbanner.Engine.Content;

namespace Warbanner.Engine.Tests.Audio;

public sealed class SoundRecipeParserTests
{
    private const string File = "content/sounds/test.yaml";

    public static TheoryData<string, int, string> BrokenRecipes => new()
    {
        { "gain: 0.5\nlayers:\n  - wave: sine\n    freq: 440\n    duration: 0.1\n    wobble: 3\n", 6, "unknown field 'wobble'" },
        { "layers:\n  - wave: sine\n    freq: 440\n    duration: loud\n", 4, "layers[0].duration: expected a number" },
        { "layers:\n  - wave: kazoo\n    freq: 440\n    duration: 0.1\n", 2, "unknown wave 'kazoo'" },
        { "layers:\n  - wave: sine\n    duration: 0.1\n", 2, "a tone needs a pitch" },
        { "layers:\n  - wave: sine\n    note: H4\n    duration: 0.1\n", 3, "'H4' is not a note name" },
        { "gain: 3\nlayers:\n  - { wave: noise, duration: 0.1 }\n", 1, "gain: 3 is outside 0.001..1" },
        { "loop: true\nlayers:\n  - { wave: noise, duration: 0.1 }\n", 1, "a looping sound names its length" },
        { "tempo: 120\nsequences:\n  - wave: sine\n    step: 1\n    notes: \"A4 Q9 -\"\n", 5, "'Q9' is not a note" },
        { "sequences:\n  - wave: sine\n    notes: \"A4 C5\"\n", 2, "says how long each step is" },
        { "layers:\n  - wave: noise\n    duration: 0.1\n    repeat: 3\n", 2, "layers[0].every: a repeat says how far apart" },
        { "layers:\n  - wave: sine\n    freq: 440\n    duration: 0.1\n    envelope: { attack: 0.01, expDecay: 0.1, sustain: 0.5 }\n", 5, "either decay and sustain or expDecay" },
        { "layers: [ { wave: sine, freq: 440, duration: 0.1 }\n", 2, "not valid YAML" },
        { "gain: 0.5\n", 1, "no layers or sequences" },
        { "layers:\n  - wave: sine\n    freq: 440\n    duration: 0.1\n    vibrato:\n      rate: 5\n", 6, "layers[0].vibrato: a vibrato names its rate" },
    };

    [Theory]
    [MemberData(nameof(BrokenRecipes))]
    public void A_broken_recipe_names_its_file_and_line(string yaml, int line, string message)
    {
        var error = Assert.Throws<ContentException>(() => SoundRecipeParser.Parse(File, yaml));

        Assert.Equal(File, error.File);
        Assert.Equal(line, error.Line);
        Assert.Contains(message, error.Detail, StringComparison.Ordinal);
    }

    [Fact]
    public void Every_problem_of_a_file_is_reported_not_just_the_first()
    {
        const string yaml = """
            gain: 2
            layers:
              - wave: sine
                freq: 440
                duration: -1
              - wave: triangle
                note: Z1
                duration: 0.1
            """;
        var errors = new List<ContentError>();

        var clip = SoundRecipeParser.TryParse(File, yaml, errors);

        Assert.Null(clip);
        // The lines are sorted first, so the test does not depend on the order in which the
        // problems are found.
        Assert.Equal([1, 5, 7], errors.Select(e => e.Line).Order());
        Assert.All(errors, e => Assert.Equal(File, e.File));
    }

    /// <summary>
    /// A semitone is a factor of 2^(1/12) counted from A4 = 440 Hz, so C4, nine below, is 440 *
    /// 2^(-9/12) = 261.626. Octave numbers change at C, which puts B0 just above A0 and far below
    /// B1.
    /// </summary>
    [Theory]
    [InlineData("A4", 440.0)]
    [InlineData("A3", 220.0)]
    [InlineData("C4", 261.626)]
    [InlineData("C#5", 554.365)]
    [InlineData("Eb3", 155.563)]
    [InlineData("B0", 30.868)]
    public void Note_names_give_equal_tempered_pitches(string note, double hz)
    {
        Assert.True(NoteNames.TryParse(note, out var frequency));
        Assert.Equal(hz, frequency, 0.01);
    }

    [Fact]
    public void A_pattern_at_a_tempo_places_notes_on_the_beat_and_holds_them_for_their_steps()
    {
        const string yaml = """
            tempo: 120
            sequences:
              - wave: square
                start: 1
                step: 1
                notes: "A4 - C5:2 x"
                freq: 110
            """;

        var recipe = SoundRecipeParser.ParseRecipe(File, yaml, new List<ContentError>())!;

        // At 120 beats a minute a beat is half a second.
        Assert.Equal([0.5, 1.5, 2.5], recipe.Layers.Select(l => l.Start));
        // The pattern begins at beat 1, or 0.5 s. The rest adds no layer but takes a step, so C5
        // starts at beat 3 (1.5 s), and its ":2" holds it for 1 s. The x then falls on beat 5 (2.5
        // s) and sounds at the sequence's own freq, 110.
        Assert.Equal([0.5, 1.0, 0.5], recipe.Layers.Select(l => l.Duration));
        Assert.Equal([440, 523.25, 110], recipe.Layers.Select(l => Math.Round(l.Frequency, 2)));
    }

    /// <summary>
    /// Pitch moves by equal ratios, not equal hertz. Halfway from 400 to 200 it is 400 * 0.7071 =
    /// 283 Hz, and a straight line's 300 would fall outside the 5% allowed. A vibrato 12 semitones
    /// deep at 1 Hz is an octave up at a quarter second and an octave down at three quarters.
    /// </summary>
    [Theory]
    [InlineData("glide: 12", 0.05, 400 * 1.0353)]
    [InlineData("glide: 12", 0.5, 400 * 1.4142)]
    [InlineData("glide: 12", 0.95, 400 * 1.9319)]
    [InlineData("slideTo: 200", 0.5, 400 * 0.7071)]
    [InlineData("vibrato: { rate: 1, depth: 12 }", 0.25, 800)]
    [InlineData("vibrato: { rate: 1, depth: 12 }", 0.5, 400)]
    [InlineData("vibrato: { rate: 1, depth: 12 }", 0.75, 200)]
    public void Glides_and_vibrato_move_the_pitch_in_musical_steps(string bend, double seconds, double hz)
    {
        var yaml = $"gain: 0.5\nlayers:\n  - {{ wave: sine, freq: 400, duration: 1, {bend}, envelope: {{ attack: 0, release: 0.01 }} }}\n";

        var clip = SoundRecipeParser.Parse(File, yaml);

        Assert.InRange(FrequencyAround(clip, seconds), hz * 0.95, hz * 1.05);
        // The recipe's gain sets the peak of the finished clip.
        Assert.Equal(0.5f, clip.Peak(), 3);
    }

    [Theory]
    [InlineData("lowPass: 500", false)]
    [InlineData("highPass: 5000", true)]
    public void Filters_keep_noise_on_their_side_of_the_cutoff(string filter, bool brighter)
    {
        var plain = SoundRecipeParser.Parse(File, "seed: 7\nlayers:\n  - { wave: noise, duration: 0.5 }\n");
        // Both recipes use the same seed and length, so the filter is the only difference between
        // them and their crossing counts can be compared directly.
        var filtered = SoundRecipeParser.Parse(File, $"seed: 7\nlayers:\n  - {{ wave: noise, duration: 0.5, {filter} }}\n");

        // Zero crossings rise with the noise's brightness.
        Assert.Equal(brighter, Crossings(filtered) > Crossings(plain));
    }

    [Fact]
    public void A_ring_partial_sounds_on_after_its_strike_at_its_own_pitch()
    {
        const string yaml = """
            layers:
              - wave: noise
                duration: 0.01
                envelope: { attack: 0.001, expDecay: 0.003, release: 0.005 }
                ring: { freq: 2000, volume: 0.5, decay: 0.05 }
            """;

        var clip = SoundRecipeParser.Parse(File, yaml);

        // The strike lasts only 0.01 s; the ring, with its decay of 0.05, stretches the clip to
        // about 0.35 s.
        Assert.InRange(clip.Length, 0.34, 0.36);
        // By 0.1 s the noise is long over, so the crossings counted here belong to the ring.
        Assert.InRange(FrequencyAround(clip, 0.1), 1950, 2050);
    }

    /// <summary>
    /// Counts rising zero crossings, one per cycle, in a 40 ms window centred on the given time,
    /// then divides by the window: 16 crossings mean 400 Hz. The time must lie at least 20 ms
    /// inside the clip at both ends, or the loop would index outside its samples.
    /// </summary>
    private static double FrequencyAround(AudioClip clip, double seconds)
    {
        const double window = 0.04;
        var from = (int)((seconds - (window / 2)) * clip.SampleRate);
        var to = (int)((seconds + (window / 2)) * clip.SampleRate);
        var crossings = 0;
        for (var i = from + 1; i < to; i++)
        {
            if (clip.Samples[i - 1] < 0 && clip.Samples[i] >= 0)
            {
                crossings++;
            }
        }

        return crossings / window;
    }

    /// <summary>
    /// Counts sign changes in both directions, with zero taken as positive. The total grows with
    /// the clip's length, so only clips of equal length compare.
    /// </summary>
    private static int Crossings(AudioClip clip)
    {
        var count = 0;
        for (var i = 1; i < clip.Samples.Length; i++)
        {
            if ((clip.Samples[i - 1] < 0) != (clip.Samples[i] < 0))
            {
                count++;
            }
        }

        return count;
    }
}
