namespace Warbanner.Engine.Tweens;

/// <summary>Finds the markup tags of a label's rich text (<c>&lt;b&gt;</c>, <c>&lt;color=#ff0000&gt;</c>, <c>&lt;/color&gt;</c>).</summary>
internal static class RichText
{
    /// <summary>
    /// The index of the '&gt;' closing a tag that opens at <paramref name="start"/>, or -1 when the '&lt;' there is
    /// plain text ("3 &lt; 4"): a tag name starts with a letter or '#' and the tag stays on one line.
    /// </summary>
    public static int TagEnd(string text, int start)
    {
        if (text[start] != '<')
        {
            return -1;
        }

        var i = start + 1;
        if (i < text.Length && text[i] == '/')
        {
            i++;
        }

        if (i >= text.Length || !(char.IsAsciiLetter(text[i]) || text[i] == '#'))
        {
            return -1;
        }

        for (; i < text.Length; i++)
        {
            var c = text[i];
            if (c == '>')
            {
                return i;
            }

            if (c == '<' || c == '\n')
            {
                return -1;
            }
        }

        return -1;
    }

    /// <summary>Marks which characters belong to tags; returns the number of characters a reader sees.</summary>
    public static int MarkTags(string text, bool[] isTag)
    {
        var visible = 0;
        for (var i = 0; i < text.Length; i++)
        {
            var end = TagEnd(text, i);
            if (end < 0)
            {
                visible++;
                continue;
            }

            for (var j = i; j <= end; j++)
            {
                isTag[j] = true;
            }

            i = end;
        }

        return visible;
    }
}
