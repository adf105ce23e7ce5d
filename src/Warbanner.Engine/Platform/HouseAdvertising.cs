using Warbanner.Engine.Services;

namespace Warbanner.Engine.Platform;

/// <summary>
/// Adverts for the game's own other modes, drawn inside the game. A rewarded break is a countdown the player
/// may close at any time (closing early earns nothing); an interstitial can be closed once it has been up for
/// a short while. Both run on real time, so they work while the battle is frozen. Availability follows the
/// player's ads setting; consent is kept in the settings file.
/// </summary>
public sealed class HouseAdvertising : IAdvertising
{
    public const float RewardedBreakSeconds = 5f;
    public const float InterstitialCloseDelay = 2f;

    private static readonly HouseAdvert[] DefaultAdverts =
    [
        new("Endless Battle", "How long can your castle stand? Try the endless battle from the main menu.", "adverts/endless"),
        new("The Campaign", "Win back every region from the green and red armies.", "adverts/campaign"),
        new("The Barracks", "Spend your gems in the shop to unlock and promote new troops.", "adverts/shop"),
    ];

    private readonly Settings settings;
    private readonly Func<bool>? saveSettings;
    private readonly IReadOnlyList<HouseAdvert> adverts;
    private readonly Action<string>? log;
    private readonly List<(Action<bool> Callback, bool Watched)> outcomes = [];
    private AdvertKind kind;
    private HouseAdvert current = DefaultAdverts[0];
    private float secondsLeft;
    private Action<bool>? rewardedCallback;
    private int shownCount;

    /// <param name="settings">Where consent and the ads setting live.</param>
    /// <param name="saveSettings">Writes the settings file after a consent is recorded; null keeps it in memory.</param>
    /// <param name="adverts">The adverts taken in turn; the game's own list when null or empty.</param>
    /// <param name="log">Diagnostic lines (a refused show).</param>
    public HouseAdvertising(Settings settings, Func<bool>? saveSettings = null, IReadOnlyList<HouseAdvert>? adverts = null, Action<string>? log = null)
    {
        ArgumentNullException.ThrowIfNull(settings);
        this.settings = settings;
        this.saveSettings = saveSettings;
        this.adverts = adverts is { Count: > 0 } ? adverts : DefaultAdverts;
        this.log = log;
    }

    public bool HasConsent => settings.AdConsent is not null;

    public bool IsInitialised { get; private set; }

    public bool IsRewardedVideoAvailable => CanShow;

    public bool IsInterstitialAvailable => CanShow;

    public AdvertScreen Screen => kind == AdvertKind.None
        ? AdvertScreen.Hidden
        : new AdvertScreen(kind, secondsLeft, CanCloseNow, current.Title, current.Body, current.Picture);

    private bool CanShow => IsInitialised && settings.AdsAvailable && kind == AdvertKind.None;

    private bool CanCloseNow => kind == AdvertKind.RewardedBreak || (kind == AdvertKind.Interstitial && secondsLeft <= 0f);

    public void RecordConsent(bool granted)
    {
        settings.AdConsent = granted;
        saveSettings?.Invoke();
    }

    public void Initialise() => IsInitialised = true;

    public void ShowRewardedVideo(Action<bool> completed)
    {
        ArgumentNullException.ThrowIfNull(completed);
        if (!CanShow)
        {
            log?.Invoke("rewarded break not shown: no advert is available");
            outcomes.Add((completed, false));
            return;
        }

        Open(AdvertKind.RewardedBreak, RewardedBreakSeconds);
        rewardedCallback = completed;
    }

    public void ShowInterstitial()
    {
        if (CanShow)
            Open(AdvertKind.Interstitial, InterstitialCloseDelay);
    }

    public bool Close()
    {
        if (!CanCloseNow)
            return false;
        if (kind == AdvertKind.RewardedBreak)
            Finish(watched: false);
        else
            kind = AdvertKind.None;
        return true;
    }

    public void Update(float unscaledDelta)
    {
        if (kind != AdvertKind.None && unscaledDelta > 0f)
        {
            secondsLeft = MathF.Max(0f, secondsLeft - unscaledDelta);
            if (kind == AdvertKind.RewardedBreak && secondsLeft <= 0f)
                Finish(watched: true);
        }

        Deliver();
    }

    private void Open(AdvertKind advertKind, float seconds)
    {
        kind = advertKind;
        secondsLeft = seconds;
        current = adverts[shownCount % adverts.Count];
        shownCount++;
    }

    private void Finish(bool watched)
    {
        kind = AdvertKind.None;
        secondsLeft = 0f;
        var callback = rewardedCallback;
        rewardedCallback = null;
        if (callback is not null)
            outcomes.Add((callback, watched));
    }

    // A callback may show the next advert, so the list is emptied before any of them runs.
    private void Deliver()
    {
        if (outcomes.Count == 0)
            return;
        var due = outcomes.ToArray();
        outcomes.Clear();
        foreach (var (callback, watched) in due)
            callback(watched);
    }
}
