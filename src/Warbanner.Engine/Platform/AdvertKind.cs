namespace Warbanner.Engine.Platform;

/// <summary>Which advert the overlay shows.</summary>
public enum AdvertKind
{
    None,
    RewardedBreak,
    Interstitial,
}
