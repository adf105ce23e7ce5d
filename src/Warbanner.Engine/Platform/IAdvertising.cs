namespace Warbanner.Engine.Platform;

/// <summary>
/// The advertising client: the player's consent, start-up, the rewarded break that pays battle gold and the
/// interstitial shown when leaving a battle. Outcomes reach the game only from <see cref="Update"/>, which the
/// world calls once a frame, so a completion callback always runs on the main thread between frames.
/// </summary>
public interface IAdvertising
{
    /// <summary>True once the player's answer to the consent question has been recorded (either way).</summary>
    bool HasConsent { get; }

    void RecordConsent(bool granted);

    /// <summary>Makes adverts available; nothing is shown before it.</summary>
    void Initialise();

    bool IsInitialised { get; }

    bool IsRewardedVideoAvailable { get; }

    /// <summary>
    /// Shows a rewarded break. <paramref name="completed"/> runs exactly once, from a later <see cref="Update"/>:
    /// true when the break ran to its end, false when it was closed early or could not be shown.
    /// </summary>
    void ShowRewardedVideo(Action<bool> completed);

    bool IsInterstitialAvailable { get; }

    /// <summary>Shows an interstitial; silently nothing when none is available.</summary>
    void ShowInterstitial();

    /// <summary>What the overlay shows now, for the renderer and the close control.</summary>
    AdvertScreen Screen { get; }

    /// <summary>The overlay's close control; false (and nothing changes) while closing is not allowed.</summary>
    bool Close();

    /// <summary>Advances the overlay by real seconds and delivers outcomes; called once a frame by <see cref="AdvertOverlay"/>.</summary>
    void Update(float unscaledDelta);
}
