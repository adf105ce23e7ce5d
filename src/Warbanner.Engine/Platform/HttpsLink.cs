namespace Warbanner.Engine.Platform;

/// <summary>
/// The one kind of link the game opens: an absolute https address with a host, in one piece (no blanks or
/// control characters that a browser or a launcher might read as something else).
/// </summary>
public static class HttpsLink
{
    /// <summary>True with the normalised address when <paramref name="link"/> may be opened; else the reason.</summary>
    public static bool TryAccept(string? link, out string address, out string reason)
    {
        address = "";
        if (string.IsNullOrWhiteSpace(link))
        {
            reason = "the link is empty";
            return false;
        }

        foreach (var c in link)
        {
            if (char.IsWhiteSpace(c) || char.IsControl(c))
            {
                reason = "the link holds a blank or a control character";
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
