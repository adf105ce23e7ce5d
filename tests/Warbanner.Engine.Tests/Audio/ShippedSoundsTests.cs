/*
 * Renders every sound recipe the game ships and checks the resulting samples: length, loudness,
 * endings and loop seams. Load parses a single recipe from the content folder beside the test
 * program, while one test loads the whole folder through SoundLibrary. The Sounds table drives the
 * check of each sound, and another test holds it against the folder, so a new recipe needs a row
 * before the tests pass.
 */
using Warbanner.Engine.Audio;
using Warbanner.Engine.Content;

namespace Warbanner.Engine.Tests.Audio;

public sealed class ShippedSoundsTests
{
    private static readonly string Folder = Path.Combine(AppContext.BaseDirectory, "content", "sounds");

    /// <summary>Every sound the game ships, with the length a player should hear (seconds) and whether it loops.</summary>
    public static TheoryData<string, double, double, bool> Sounds => new()
    {
        { "ui-click", 0.01, 0.06, false },
        { "typewriter-tick", 0.005, 0.04, false },
        { "typing-soft", 0.005, 0.06, false },
        { "typing-bright", 0.005, 0.06, false },
        { "typing-deep", 0.005, 0.06, false },
        { "soft-error", 0.1, 0.4, false },
        { "alert-horn", 0.3, 1.0, false },
        { "deploy", 0.2, 0.6, false },
        { "sword-blow", 0.1, 0.6, false },
        { "spear-blow", 0.1, 0.5, false },
        { "shield-block", 0.1, 0.5, false },
        { "bow-twang", 0.1, 0.4, false },
        { "crossbow-shot", 0.05, 0.3, false },
        { "catapult-release", 0.3, 0.8, false },
        { "catapult-thud", 0.2, 0.8, false },
        { "fireball", 0.3, 0.9, false },
        { "arrow-hit", 0.03, 0.2, false },
        { "unit-death", 0.3, 0.9, false },
        { "castle-hit", 0.2, 0.8, false },
        { "pick-strike", 0.05, 0.3, false },
        { "castle-fall", 1.5, 3.5, false },
        { "coin-jingle", 0.2, 0.6, false },
        { "gem", 0.2, 0.7, false },
        { "cheer", 0.6, 1.6, false },
        { "heal-chime", 0.4, 1.2, false },
        { "holy-shield", 0.4, 1.0, false },
        { "fire-nova", 0.4, 1.0, false },
        { "victory-fanfare", 1.2, 3.5, false },
        { "defeat-phrase", 2, 6.5, false },
        { "battle-music", 8, 16, true },
        { "menu-music", 6, 16, true },
        { "map-music", 6, 16, true },
    };

    [Theory]
    [MemberData(nameof(Sounds))]
    public void Each_shipped_sound_renders_audible_unclipped_and_of_its_length(string name, double minSeconds, double maxSeconds, bool loop)
    {
        var clip = Load(name);

        // The name comes from the path given to the parser, not from the recipe's folder as a
        // whole.
        Assert.Equal("sounds/" + name, clip.Name);
        Assert.Equal(44100, clip.SampleRate);
        Assert.Equal(loop, clip.Loop);
        Assert.InRange(clip.Length, minSeconds, maxSeconds);
        // The lower bound keeps a sound from being too faint, the upper one leaves some room below
        // full scale.
        Assert.InRange(clip.Peak(), 0.2f, 0.95f);
        // A single loud sample would satisfy the peak check, so the average loudness is checked as
        // well.
        Assert.True(Rms(clip.Samples) > 0.01, $"{name} is nearly silent");
        Assert.All(clip.Samples, s => Assert.True(float.IsFinite(s)));
        // Loops are left out because their end runs on into their start; the seam test below looks
        // after them.
        if (!loop)
        {
            // A one-shot must have died away by its end, or it stops with a click.
            Assert.True(Math.Abs(clip.Samples[^1]) < 0.01f, $"{name} ends at {clip.Samples[^1]}");
        }
    }

    [Fact]
    public void The_table_above_covers_every_recipe_in_the_folder()
    {
        // Both lists are sorted the same way, since the folder may be listed in any order. A
        // recipe without a row and a row without a recipe both fail.
        var shipped = Directory.GetFiles(Folder, "*.yaml").Select(Path.GetFileNameWithoutExtension).Order(StringComparer.Ordinal);
        var listed = Sounds.Select(row => (string)row[0]).Order(StringComparer.Ordinal);

        Assert.Equal(listed, shipped);
    }

    [Fact]
    public void The_library_loads_the_folder_without_errors_and_no_effect_is_louder_than_the_music()
    {
        var errors = new List<ContentError>();
        var library = SoundLibrary.Load(Folder, errors);

        Assert.Empty(errors);
        // A sound can be found with or without its folder, and both names must lead to the same
        // clip rather than to two renderings.
        Assert.Same(library.Find("sounds/coin-jingle"), library.Find("coin-jingle"));
        var music = library.Clips.Where(c => c.Loop).ToList();
        // The quietest piece of music sets the ceiling, so an effect that passes is no louder in
        // peak than any of the three.
        var quietestMusicPeak = music.Min(c => c.Peak());
        Assert.Equal(3, music.Count);
        Assert.All(library.Clips.Where(c => !c.Loop), c => Assert.True(c.Peak() <= quietestMusicPeak, $"{c.Name} peaks at {c.Peak()}, above the music's {quietestMusicPeak}"));
    }

    [Theory]
    [InlineData("battle-music")]
    [InlineData("menu-music")]
    [InlineData("map-music")]
    public void A_music_loop_joins_its_end_to_its_start_without_a_jump(string name)
    {
        var samples = Load(name).Samples;

        // The seam should be no bigger a step than the music takes anywhere else.
        var largestStep = 0f;
        for (var i = 1; i < samples.Length; i++)
        {
            largestStep = Math.Max(largestStep, Math.Abs(samples[i] - samples[i - 1]));
        }

        // When the loop comes round, the last sample is followed by the first, so this is the step
        // heard there.
        var seam = Math.Abs(samples[0] - samples[^1]);
        Assert.True(seam <= largestStep, $"seam step {seam} against the largest inner step {largestStep}");
        // Music with one sharp step inside would let a wide seam pass the check above, so there is
        // a fixed limit too.
        Assert.True(seam < 0.05f, $"seam step {seam}");
    }

    [Fact]
    public void A_recipe_renders_the_same_samples_every_time()
    {
        var path = Path.Combine(Folder, "castle-fall.yaml");
        var text = File.ReadAllText(path);

        var first = SoundRecipeParser.Parse(path, text);
        var second = SoundRecipeParser.Parse(path, text);

        // Samples are compared one by one, so any noise in a recipe has to come out the same each
        // time it is rendered.
        Assert.Equal(first.Samples, second.Samples);
    }

    private static AudioClip Load(string name)
    {
        var path = Path.Combine(Folder, name + ".yaml");
        // Passing the path along gives the clip its name, as in 'sounds/gem' for gem.yaml.
        return SoundRecipeParser.Parse(path, File.ReadAllText(path));
    }

    /// <summary>
    /// Root mean square: the samples are squared, averaged and the root taken, so 0.1 and -0.1 give
    /// 0.1. An empty array gives NaN, which fails the caller's comparison.
    /// </summary>
    private static double Rms(float[] samples)
    {
        var sum = 0.0;
        foreach (var s in samples)
        {
            sum += s * s;
        }

        return Math.Sqrt(sum / samples.Length);
    }
}
