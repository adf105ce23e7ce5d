namespace Warbanner.Engine.Platform;

/// <summary>
/// One look at the advert overlay. <see cref="SecondsLeft"/> is the countdown of a rewarded break, or for an
/// interstitial the wait before it may be closed; 0 when nothing is counting.
/// </summary>
public readonly record struct AdvertScreen(AdvertKind Kind, float SecondsLeft, bool CanClose, string Title, string Body, string Picture)
{
    public static readonly AdvertScreen Hidden = new(AdvertKind.None, 0f, false, "", "", "");

    public bool IsShowing => Kind != AdvertKind.None;
}
