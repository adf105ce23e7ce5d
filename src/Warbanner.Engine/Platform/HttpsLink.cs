namespace Warbanner.Engine.Platform;

/// <summary>
/// The one kind of link the game opens: an absolute https address with a host and no user, of a sane length, in
/// one piece and written only with the plain characters of a web address. The opener is started without a shell,
/// but xdg-open and the browsers behind it are scripts and programs of their own: characters a shell reads as
/// commands or quotes (<c>$ ` ; | ' " ( ) &lt; &gt; \</c> and the like) have no place in the game's links and
/// are refused rather than trusted to every launcher on the way. The query's <c>&amp;</c> and <c>=</c> stay.
/// </summary>
public static class HttpsLink
{
    /// <summary>Longer addresses are refused: browsers cut them anyway, and the game's own are short.</summary>
    public const int MaxLength = 2048;

    private const string PlainPunctuation = "-._~:/?#[]@=&+,%";

    /// <summary>True with the normalised address when <paramref name="link"/> may be opened; else the reason.</summary>
    public static bool TryAccept(string? link, out string address, out string reason)
    {
        address = "";
        if (string.IsNullOrWhiteSpace(link))
        {
            reason = "the link is empty";
            return false;
        }

        if (link.Length > MaxLength)
        {
            reason = $"the link is longer than {MaxLength} characters";
            return false;
        }

        foreach (var c in link)
        {
            if (char.IsWhiteSpace(c) || char.IsControl(c))
            {
                reason = "the link holds a blank or a control character";
                return false;
            }

            if (!char.IsAsciiLetterOrDigit(c) && !PlainPunctuation.Contains(c, StringComparison.Ordinal))
            {
                reason = $"the link holds '{c}', which has no place in a web address the game opens";
                return false;
            }
        }

        if (!Uri.TryCreate(link, UriKind.Absolute, out var uri))
        {
            reason = "the link is not an absolute address";
            return false;
        }

        if (uri.Scheme != Uri.UriSchemeHttps)
        {
            reason = $"only https links are opened, not {uri.Scheme}:";
            return false;
        }

        if (uri.Host.Length == 0 || uri.UserInfo.Length > 0)
        {
            reason = "the link must name a host and no user";
            return false;
        }

        address = uri.AbsoluteUri;
        reason = "";
        return true;
    }
}
