/*
 * Drives GoogleAdMobController against a fake ad SDK, a fake network and the in-memory analytics,
 * with frames stepped by hand. A test brings the controller to a known stage with Started or
 * Initialised, then makes the SDK report a load, a failure or a close and counts the requests that
 * follow. Two delays shape the numbers: work from SDK callbacks waits for the next frame, and a
 * reload waits three seconds before each network check. RetryCount limits a chain of requests, and
 * a show attempt sets it back to zero.
 */
using EchoMaze.Engine;

namespace EchoMaze.Game.Tests;

public sealed class GoogleAdMobControllerTests : GameTest
{
    /// <summary>
    /// Length of one frame, used as the tolerance for timed checks, since a wait can only end on a
    /// frame.
    /// </summary>
    private const double FrameSeconds = 1.0 / 60.0;

    private int Count(string message) => LogMessages.Count(m => m == message);

    private int EventCount(string name) => Events.Events.Count(e => e.Name == name);

    /// <summary>A controller past its first frame, with the SDK asked to initialise.</summary>
    private GoogleAdMobController Started()
    {
        var controller = ServiceObjects.AddAdController();
        // The SDK is asked to initialise within this frame; completion is left to the test.
        Host.Step();
        return controller;
    }

    /// <summary>A controller whose SDK has reported completion and whose first interstitial is requested.</summary>
    private GoogleAdMobController Initialised()
    {
        var controller = Started();
        Ads.CompleteInitialization();
        // Completion only queues the first requests, so a frame has to run before the interstitial
        // exists.
        Host.Step();
        Assert.Single(Ads.Interstitials);
        return controller;
    }

    [Fact]
    public void Start_up_sets_the_pause_option_and_the_test_devices_then_initialises_once()
    {
        var controller = Started();
        // The extra frames show that initialisation is not asked for again.
        Host.Step(5);

        Assert.True(Ads.PauseOption);
        var configuration = Assert.IsType<RequestConfiguration>(Ads.Configuration);
        Assert.Equal(TagForChildDirectedTreatment.Unspecified, configuration.TagForChildDirectedTreatment);
        Assert.Equal(["SIMULATOR", BuildSettings.TestDeviceId], configuration.TestDeviceIds);
        Assert.Equal(1, Ads.InitializeCalls);
        Assert.True(Events.IsStarted);
        Assert.False(controller.IsInitCompleted);
        Assert.Empty(Ads.Banners);
        Assert.Empty(Ads.Interstitials);
    }

    [Fact]
    public void A_failed_analytics_check_is_logged_as_an_error_and_the_ads_still_start()
    {
        // Analytics and ads start independently: the failed check leaves analytics off and costs
        // one error entry, but the SDK is still initialised.
        Events.DependencyStatus = AnalyticsDependencyStatus.UnavailableOther;

        Started();
        Host.Step();

        var entry = Assert.Single(Engine.Log.Recent, e => e.Level == LogLevel.Error);
        Assert.Equal("Could not resolve all Firebase dependencies: UnavailableOther", entry.Message);
        Assert.False(Events.IsStarted);
        Assert.Equal(1, Ads.InitializeCalls);
    }

    [Fact]
    public void The_completion_callback_from_another_thread_leaves_its_work_to_the_next_frame()
    {
        var controller = Started();

        Ads.CompleteInitialization();

        Assert.NotEqual(Environment.CurrentManagedThreadId, Ads.CallbackThreadId);
        // The flag is set in the callback itself, while the log line and both ad requests wait for
        // the frame loop.
        Assert.True(controller.IsInitCompleted);
        Assert.DoesNotContain("Initialization complete", LogMessages);
        Assert.Empty(Ads.Banners);
        Assert.Empty(Ads.Interstitials);

        Host.Step();

        var banner = Assert.Single(Ads.Banners);
        // The banner must be created on the frame thread, not on the one that delivered the
        // callback.
        Assert.Equal(Environment.CurrentManagedThreadId, banner.ThreadId);
        Assert.Single(Ads.Interstitials);
        var lines = LogMessages.ToList();
        int first = lines.IndexOf("Initialization complete");
        // The order is part of the check: completion is logged first, then the banner is
        // requested, then the interstitial.
        Assert.Equal(["Initialization complete", "RequestBanner", "Requesting Interstitial Ad."], lines.Skip(first).Take(3));
    }

    [Fact]
    public void A_banner_asked_for_before_initialisation_comes_once_initialisation_completes()
    {
        var controller = Started();

        // A request before completion is ignored, not stored: the frames below log nothing, and
        // after completion there is one banner, not two.
        controller.RequestBanner();
        Host.Step(10);

        Assert.Empty(Ads.Banners);
        Assert.DoesNotContain("RequestBanner", LogMessages);

        Ads.CompleteInitialization();
        Host.Step();

        var banner = Assert.Single(Ads.Banners);
        Assert.Equal(BuildSettings.BannerAdUnitId, banner.AdUnitId);
        Assert.Equal(AdSize.Banner, banner.Size);
        Assert.Equal(AdPosition.Bottom, banner.Position);
        Assert.Empty(Assert.Single(banner.Requests).Keywords);
    }

    [Fact]
    public void Each_banner_request_after_initialisation_creates_a_new_banner()
    {
        var controller = Initialised();

        controller.RequestBanner();

        Assert.Equal(2, Ads.Banners.Count);
        Assert.Same(Ads.Banners[1], controller.BannerView);
        Assert.Equal(2, Count("RequestBanner"));
    }

    [Fact]
    public void An_interstitial_is_requested_with_its_unit_id_and_the_keyword()
    {
        var controller = Initialised();

        var ad = Ads.LastInterstitial;
        Assert.Equal(BuildSettings.InterstitialAdUnitId, ad.AdUnitId);
        var request = Assert.Single(ad.Requests);
        Assert.Equal([BuildSettings.AdKeyword], request.Keywords);
        Assert.Same(request, controller.InterstitialRequest);
        // The request made at initialisation already counts as the first attempt of the chain.
        Assert.Equal(1, controller.RetryCount);
    }

    [Fact]
    public void Showing_before_initialisation_does_nothing_at_all()
    {
        var controller = Started();

        // Not even the "not shown" event may be sent here, and no request may be left waiting for
        // a later frame.
        controller.ShowInterstitialAd();
        Host.Step(10);

        Assert.DoesNotContain("ShowInterstitialAd", LogMessages);
        Assert.Empty(Events.Events);
        Assert.Empty(Ads.Interstitials);
        Assert.Equal(0, controller.RetryCount);
    }

    /// <summary>
    /// Columns are whether the ad had loaded, the shows expected and the "not shown" events
    /// expected. The follow-up request is the same in both rows.
    /// </summary>
    [Theory]
    [InlineData(true, 1, 0)]
    [InlineData(false, 0, 1)]
    public void An_interstitial_is_shown_only_when_loaded_and_either_way_a_new_one_is_requested_next_frame(
        bool loaded, int shows, int notShownEvents)
    {
        var controller = Initialised();
        var first = Ads.LastInterstitial;
        if (loaded)
        {
            first.FinishLoading();
        }

        controller.ShowInterstitialAd();

        Assert.Equal(shows, first.ShowCount);
        Assert.Equal(notShownEvents, EventCount("interstitial_not_show"));
        // The show resets the count at once, but the new request comes a frame later and brings it
        // back to 1.
        Assert.Equal(0, controller.RetryCount);
        Assert.Single(Ads.Interstitials);

        Host.Step();

        Assert.Equal(2, Ads.Interstitials.Count);
        Assert.Equal(1, controller.RetryCount);
        // More frames must not bring more requests: one show attempt leads to one request.
        Host.Step(10);
        Assert.Equal(2, Ads.Interstitials.Count);
    }

    [Fact]
    public void A_chain_of_failed_loads_makes_six_attempts_at_most()
    {
        var controller = Initialised();

        for (int i = 0; i < 10; i++)
        {
            // Each failure is followed by four seconds, long enough for the three-second wait and
            // the new request. Once the limit is reached no new ad appears, so the later rounds
            // fail the sixth ad again.
            Ads.LastInterstitial.FailToLoad();
            Host.StepSeconds(4);
        }

        // One request at initialisation and five reloads make six. The ten failures are all
        // logged, but only the first five send the event and start a wait.
        Assert.Equal(6, Ads.Interstitials.Count);
        Assert.Equal(GoogleAdMobController.MAX_RETRY_COUNT + 1, controller.RetryCount);
        Assert.Equal(5, EventCount("HandleAdReLoad_called"));
        Assert.Equal(5, Count("_waitConnect"));
        Assert.Equal(5, Count("_waitConnect Load called"));
        Assert.Equal(10, Count("Failed to load and HandleAdReLoad called"));
    }

    [Fact]
    public void A_show_attempt_starts_a_new_chain_after_one_has_run_out()
    {
        var controller = Initialised();
        for (int i = 0; i < 6; i++)
        {
            Ads.LastInterstitial.FailToLoad();
            Host.StepSeconds(4);
        }

        Assert.Equal(6, Ads.Interstitials.Count);

        // The sixth ad never loaded, so this sends the "not shown" event, resets the count and
        // leads to a seventh request. That ad fails in turn and its reload makes the eighth, with
        // 5 + 1 = 6 reload events.
        controller.ShowInterstitialAd();
        Host.Step();
        Ads.LastInterstitial.FailToLoad();
        Host.StepSeconds(4);

        Assert.Equal(8, Ads.Interstitials.Count);
        Assert.Equal(1, EventCount("interstitial_not_show"));
        Assert.Equal(6, EventCount("HandleAdReLoad_called"));
    }

    [Fact]
    public void Without_network_a_failed_load_checks_five_times_three_seconds_apart_and_then_falls_silent()
    {
        var controller = Initialised();
        Net.Reachable = false;
        double failedAt = Engine.Clock.Time;

        // One failure starts one wait that checks the network repeatedly, so the reload event is
        // sent once however many checks follow.
        Ads.LastInterstitial.FailToLoad();
        Host.StepSeconds(60);

        Assert.Equal(5, Net.Checks);
        for (int k = 0; k < 5; k++)
        {
            // Checks are due 3, 6, 9, 12 and 15 seconds after the failure and may come up to one
            // frame late; the tiny margin absorbs floating-point error.
            Assert.InRange(Net.CheckTimes[k] - failedAt, (3 * (k + 1)) - 1e-6, (3 * (k + 1)) + FrameSeconds + 1e-6);
        }

        Assert.Equal(5, Count("NetworkReachability.NotReachable"));
        Assert.Equal(0, Count("_waitConnect Load called"));
        Assert.Single(Ads.Interstitials);
        Assert.Equal(1, EventCount("HandleAdReLoad_called"));

        // Giving up on the network is not final: the next show attempt requests an ad again.
        controller.ShowInterstitialAd();
        Host.Step();

        Assert.Equal(1, EventCount("interstitial_not_show"));
        Assert.Equal(2, Ads.Interstitials.Count);
    }

    [Fact]
    public void The_network_coming_back_during_the_wait_ends_it_with_a_request()
    {
        Initialised();
        Net.Reachable = false;

        Ads.LastInterstitial.FailToLoad();
        // Stops between the second check at 6 seconds and the third at 9. Two checks therefore
        // find no network, and the third succeeds and ends the wait.
        Host.StepSeconds(6.5);
        Net.Reachable = true;
        Host.StepSeconds(30);

        Assert.Equal(3, Net.Checks);
        Assert.Equal(2, Count("NetworkReachability.NotReachable"));
        Assert.Equal(1, Count("_waitConnect Load called"));
        Assert.Equal(2, Ads.Interstitials.Count);
    }

    [Fact]
    public void A_closed_interstitial_leads_to_a_request_next_frame_and_another_after_the_network_wait()
    {
        var controller = Initialised();
        var shown = Ads.LastInterstitial;
        shown.FinishLoading();
        controller.ShowInterstitialAd();
        Host.Step();
        Assert.Equal(2, Ads.Interstitials.Count);

        shown.Close();
        // 2.9 seconds and then 0.2 more bracket the three-second wait: no request before it ends,
        // one right after.
        Host.StepSeconds(2.9);
        Assert.Equal(2, Ads.Interstitials.Count);
        Host.StepSeconds(0.2);

        Assert.Equal(3, Ads.Interstitials.Count);
        Assert.Equal(1, EventCount("HandleAdReLoad_called"));
        // The show set the count to zero; the request on the next frame and the one after the
        // close make two.
        Assert.Equal(2, controller.RetryCount);
    }

    [Fact]
    public void Sdk_errors_while_requesting_are_dropped_and_still_count_as_attempts()
    {
        var controller = Started();
        // Set before completion, so that creating both the banner and the first interstitial
        // throws. Neither error may reach the log as an error, and the failed request is still
        // counted.
        Ads.ThrowOnCreate = true;

        Ads.CompleteInitialization();
        Host.Step();
        Host.Step(5);

        Assert.Empty(Ads.Banners);
        Assert.Null(controller.InterstitialAd);
        Assert.Equal(1, controller.RetryCount);
        Assert.DoesNotContain(Engine.Log.Recent, e => e.Level == LogLevel.Error);

        // There is no ad object to show at this point, and the call must still not throw.
        controller.ShowInterstitialAd();
        Host.Step(5);
        Assert.Equal(1, controller.RetryCount);
    }

    [Fact]
    public void An_sdk_error_while_showing_is_dropped_and_the_attempt_does_not_count()
    {
        var controller = Initialised();
        Ads.LastInterstitial.FinishLoading();
        Ads.ThrowOnShow = true;

        controller.ShowInterstitialAd();
        Host.Step(5);

        // The error ends the show attempt early: no follow-up request is made and the count keeps
        // the 1 from initialisation.
        Assert.Single(Ads.Interstitials);
        Assert.Equal(1, controller.RetryCount);
        Assert.DoesNotContain(Events.Events, e => e.Name == "interstitial_not_show");
    }

    [Fact]
    public void A_second_controller_removes_itself_and_the_first_serves_on_across_scene_loads()
    {
        // Each load of this scene adds a controller, so the second load creates a rival to the one
        // that was carried over.
        Engine.Scenes.Register("Scenes/Scenario", () => ServiceObjects.AddAdController());
        Engine.Scenes.LoadSceneNow("Scenes/Scenario");
        Host.Step();
        var first = GoogleAdMobController.instance;
        Assert.NotNull(first);

        Engine.Scenes.LoadSceneNow("Scenes/Scenario");
        Host.Step(2);

        Assert.Same(first, GoogleAdMobController.instance);
        Assert.True(first.IsAlive);
        Assert.Same(first, Assert.Single(Engine.FindAll<GoogleAdMobController>()));
        // The rival must be gone before it initialises the SDK again; otherwise completion would
        // bring two banners and two interstitials below.
        Assert.Equal(1, Ads.InitializeCalls);

        Ads.CompleteInitialization();
        Host.Step();
        Assert.Single(Ads.Banners);
        Assert.Single(Ads.Interstitials);
    }
}
