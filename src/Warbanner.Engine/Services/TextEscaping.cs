/*
 * Turns text into a one-line form and back. Escape wraps Append, which writes into the caller's
 * builder; TryUnescape undoes it in one pass and reports a malformed escape by returning false
 * with an empty result. The two switches mirror each other, so a new escape must be added to both.
 */
using System.Globalization;
using System.Text;

namespace Warbanner.Engine.Services;

/// <summary>
/// Escapes a string so it fits on one line of a saved file and comes back exactly:
/// backslash, tab, line breaks, other control characters and lone surrogates (which UTF-8
/// cannot carry) are written as \\, \t, \n, \r and \uXXXX.
/// </summary>
internal static class TextEscaping
{
    public static void Append(StringBuilder sb, string text)
    {
        for (var i = 0; i < text.Length; i++)
        {
            var c = text[i];
            switch (c)
            {
                case '\\': sb.Append(@"\\"); break;
                case '\t': sb.Append(@"\t"); break;
                case '\n': sb.Append(@"\n"); break;
                case '\r': sb.Append(@"\r"); break;
                default:
                    // A valid pair is copied whole and ++i steps past its low half, which would
                    // otherwise come up alone in the next round and be escaped.
                    if (char.IsHighSurrogate(c) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
                        sb.Append(c).Append(text[++i]);
                    else if (char.IsControl(c) || char.IsSurrogate(c))
                        sb.Append(@"\u").Append(((int)c).ToString("x4", CultureInfo.InvariantCulture));
                    else
                        sb.Append(c);
                    break;
            }
        }
    }

    public static string Escape(string text)
    {
        var sb = new StringBuilder(text.Length);
        Append(sb, text);
        return sb.ToString();
    }

    public static bool TryUnescape(ReadOnlySpan<char> text, out string result)
    {
        var sb = new StringBuilder(text.Length);
        for (var i = 0; i < text.Length; i++)
        {
            var c = text[i];
            if (c != '\\')
            {
                sb.Append(c);
                continue;
            }
            // Moves on to the character that names the escape; a backslash ending the text has
            // none, so the text is refused.
            if (++i >= text.Length)
            {
                result = "";
                return false;
            }
            switch (text[i])
            {
                case '\\': sb.Append('\\'); break;
                case 't': sb.Append('\t'); break;
                case 'n': sb.Append('\n'); break;
                case 'r': sb.Append('\r'); break;
                case 'u' when i + 4 < text.Length
                    && ushort.TryParse(text.Slice(i + 1, 4), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out var code):
                    sb.Append((char)code);
                    i += 4;
                    break;
                default:
                    result = "";
                    return false;
            }
        }
        result = sb.ToString();
        return true;
    }
}
