/*
 * Checks how rewarded breaks and interstitials count down, when they can be closed and when the
 * caller learns the outcome. FrozenWorld joins a HouseAdvertising client to a scene through
 * AdvertOverlay, and StepSeconds drives that scene, which moves the countdown on and delivers
 * outcomes. A result is therefore looked for only after a further step, never straight after
 * Close. Other tests reach adverts and consent through LocalServices, run the ScriptedAdvertising
 * client, or count the bytes allocated by a countdown.
 */
using Warbanner.Engine;
using Warbanner.Engine.Platform;
using Warbanner.Engine.Services;
using Warbanner.Engine.Tests.Services;

namespace Warbanner.Engine.Tests.Platform;

/// <summary>
/// xUnit runs the tests of one collection one after another. ConversationSystemTests carries the
/// same name, and both classes hold a test that measures allocations.
/// </summary>
[Collection(MeasuredAlone.Name)]
public sealed class AdvertisingTests
{
    private const float Frame = 1f / 60f;

    /// <summary>A world frozen like a battle during a rewarded break, with house adverts running in it.</summary>
    private static (Scene Scene, HouseAdvertising Ads) FrozenWorld(bool adsAvailable = true)
    {
        // With rethrowing on, an exception inside a behaviour fails the test instead of being
        // swallowed by the step.
        var scene = new Scene(seed: 3) { RethrowBehaviourExceptions = true };
        var ads = new HouseAdvertising(new Settings { AdsAvailable = adsAvailable });
        ads.Initialise();
        AdvertOverlay.Install(scene, ads);
        // A scale of zero stops game time, so a countdown that still moves must be running on real
        // time.
        scene.Time.Scale = 0f;
        return (scene, ads);
    }

    private static void StepSeconds(Scene scene, float seconds)
    {
        // Rounded, not cut off: float division can land just under a whole number, and a cast
        // alone would then lose a frame. For example, 4.8 seconds is meant to be 288 frames.
        var frames = (int)MathF.Round(seconds / Frame);
        for (var i = 0; i < frames; i++)
            scene.Step(Frame);
    }

    [Theory]
    [InlineData(null, true)] // left to run out
    [InlineData(0.5f, false)]
    [InlineData(4.8f, false)]
    public void A_rewarded_break_counts_down_on_real_time_and_reports_once_whether_it_was_watched(float? closeAfter, bool watched)
    {
        var (scene, ads) = FrozenWorld();
        var outcomes = new List<bool>();

        ads.ShowRewardedVideo(outcomes.Add);
        Assert.Equal(AdvertKind.RewardedBreak, ads.Screen.Kind);
        Assert.True(ads.Screen.CanClose);
        Assert.NotEmpty(ads.Screen.Title);

        if (closeAfter is { } seconds)
        {
            StepSeconds(scene, seconds);
            Assert.Empty(outcomes);
            // SecondsLeft falls from 5, so closing after 0.5 seconds should find about 4.5. The
            // tolerance of 0.05 is three frames wide.
            Assert.Equal(5f - seconds, ads.Screen.SecondsLeft, 0.05f);
            Assert.True(ads.Close());
            Assert.Empty(outcomes); // the outcome waits for the world's update, between frames
            Assert.False(ads.Screen.IsShowing);
        }
        else
        {
            // At 4.9 seconds the break must still be up; the next second of steps carries it past
            // 5, where it counts as watched.
            StepSeconds(scene, 4.9f);
            Assert.Empty(outcomes);
            Assert.True(ads.Screen.IsShowing);
        }

        StepSeconds(scene, 1f);
        // Ten more seconds with no advert up would expose an outcome delivered a second time.
        StepSeconds(scene, 10f);

        Assert.Equal(new[] { watched }, outcomes);
        Assert.False(ads.Screen.IsShowing);
        Assert.Equal(0d, scene.Time.Now); // the battle stayed frozen all along
    }

    [Fact]
    public void An_interstitial_refuses_to_close_for_its_first_two_seconds()
    {
        var (scene, ads) = FrozenWorld();
        // Game time runs normally here, unlike in the rewarded test above.
        scene.Time.Scale = 1f;

        ads.ShowInterstitial();
        StepSeconds(scene, 1.9f);
        Assert.Equal(AdvertKind.Interstitial, ads.Screen.Kind);
        Assert.False(ads.Screen.CanClose);
        // For an interstitial SecondsLeft counts down to the moment it may be closed: 2 - 1.9
        // leaves 0.1.
        Assert.Equal(0.1f, ads.Screen.SecondsLeft, 0.02f);
        Assert.False(ads.Close());
        Assert.True(ads.Screen.IsShowing);

        // Nine more frames bring the total to 2.05 seconds, just past the limit. Reaching it only
        // allows closing; the advert stays up until Close is called.
        StepSeconds(scene, 0.15f);
        Assert.True(ads.Screen.CanClose);
        Assert.True(ads.Close());
        Assert.False(ads.Screen.IsShowing);
        Assert.False(ads.Close()); // nothing left to close
    }

    [Theory]
    [InlineData(true, true, true)]
    [InlineData(false, true, false)]
    [InlineData(true, false, false)]
    public void Adverts_are_offered_only_when_the_setting_allows_them_and_the_client_is_initialised(bool adsAvailable, bool initialise, bool offered)
    {
        // No scene is needed, because availability is read straight from the client. Each of the
        // two conditions is switched off once while the other holds.
        var ads = new HouseAdvertising(new Settings { AdsAvailable = adsAvailable });
        if (initialise)
            ads.Initialise();

        Assert.Equal(offered, ads.IsRewardedVideoAvailable);
        Assert.Equal(offered, ads.IsInterstitialAvailable);
    }

    [Fact]
    public void A_break_asked_for_when_none_is_available_shows_nothing_and_reports_not_watched_once()
    {
        var (scene, ads) = FrozenWorld(adsAvailable: false);
        var outcomes = new List<bool>();

        // The caller gets an answer even when nothing can be shown, so a game waiting on the
        // callback is not left hanging. It comes with the next update and not from inside this
        // call.
        ads.ShowRewardedVideo(outcomes.Add);
        ads.ShowInterstitial();
        Assert.False(ads.Screen.IsShowing);
        Assert.Empty(outcomes);

        StepSeconds(scene, 1f);
        Assert.Equal(new[] { false }, outcomes);
    }

    [Fact]
    public void While_one_advert_is_up_no_other_is_offered_and_the_next_one_shows_another_advert()
    {
        var (scene, ads) = FrozenWorld();
        ads.ShowRewardedVideo(_ => { });
        var first = ads.Screen.Title;

        Assert.False(ads.IsRewardedVideoAvailable);
        Assert.False(ads.IsInterstitialAvailable);
        // Asking while a break is up changes nothing: the rewarded break keeps the screen and its
        // countdown.
        ads.ShowInterstitial();
        Assert.Equal(AdvertKind.RewardedBreak, ads.Screen.Kind);

        // 5.1 seconds runs the five second break out, which frees the screen for the interstitial.
        StepSeconds(scene, 5.1f);
        Assert.True(ads.IsInterstitialAvailable);
        ads.ShowInterstitial();
        Assert.NotEqual(first, ads.Screen.Title);
    }

    [Fact]
    public void A_callback_may_ask_for_the_next_break_at_once()
    {
        var (scene, ads) = FrozenWorld();
        var outcomes = new List<bool>();
        ads.ShowRewardedVideo(first =>
        {
            outcomes.Add(first);
            // This asks from inside the delivery of the first outcome, so the client must have
            // finished with the first break before it calls back; otherwise the new request would
            // be refused or lost.
            ads.ShowRewardedVideo(outcomes.Add);
        });

        StepSeconds(scene, 5.1f);
        Assert.Equal(new[] { true }, outcomes);
        Assert.True(ads.Screen.IsShowing);
        ads.Close();
        scene.Step(Frame);
        // The second break was closed early, so it adds false, and one step is enough to deliver
        // it.
        Assert.Equal(new[] { true, false }, outcomes);
    }

    [Fact]
    public void Consent_is_recorded_in_the_settings_file_and_read_back_on_the_next_run()
    {
        using var temp = new TempFolder();
        var data = new DataFolder(temp.Path);
        var clock = () => new DateTimeOffset(2026, 1, 2, 3, 4, 5, TimeSpan.Zero);
        // The block disposes the first services before the second ones open on the same folder, as
        // two runs of the program would follow each other.
        using (var first = LocalServices.Open(data, Path.Combine(temp.Path, "content"), clock))
        {
            Assert.False(first.Advertising.HasConsent);
            first.Advertising.RecordConsent(true);
            Assert.True(first.Settings.AdConsent);
        }

        // Recording writes the file at once, not only when the program ends.
        Assert.True(Settings.Load(data).AdConsent);

        using var second = LocalServices.Open(data, Path.Combine(temp.Path, "content"), clock);
        Assert.True(second.Advertising.HasConsent);
        second.Advertising.RecordConsent(false);
        // The second services are still open at this point, so the value read back was written by
        // RecordConsent itself and not by their disposal.
        Assert.False(Settings.Load(data).AdConsent);
    }

    [Fact]
    public void Installed_local_services_run_the_overlay_in_the_world()
    {
        using var temp = new TempFolder();
        using var services = LocalServices.Open(new DataFolder(temp.Path), Path.Combine(temp.Path, "content"), () => DateTimeOffset.UnixEpoch);
        var scene = new Scene();
        services.InstallInto(scene);
        // Asked for by interface, the way game code would, so the test covers the registration
        // made by InstallInto as well as the client.
        var ads = scene.Services.Get<IAdvertising>();
        ads.Initialise();
        var outcomes = new List<bool>();

        ads.ShowRewardedVideo(outcomes.Add);
        Assert.Equal(AdvertKind.RewardedBreak, scene.GetSystem<AdvertOverlay>().Screen.Kind);
        StepSeconds(scene, 5.1f);

        Assert.Equal(new[] { true }, outcomes);
        Assert.Empty(scene.GetSystem<ConversationSystem>().Databases); // this content folder has no dialogue
        Assert.IsType<SystemLinkOpener>(scene.Services.Get<ILinkOpener>());
        Assert.Equal(Path.Combine(temp.Path, "Screenshots"), scene.Services.Get<IScreenCapture>().Folder);
    }

    [Theory]
    [InlineData(true, 1, false, true)]
    [InlineData(false, 3, false, false)]
    [InlineData(true, 3, true, false)] // closed early
    public void The_scripted_client_delivers_the_outcome_the_test_chose_after_its_frames(bool watchNext, int frames, bool closeEarly, bool watched)
    {
        var scene = new Scene();
        var ads = new ScriptedAdvertising { WatchNext = watchNext, BreakFrames = frames };
        AdvertOverlay.Install(scene, ads);
        var outcomes = new List<bool>();

        ads.ShowRewardedVideo(outcomes.Add);
        if (closeEarly)
            Assert.True(ads.Close());
        // With 3 frames this steps twice and expects silence each time; with 1 frame it does not
        // run at all. An early close skips it, since the outcome is then due without waiting.
        for (var i = 0; i < frames - 1 && !closeEarly; i++)
        {
            scene.Step(Frame);
            Assert.Empty(outcomes);
        }

        // Two steps, so that the outcome has arrived by the end and a second delivery would show
        // as an extra entry.
        scene.Step(Frame);
        scene.Step(Frame);
        Assert.Equal(new[] { watched }, outcomes);
        Assert.Equal(1, ads.RewardedShown);
    }

    [Fact]
    public void Counting_an_advert_down_allocates_nothing()
    {
        var (scene, ads) = FrozenWorld();
        ads.ShowInterstitial();
        // A short run first gets one-time work out of the way. The 60 measured updates then end at
        // about 1.1 seconds, still inside the two seconds in which the advert cannot be closed.
        StepSeconds(scene, 0.1f);
        var overlay = scene.GetSystem<AdvertOverlay>();

        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 60; i++)
        {
            // The client is updated directly, not through scene.Step, so the count holds only the
            // countdown and the reading of the screen.
            ads.Update(Frame);
            _ = overlay.Screen;
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
