/*
 * Checks where TextLayout puts text: alignment, wrapping, colour runs and reuse of one layout
 * object. EvenLetters stands for a font in which letters have one width, so the expected positions
 * can be worked out by hand. At size 20 a letter is 10 px wide, and a piece names its run and a
 * start and length within that run's text. Calling Layout again on the same object replaces the
 * earlier pieces.
 */
using Warbanner.Desktop.Interface;
using Warbanner.Engine.UI;

namespace Warbanner.Game.Tests.Desktop;

[Collection(MeasuredAlone.Name)]
public class TextLayoutTests
{
    /// <summary>Every letter is half as wide as it is tall: a 20 px letter is 10 px wide.</summary>
    private sealed class EvenLetters : IGlyphMetrics
    {
        /// <summary>
        /// The advance is a share of the letter size, so 0.5 at size 20 gives 10 px.
        /// </summary>
        public float Advance(int codepoint) => 0.5f;
    }

    private static readonly EvenLetters Metrics = new();
    private static readonly Colour Gold = Colour.FromBytes(0xE8, 0xB9, 0x23);
    private static readonly Colour Red = Colour.FromBytes(0xC8, 0x41, 0x3B);

    private static TextRun[] One(string text) => [new TextRun(text, Colour.White)];

    /// <summary>
    /// The box is 50 px wider and 30 px taller than the text. Centring therefore adds 25 to the
    /// left edge at 100 and right alignment adds 50; middle adds 15 to the top at 50 and lower adds
    /// 30.
    /// </summary>
    [Theory]
    [InlineData(TextAlignment.UpperLeft, 100f, 50f)]
    [InlineData(TextAlignment.UpperCenter, 125f, 50f)]
    [InlineData(TextAlignment.UpperRight, 150f, 50f)]
    [InlineData(TextAlignment.MiddleLeft, 100f, 65f)]
    [InlineData(TextAlignment.MiddleCenter, 125f, 65f)]
    [InlineData(TextAlignment.LowerRight, 150f, 80f)]
    [InlineData(TextAlignment.LowerCenter, 125f, 80f)]
    public void A_line_sits_where_its_alignment_puts_it(TextAlignment alignment, float x, float y)
    {
        // "Gold!" is 5 letters of 10 px: 50 px wide, 20 px tall, in a 100 x 50 box at (100, 50).
        var layout = new TextLayout();
        layout.Layout(One("Gold!"), 20f, new RectF(100f, 50f, 100f, 50f), alignment, true, Metrics);

        var piece = Assert.Single(layout.Pieces);
        Assert.Equal(x, piece.X, 3);
        Assert.Equal(y, piece.Y, 3);
        Assert.Equal(50f, layout.Width, 3);
    }

    /// <summary>
    /// At 90 px nine letters fit, so "the enemy" just fills a line while "Attack the", with ten,
    /// does not; at 100 px it does. In "a  b" only the last space is dropped at the break, and the
    /// one before it stays in the piece.
    /// </summary>
    [Theory]
    [InlineData("Attack the enemy castle", 90f, new[] { "Attack", "the enemy", "castle" })]
    [InlineData("Attack the enemy castle", 100f, new[] { "Attack the", "enemy", "castle" })]
    [InlineData("Attack the enemy castle", 1000f, new[] { "Attack the enemy castle" })]
    [InlineData("Supercalifragilistic", 100f, new[] { "Supercalif", "ragilistic" })]
    [InlineData("Gold\nTime", 1000f, new[] { "Gold", "Time" })]
    [InlineData("a  b", 30f, new[] { "a ", "b" })]
    public void Wrapping_breaks_at_spaces_and_cuts_words_longer_than_the_line(string text, float width, string[] expected)
    {
        var layout = new TextLayout();
        layout.Layout(One(text), 20f, new RectF(0f, 0f, width, 400f), TextAlignment.UpperLeft, true, Metrics);

        // Pieces carry positions, not strings, so the lines are cut out of the source text here.
        var lines = layout.Pieces.Select(p => text.Substring(p.Start, p.Length)).ToArray();
        Assert.Equal(expected, lines);
        Assert.Equal(expected.Length, layout.LineCount);
        // Lines go down by the line spacing, all starting at the left edge.
        for (var i = 0; i < layout.Pieces.Count; i++)
        {
            Assert.Equal(i * TextLayout.LineSpacing * 20f, layout.Pieces[i].Y, 3);
            Assert.Equal(0f, layout.Pieces[i].X, 3);
        }
    }

    [Fact]
    public void Without_wrapping_a_long_line_stays_one_line_and_centres_over_its_box()
    {
        var layout = new TextLayout();
        layout.Layout(One("Enemy castle falls"), 20f, new RectF(0f, 0f, 60f, 20f), TextAlignment.MiddleCenter, false, Metrics);

        var piece = Assert.Single(layout.Pieces);
        Assert.Equal(18, piece.Length);
        // The line is 180 px wide in a 60 px box, so it starts at -60 and sticks out equally on
        // both sides.
        Assert.Equal((60f - 180f) / 2f, piece.X, 3);
    }

    [Fact]
    public void Colour_runs_continue_along_a_line_and_split_where_it_wraps()
    {
        // "+400 " gold, "gold now" red, wrapped at 100 px (10 letters).
        TextRun[] runs = [new("+400 ", Gold), new("gold now", Red)];
        var layout = new TextLayout();
        layout.Layout(runs, 20f, new RectF(0f, 0f, 100f, 100f), TextAlignment.UpperLeft, true, Metrics);

        var pieces = layout.Pieces.Select(p => (p.Run, runs[p.Run].Text.Substring(p.Start, p.Length), p.X, p.Y)).ToArray();
        // "+400 gold" takes nine of the ten letters, so "now" moves down by 24 px. "gold" starts
        // at 50, after the five letters of the first run, whose trailing space counts because text
        // follows it.
        Assert.Equal(
            [(0, "+400 ", 0f, 0f), (1, "gold", 50f, 0f), (1, "now", 0f, 24f)],
            pieces);
    }

    [Fact]
    public void Centred_text_ignores_trailing_spaces_and_an_empty_label_has_no_pieces()
    {
        var layout = new TextLayout();
        layout.Layout(One("Win   "), 20f, new RectF(0f, 0f, 100f, 20f), TextAlignment.MiddleCenter, false, Metrics);
        // "Win" alone is 30 px wide, giving (100 - 30) / 2 = 35; with the three spaces counted it
        // would be 20.
        Assert.Equal(35f, layout.Pieces[0].X, 3);

        layout.Layout(One(string.Empty), 20f, new RectF(0f, 0f, 100f, 20f), TextAlignment.MiddleCenter, true, Metrics);
        Assert.Empty(layout.Pieces);
    }

    [Fact]
    public void Laying_out_the_same_label_again_allocates_nothing()
    {
        TextRun[] runs = [new("Mission 1: ", Gold), new("destroy the enemy castle before the time runs out", Colour.White)];
        var layout = new TextLayout();
        var rect = new RectF(0f, 0f, 300f, 200f);
        // This first call stays outside the count, because it may allocate what later calls reuse.
        layout.Layout(runs, 22f, rect, TextAlignment.UpperCenter, true, Metrics);

        // The counter covers this thread only, so the measured calls must stay on it.
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 100; i++)
        {
            layout.Layout(runs, 22f, rect, TextAlignment.UpperCenter, true, Metrics);
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
