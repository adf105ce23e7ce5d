namespace Warbanner.Engine.Platform;

/// <summary>
/// An advertising client whose answers the test decides: availability, whether the next rewarded break is
/// watched, and how many frames it takes. It counts what was asked of it and, like the real client, delivers
/// each outcome once from <see cref="Update"/>.
/// </summary>
public sealed class ScriptedAdvertising : IAdvertising
{
    private Action<bool>? pending;
    private bool pendingWatched;
    private int framesLeft;

    public bool? Consent { get; set; }

    public bool HasConsent => Consent is not null;

    public bool IsInitialised { get; private set; }

    public int InitialiseCount { get; private set; }

    public bool RewardedAvailable { get; set; } = true;

    public bool InterstitialAvailable { get; set; } = true;

    /// <summary>The outcome the next rewarded break reports.</summary>
    public bool WatchNext { get; set; } = true;

    /// <summary>Frames a rewarded break stays up before its outcome is delivered (at least one).</summary>
    public int BreakFrames { get; set; } = 1;

    public int RewardedShown { get; private set; }

    public int InterstitialsShown { get; private set; }

    public bool IsRewardedVideoAvailable => RewardedAvailable && pending is null;

    public bool IsInterstitialAvailable => InterstitialAvailable;

    public AdvertScreen Screen => pending is null
        ? AdvertScreen.Hidden
        : new AdvertScreen(AdvertKind.RewardedBreak, 0f, true, "Scripted", "", "");

    public void RecordConsent(bool granted) => Consent = granted;

    public void Initialise()
    {
        IsInitialised = true;
        InitialiseCount++;
    }

    public void ShowRewardedVideo(Action<bool> completed)
    {
        ArgumentNullException.ThrowIfNull(completed);
        RewardedShown++;
        pending = completed;
        pendingWatched = RewardedAvailable && WatchNext;
        framesLeft = Math.Max(1, BreakFrames);
    }

    public void ShowInterstitial()
    {
        if (InterstitialAvailable)
            InterstitialsShown++;
    }

    /// <summary>Closes a running break early: it reports not watched at the next update.</summary>
    public bool Close()
    {
        if (pending is null)
            return false;
        pendingWatched = false;
        framesLeft = 1;
        return true;
    }

    public void Update(float unscaledDelta)
    {
        if (pending is null || --framesLeft > 0)
            return;
        var callback = pending;
        pending = null;
        callback(pendingWatched);
    }
}
