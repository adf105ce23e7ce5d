using Warbanner.Engine.Platform;

namespace Warbanner.Game.Battle;

/// <summary>The advertising client as the battle sees it: a rewarded video for gold, an interstitial when leaving.</summary>
public sealed partial class Manager
{
    /// <summary>A world without an advertising client offers no video and shows nothing when leaving.</summary>
    private IAdvertising? Advertising => Scene.Services.TryGet<IAdvertising>();

    private bool RewardedVideoAvailable => Advertising is { IsRewardedVideoAvailable: true };

    private bool InterstitialAvailable => Advertising is { IsInterstitialAvailable: true };

    private void ShowRewardedVideo() => Advertising!.ShowRewardedVideo(RewardedVideoWatched);

    private void ShowInterstitial() => Advertising!.ShowInterstitial();
}
