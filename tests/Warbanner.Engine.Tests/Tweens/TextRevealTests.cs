/*
 * These tests record each string that a text tween hands to its setter and check the sequence as a
 * whole. Reveal runs the tween in a fresh world with linear easing, so the share of text typed
 * follows the elapsed time. Tag separates markup from readable letters, which lets the rich text
 * tests check the two apart.
 */
using System.Text.RegularExpressions;
using Warbanner.Engine.Tweens;

namespace Warbanner.Engine.Tests.Tweens;

public partial class TextRevealTests
{
    private const string Objective = "Destroy the <color=#ff3300>enemy <b>castle</b></color> before the night";

    /// <summary>
    /// Matches an opening bracket up to the next closing one with no bracket between. It would also
    /// take "&lt; 4 and 5 &gt;" for a tag, so the test with loose brackets compares raw strings
    /// instead.
    /// </summary>
    [GeneratedRegex("<[^<>]*>")]
    private static partial Regex Tag();

    /// <summary>
    /// The result has one entry per setter call, not per frame, so its length shows how often the
    /// label was written.
    /// </summary>
    private static List<string> Reveal(string text, float duration, bool richText, bool scramble, int frames)
    {
        var world = new TweenWorld();
        var label = world.Create("Region Objective");
        var shown = new List<string>();
        world.Tweens.Text(label, s => shown.Add(s), text, duration, richText, scramble).SetEase(Ease.Linear);
        world.Frames(frames);
        return shown;
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_typed_rich_text_always_carries_its_tags_whole_and_in_order(bool scramble)
    {
        var originalTags = string.Concat(Tag().Matches(Objective).Select(m => m.Value));

        // 70 frames run past the 1 s duration, so the last entry is the finished text.
        var shown = Reveal(Objective, 1f, richText: true, scramble, frames: 70);

        Assert.True(shown.Count > 10);
        foreach (var text in shown)
        {
            Assert.Equal(originalTags, string.Concat(Tag().Matches(text).Select(m => m.Value)));
            var readable = Tag().Replace(text, string.Empty);
            // A bracket left over after whole tags are removed means that a tag was cut in the
            // middle.
            Assert.DoesNotContain('<', readable);
            Assert.DoesNotContain('>', readable);
        }

        Assert.Equal(Objective, shown[^1]);
    }

    [Fact]
    public void Typing_shows_a_growing_prefix_and_sets_the_label_only_when_it_changes()
    {
        var readableGoal = Tag().Replace(Objective, string.Empty);

        var shown = Reveal(Objective, 2f, richText: true, scramble: false, frames: 130);

        // Starts below zero so that an empty first text counts as growth. After that a repeated
        // write of the same length fails.
        var previous = -1;
        foreach (var text in shown)
        {
            var readable = Tag().Replace(text, string.Empty);
            Assert.StartsWith(readable, readableGoal, StringComparison.Ordinal);
            Assert.True(readable.Length > previous, $"'{readable}' did not grow");
            previous = readable.Length;
        }

        Assert.Equal(Objective, shown[^1]);
    }

    [Fact]
    public void Scrambling_fills_the_part_to_come_with_capitals_and_keeps_the_spaces()
    {
        const string goal = "Unit unlocked";

        // 30 frames are half of the 1 s duration, so about 6.5 of the 13 characters should be
        // revealed.
        var shown = Reveal(goal, 1f, richText: true, scramble: true, frames: 30);

        var halfway = shown[^1];
        Assert.Equal(goal.Length, halfway.Length);
        var revealed = 0;
        // The goal is lower case after its first letter, so a scrambled capital there ends the
        // count. The space at index 4 matches either way.
        while (revealed < goal.Length && halfway[revealed] == goal[revealed])
        {
            revealed++;
        }

        Assert.InRange(revealed, 5, 8);
        for (var i = 0; i < goal.Length; i++)
        {
            if (goal[i] == ' ')
            {
                Assert.Equal(' ', halfway[i]);
            }
            else if (i >= 7)
            {
                Assert.InRange(halfway[i], 'A', 'Z');
            }
        }
    }

    [Theory]
    [InlineData("3 < 4 and 5 > 2", true)]
    [InlineData("<b>Mission</b> 12", false)]
    public void Angle_brackets_that_are_not_tags_or_plain_text_are_typed_like_letters(string text, bool richText)
    {
        // The longer text has 17 characters for 60 frames, so no frame has to type two at once.
        // The exact count of writes at the end relies on that.
        var shown = Reveal(text, 1f, richText, scramble: false, frames: 70);

        for (var i = 1; i < shown.Count; i++)
        {
            Assert.StartsWith(shown[i - 1], shown[i], StringComparison.Ordinal);
        }

        // The label is cleared first, then gains one character at a time.
        Assert.Equal(string.Empty, shown[0]);
        Assert.Equal(text, shown[^1]);
        Assert.Equal(text.Length + 1, shown.Count);
    }
}
