/*
 * Checks how feedback YAML turns into steps, and how mistakes in it are reported. Two tests read
 * shipped files, so changing the values they name in that content means changing the expectations
 * here. The others feed small inline texts to Parse, which throws on a mistake, or to TryParse,
 * which returns null and adds the errors to the caller's list.
 */
using System.Numerics;
using Warbanner.Engine.Content;
using Warbanner.Engine.Effects;
using static Warbanner.Engine.Tests.Effects.EffectsKit;

namespace Warbanner.Engine.Tests.Effects;

public class FeedbackAssetParserTests
{
    [Fact]
    public void The_shipped_hit_sparks_read_their_burst_and_flash()
    {
        var asset = Shipped("hit-sparks");

        Assert.Equal("feedbacks/hit-sparks", asset.Name);
        Assert.Equal([FeedbackStepKind.Particles, FeedbackStepKind.Flash], asset.Steps.Select(s => s.kind));
        var sparks = asset.Steps[0].particles!;
        // FeedbackPlayerTests works out its spark counts from these same numbers, so a change to
        // the shipped file touches both places.
        Assert.Equal((6, 0.4f, 24, -9.81f), (sparks.count, sparks.countPerIntensity, sparks.maxCount, sparks.gravity));
        Assert.Equal(new Vector3(0f, 1.1f, 0f), sparks.offset);
        // Colours are written as hex bytes and read as fractions of 255, so E0 becomes 224 / 255,
        // about 0.878.
        Assert.Equal(new Vector4(1f, 0xE0 / 255f, 0x8A / 255f, 1f), sparks.startColor);
        Assert.Equal(new Vector4(1f, 0x7A / 255f, 0x1A / 255f, 0f), sparks.endColor);
        Assert.Equal((0.08f, Vector4.One), (asset.Steps[1].flashDuration, asset.Steps[1].flashColor));
    }

    [Fact]
    public void The_shipped_gold_delivery_holds_a_floating_text_and_a_delayed_sound_reads_its_delay()
    {
        var asset = Shipped("gold-delivery");

        // Single also fails when the asset holds a second floating text.
        var text = asset.Steps.Single(s => s.kind == FeedbackStepKind.FloatingText).text!;
        Assert.Equal(("+0", 1.2f, 1.2f, 0.4f), (text.text, text.riseSpeed, text.lifetime, text.fade));

        // The delay is read from inline text, so this half does not depend on the shipped file.
        var delayed = FeedbackAssetParser.Parse("content/feedbacks/late.yaml", "steps:\n  - { delay: 0.05, sound: coin-jingle, volume: 0.5 }\n");
        Assert.Equal((0.05f, "coin-jingle", 0.5f), (delayed.Steps[0].delay, delayed.Steps[0].sound, delayed.Steps[0].volume));
    }

    [Theory]
    [InlineData("steps:\n  - { sound: clang, flash: { duration: 1 } }", 2, "not both")]
    [InlineData("steps:\n  - { delay: 1 }", 2, "needs one of")]
    [InlineData("steps:\n  - particles: { count: many }", 2, "whole number")]
    [InlineData("steps:\n  - particles:\n      lifetime: 1\n      colour: \"#FFFFFF\"", 4, "unknown field 'colour'")]
    [InlineData("steps:\n  - particles: { startColor: \"#FFF\" }", 2, "must be a colour")]
    [InlineData("steps:\n  - particles: { direction: [0, 1] }", 2, "three numbers")]
    [InlineData("steps:\n  - { delay: -0.5, sound: clang }", 2, "at least 0")]
    [InlineData("steps:\n  - { flash: { duration: 0.1 }, volume: 2 }", 2, "only a sound step")]
    [InlineData("steps:\n  - text: { text: \"+1\", lifetime: 0 }", 2, "at least 0.001")]
    [InlineData("steps:\n  - sound: \"\"", 2, "non-empty text")]
    [InlineData("sequence: []", 1, "unknown field 'sequence'")]
    [InlineData("steps: { sound: clang }", 1, "needs 'steps'")]
    public void A_mistake_is_reported_with_its_line(string yaml, int line, string fragment)
    {
        var error = Assert.Throws<ContentException>(() => FeedbackAssetParser.Parse("feedbacks/broken.yaml", yaml));

        // The file is reported just as it was passed in, while the fragment need only occur
        // somewhere in the detail, which leaves the rest of the wording free.
        Assert.Equal(("feedbacks/broken.yaml", line), (error.File, error.Line));
        Assert.Contains(fragment, error.Detail, StringComparison.Ordinal);
    }

    [Fact]
    public void Every_mistake_of_a_file_is_collected()
    {
        var errors = new List<ContentError>();

        Assert.Null(FeedbackAssetParser.TryParse("feedbacks/broken.yaml", "steps:\n  - { sound: clang, volume: loud }\n  - { flash: [1] }\n  - { text: { speed: 2 } }", errors));

        // Three bad steps give exactly three errors in file order, so reading must go on after a
        // failed step and report one mistake for each of these lines.
        Assert.Equal([2, 3, 4], errors.Select(e => e.Line));
    }
}
