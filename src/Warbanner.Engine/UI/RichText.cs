/*
 * Scans a label's text once, left to right, gathering plain characters in a buffer and cutting a
 * run whenever a recognised tag changes the colour. Parse drives the scan and asks the tag readers
 * in turn whether the bracketed text is a colour opening, a colour closing or a style tag. Text
 * that none of them accepts stays in the output. Strip runs the same scan and joins the pieces, so
 * both agree on what counts as a tag.
 */
namespace Warbanner.Engine.UI;

/// <summary>
/// Splits a label's text into runs of one colour. Colour tags nest: &lt;color=#RRGGBB&gt; (or #RRGGBBAA, or a
/// few plain names) starts a colour, &lt;/color&gt; returns to the one before. Bold, italic and size tags are
/// taken out; any other text in angle brackets is kept as written.
/// </summary>
public static class RichText
{
    private const int MaxDepth = 16;

    /// <summary>
    /// Replaces the contents of the caller's list, so null or empty text leaves it empty. For
    /// example, "a&lt;color=red&gt;b&lt;/color&gt;c" gives "a" in the base colour, "b" in red and
    /// "c" in the base colour again.
    /// </summary>
    public static void Parse(string text, Colour baseColour, List<TextRun> runs)
    {
        runs.Clear();
        if (string.IsNullOrEmpty(text))
        {
            return;
        }

        Span<Colour> stack = stackalloc Colour[MaxDepth];
        var depth = 0;
        var current = baseColour;
        var pending = new System.Text.StringBuilder();
        var i = 0;
        while (i < text.Length)
        {
            if (text[i] == '<')
            {
                var close = text.IndexOf('>', i + 1);
                // IndexOf gives -1 when no '>' follows, so a lone '<' falls through and is kept as
                // text.
                if (close > i)
                {
                    var tag = text.AsSpan(i + 1, close - i - 1);
                    if (TryReadColourTag(tag, current, out var opened))
                    {
                        // Pending text belongs to the old colour and must be flushed before
                        // current changes; an equal colour needs no cut, so the run carries on.
                        if (opened != current)
                        {
                            Flush(pending, current, runs);
                        }

                        // Keeps writes inside the fixed stack buffer however deeply the text nests
                        // its tags.
                        if (depth < MaxDepth)
                        {
                            stack[depth++] = current;
                        }

                        current = opened;
                        i = close + 1;
                        continue;
                    }

                    if (tag.Equals("/color", StringComparison.OrdinalIgnoreCase))
                    {
                        // A closing tag with nothing on the stack falls back to the base colour.
                        var previous = depth > 0 ? stack[--depth] : baseColour;
                        if (previous != current)
                        {
                            Flush(pending, current, runs);
                        }

                        current = previous;
                        i = close + 1;
                        continue;
                    }

                    if (IsStyleTag(tag))
                    {
                        i = close + 1;
                        continue;
                    }
                }
            }

            // Only one character is taken, so a tag starting later inside the same brackets is
            // still found: "<<b>x" becomes "<x".
            pending.Append(text[i]);
            i++;
        }

        Flush(pending, current, runs);
    }

    /// <summary>The text without its tags, as a reader sees it.</summary>
    public static string Strip(string text)
    {
        var runs = new List<TextRun>();
        Parse(text, Colour.White, runs);
        return runs.Count == 1 ? runs[0].Text : string.Concat(runs.Select(static r => r.Text));
    }

    /// <summary>
    /// Skips an empty buffer, so adjacent tags produce no empty runs, and clears it afterwards so
    /// the next run starts fresh.
    /// </summary>
    private static void Flush(System.Text.StringBuilder pending, Colour colour, List<TextRun> runs)
    {
        if (pending.Length == 0)
        {
            return;
        }

        runs.Add(new TextRun(pending.ToString(), colour));
        pending.Clear();
    }

    private static bool TryReadColourTag(ReadOnlySpan<char> tag, Colour current, out Colour colour)
    {
        colour = current;
        const string prefix = "color=";
        if (!tag.StartsWith(prefix, StringComparison.OrdinalIgnoreCase))
        {
            return false;
        }

        // Spaces go first, then double quotes, so color="red" reads as red.
        var value = tag[prefix.Length..].Trim().Trim('"');
        if (value.Length > 0 && value[0] == '#')
        {
            return Colour.TryParseHex(value[1..], out colour);
        }

        return TryNamedColour(value, out colour);
    }

    private static bool TryNamedColour(ReadOnlySpan<char> name, out Colour colour)
    {
        colour = name switch
        {
            _ when name.Equals("white", StringComparison.OrdinalIgnoreCase) => Colour.White,
            _ when name.Equals("black", StringComparison.OrdinalIgnoreCase) => Colour.Black,
            _ when name.Equals("red", StringComparison.OrdinalIgnoreCase) => new Colour(1f, 0f, 0f),
            _ when name.Equals("green", StringComparison.OrdinalIgnoreCase) => new Colour(0f, 0.5f, 0f),
            _ when name.Equals("blue", StringComparison.OrdinalIgnoreCase) => new Colour(0f, 0f, 1f),
            _ when name.Equals("yellow", StringComparison.OrdinalIgnoreCase) => new Colour(1f, 0.92f, 0.016f),
            _ when name.Equals("orange", StringComparison.OrdinalIgnoreCase) => new Colour(1f, 0.65f, 0f),
            _ when name.Equals("grey", StringComparison.OrdinalIgnoreCase) || name.Equals("gray", StringComparison.OrdinalIgnoreCase) => new Colour(0.5f, 0.5f, 0.5f),
            _ => Colour.Clear,
        };
        // Clear doubles as the mark for an unknown name, which makes the caller keep the tag as
        // visible text.
        return colour != Colour.Clear;
    }

    private static bool IsStyleTag(ReadOnlySpan<char> tag) =>
        tag.Equals("b", StringComparison.OrdinalIgnoreCase) || tag.Equals("/b", StringComparison.OrdinalIgnoreCase)
        || tag.Equals("i", StringComparison.OrdinalIgnoreCase) || tag.Equals("/i", StringComparison.OrdinalIgnoreCase)
        || tag.Equals("/size", StringComparison.OrdinalIgnoreCase) || tag.StartsWith("size=", StringComparison.OrdinalIgnoreCase);
}
