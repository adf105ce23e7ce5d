/*
 * Joins the runs' texts into one index space, cuts that into lines, then turns each line back into
 * pieces that point into single runs. Layout is the entry point: it resets the state, fills
 * runStarts, and calls BreakLines before PlaceLines, because vertical placement needs the final
 * line count. Widths come from IGlyphMetrics as shares of the font size. UiPainter calls Layout
 * for a label and reads Pieces before laying out the next one, since the lists are reused.
 */
using Warbanner.Engine.UI;

namespace Warbanner.Desktop.Interface;

/// <summary>
/// Lays a label's coloured runs out in its rectangle: lines broken at spaces when the label wraps (a word
/// longer than the line is cut), explicit line breaks kept, each line placed by the alignment. Its lists
/// are kept from label to label, so laying out the HUD every frame allocates nothing.
/// </summary>
public sealed class TextLayout
{
    /// <summary>Line spacing as a share of the font size.</summary>
    public const float LineSpacing = 1.2f;

    private readonly List<Line> lines = new();
    private readonly List<TextPiece> pieces = new();
    /// <summary>
    /// Index in the joined text where each run begins, plus one closing entry holding the total
    /// length; 64 entries therefore serve at most 63 runs.
    /// </summary>
    private readonly int[] runStarts = new int[64];

    /// <summary>
    /// The live list, not a copy: the next Layout call clears and refills it.
    /// </summary>
    public IReadOnlyList<TextPiece> Pieces => pieces;

    public int LineCount => lines.Count;

    /// <summary>The width of the widest line, in pixels.</summary>
    public float Width { get; private set; }

    /// <summary>
    /// The last line counts only its font size, without the spacing below it: two lines at size 20
    /// give 1 * 1.2 * 20 + 20 = 44.
    /// </summary>
    public float Height => lines.Count == 0 ? 0f : ((lines.Count - 1) * LineSpacing * FontSize) + FontSize;

    public float FontSize { get; private set; }

    /// <summary>Places <paramref name="runs"/> in <paramref name="rect"/> (Y down) and fills <see cref="Pieces"/>.</summary>
    public void Layout(IReadOnlyList<TextRun> runs, float fontSize, RectF rect, TextAlignment alignment, bool wrap, IGlyphMetrics metrics)
    {
        lines.Clear();
        pieces.Clear();
        Width = 0f;
        FontSize = fontSize;
        // Runs past the 63rd are left out, which keeps room for the closing entry.
        var runCount = Math.Min(runs.Count, runStarts.Length - 1);
        var total = 0;
        for (var r = 0; r < runCount; r++)
        {
            runStarts[r] = total;
            total += runs[r].Text.Length;
        }

        runStarts[runCount] = total;
        // An infinite width makes the overflow test fail every time, so without wrapping only '\n'
        // ends a line.
        BreakLines(runs, runCount, total, fontSize, wrap ? rect.Width : float.PositiveInfinity, metrics);
        PlaceLines(runs, runCount, rect, alignment, metrics);
    }

    /// <summary>
    /// Greedy breaking. With 5-pixel letters and spaces and a width of 20, "aa bb" overflows at the
    /// second b (25 &gt; 20), so the line ends at the space with width 10 and scanning resumes at
    /// the first b.
    /// </summary>
    private void BreakLines(IReadOnlyList<TextRun> runs, int runCount, int total, float fontSize, float maxWidth, IGlyphMetrics metrics)
    {
        var lineStart = 0;
        var width = 0f;
        var breakAt = -1;
        var widthAtBreak = 0f;
        var i = 0;
        while (i < total)
        {
            var c = CharAt(runs, runCount, i);
            if (c == '\n')
            {
                EndLine(lineStart, i, width);
                lineStart = i + 1;
                width = 0f;
                breakAt = -1;
                i++;
                continue;
            }

            // A surrogate pair is measured whole at its high half, so the low half adds nothing.
            var advance = char.IsLowSurrogate(c) ? 0f : metrics.Advance(CodepointAt(runs, runCount, i, total)) * fontSize;
            // A space never starts a new line itself; it may hang past the edge and is remembered
            // with the width before it.
            if (c == ' ')
            {
                breakAt = i;
                widthAtBreak = width;
            }
            else if (width + advance > maxWidth && i > lineStart)
            {
                if (breakAt > lineStart)
                {
                    EndLine(lineStart, breakAt, widthAtBreak);
                    lineStart = breakAt + 1;
                    // Steps back to the word's first letter so that its width is measured again on
                    // the new line.
                    i = lineStart;
                }
                else
                {
                    EndLine(lineStart, i, width);
                    lineStart = i;
                }

                width = 0f;
                breakAt = -1;
                continue;
            }

            width += advance;
            i++;
        }

        // Runs even for empty text, which yields one empty line, as does a closing '\n'.
        EndLine(lineStart, total, TrimmedWidth(runs, runCount, lineStart, total, width, fontSize, metrics));
    }

    private void EndLine(int start, int end, float width)
    {
        lines.Add(new Line(start, end, width));
        Width = MathF.Max(Width, width);
    }

    /// <summary>Trailing spaces of the last line do not count when it is centred or right-aligned.</summary>
    private float TrimmedWidth(IReadOnlyList<TextRun> runs, int runCount, int start, int end, float width, float fontSize, IGlyphMetrics metrics)
    {
        for (var i = end - 1; i >= start && CharAt(runs, runCount, i) == ' '; i--)
        {
            width -= metrics.Advance(' ') * fontSize;
        }

        return MathF.Max(0f, width);
    }

    private void PlaceLines(IReadOnlyList<TextRun> runs, int runCount, RectF rect, TextAlignment alignment, IGlyphMetrics metrics)
    {
        var step = LineSpacing * FontSize;
        // The alignment value is read as row * 3 + column: 5 is the middle row, right column. Text
        // taller than the rectangle overflows it evenly when centred.
        var y = (int)alignment switch
        {
            <= 2 => rect.Y,
            <= 5 => rect.Y + ((rect.Height - Height) * 0.5f),
            _ => rect.YMax - Height,
        };
        var column = (int)alignment % 3;
        for (var l = 0; l < lines.Count; l++)
        {
            var line = lines[l];
            var x = column switch
            {
                0 => rect.X,
                1 => rect.X + ((rect.Width - line.Width) * 0.5f),
                _ => rect.XMax - line.Width,
            };
            AddPieces(runs, runCount, line, x, y + (l * step), metrics);
        }
    }

    private void AddPieces(IReadOnlyList<TextRun> runs, int runCount, Line line, float x, float y, IGlyphMetrics metrics)
    {
        for (var r = 0; r < runCount; r++)
        {
            var from = Math.Max(line.Start, runStarts[r]);
            var to = Math.Min(line.End, runStarts[r + 1]);
            if (to <= from)
            {
                continue;
            }

            pieces.Add(new TextPiece(r, from - runStarts[r], to - from, x, y));
            var text = runs[r].Text;
            for (var i = from - runStarts[r]; i < to - runStarts[r]; i++)
            {
                if (!char.IsLowSurrogate(text[i]))
                {
                    x += metrics.Advance(Codepoint(text, i)) * FontSize;
                }
            }
        }
    }

    private char CharAt(IReadOnlyList<TextRun> runs, int runCount, int index)
    {
        for (var r = 0; r < runCount; r++)
        {
            // Empty runs are passed over, as their start equals the next run's start.
            if (index < runStarts[r + 1])
            {
                return runs[r].Text[index - runStarts[r]];
            }
        }

        return ' ';
    }

    /// <summary>
    /// Works on the joined text, so it also joins a pair whose halves lie in neighbouring runs.
    /// </summary>
    private int CodepointAt(IReadOnlyList<TextRun> runs, int runCount, int index, int total)
    {
        var c = CharAt(runs, runCount, index);
        if (char.IsHighSurrogate(c) && index + 1 < total)
        {
            var low = CharAt(runs, runCount, index + 1);
            if (char.IsLowSurrogate(low))
            {
                return char.ConvertToUtf32(c, low);
            }
        }

        return c;
    }

    /// <summary>The letter at <paramref name="index"/>, joining a surrogate pair.</summary>
    public static int Codepoint(string text, int index)
    {
        var c = text[index];
        return char.IsHighSurrogate(c) && index + 1 < text.Length && char.IsLowSurrogate(text[index + 1])
            ? char.ConvertToUtf32(c, text[index + 1])
            : c;
    }

    private readonly record struct Line(int Start, int End, float Width);
}
