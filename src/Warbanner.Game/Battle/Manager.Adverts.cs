namespace Warbanner.Game.Battle;

/// <summary>The advertising client as the battle sees it: a rewarded video for gold, an interstitial when leaving.</summary>
public sealed partial class Manager
{
    // No advertising client exists in this build yet: no video is ever available, so a press of the reward
    // button costs a cooldown, and leaving shows nothing.
    private bool RewardedVideoAvailable => false;

    private bool InterstitialAvailable => false;

    private void ShowRewardedVideo() => RewardedVideoWatched(false);

    private void ShowInterstitial()
    {
    }
}
