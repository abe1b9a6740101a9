/*
 * Tests the built-in ad service that shows game tips in place of real ads: a banner strip at the
 * bottom of the scene and a full-screen card as the interstitial. The constructor loads an empty
 * scene and installs the service, and the tests then load ads, step frames and inspect the objects
 * put on screen. Strips belong to the current scene and are replaced by a newer one, whereas a
 * card stays up across loads and runs in real time. The last test joins the service to
 * GoogleAdMobController and follows a whole show.
 */
using System.Numerics;
using EchoMaze.Engine;

namespace EchoMaze.Game.Tests;

public sealed class HouseAdsTests : GameTest
{
    private const string Hub = "Scenes/Scenario";
    private const string Other = "Scenes/Other";

    private readonly HouseAds houseAds;

    public HouseAdsTests()
    {
        Engine.Scenes.Register(Hub, static () => { });
        Engine.Scenes.Register(Other, static () => { });
        Engine.Scenes.LoadSceneNow(Hub);
        // The language is fixed to English because IsEnglishTip compares the shown text with the
        // English tips only.
        houseAds = new HouseAds(Engine) { Localize = static (_, english) => english };
        Advertising.Service = houseAds;
    }

    private static bool IsEnglishTip(string text) => HouseAdTips.Tips.Any(t => t.English == text);

    /// <summary>
    /// Gives an interstitial ready to show. Loading finishes on the next frame, hence the step
    /// before the check.
    /// </summary>
    private HouseAdInterstitial Loaded()
    {
        var ad = (HouseAdInterstitial)houseAds.CreateInterstitialAd("house-interstitial");
        ad.LoadAd(new AdRequest("game"));
        Host.Step();
        Assert.True(ad.IsLoaded());
        return ad;
    }

    [Fact]
    public void A_loaded_banner_is_a_strip_with_a_tip_at_the_bottom_of_the_current_scene_and_goes_with_it()
    {
        var banner = (HouseAdBanner)houseAds.CreateBannerView("house-banner", AdSize.Banner, AdPosition.Bottom);

        banner.LoadAd(new AdRequest());

        var strip = Assert.IsType<GameObject>(banner.Strip);
        var backing = Assert.Single(strip.GetComponentsInChildren<UIImage>());
        // The rectangle starts at the origin and spans the full reference width, which places the
        // strip along the bottom edge.
        Assert.Equal(new UIRect(0, 0, UICanvas.ReferenceWidth, HouseAdBanner.StripHeight), backing.Rect);
        Assert.Contains(strip.GetComponentsInChildren<UIText>(), t => IsEnglishTip(t.Text));

        Engine.Scenes.LoadSceneNow(Other);

        Assert.False(strip.IsAlive);
        // The banner object outlives the scene, so it must report null rather than a strip that
        // has been destroyed.
        Assert.Null(banner.Strip);
    }

    [Fact]
    public void A_newly_loaded_banner_takes_the_place_of_the_one_shown()
    {
        var first = (HouseAdBanner)houseAds.CreateBannerView("house-banner", AdSize.Banner, AdPosition.Bottom);
        first.LoadAd(new AdRequest());
        var second = (HouseAdBanner)houseAds.CreateBannerView("house-banner", AdSize.Banner, AdPosition.Bottom);

        second.LoadAd(new AdRequest());
        // The first strip is counted as gone only after a frame has passed.
        Host.Step();

        Assert.Null(first.Strip);
        Assert.NotNull(second.Strip);
        Assert.Single(Engine.FindAll<HouseAdStrip>());
    }

    [Fact]
    public void The_strip_moves_on_to_the_next_tip_in_real_time_also_while_the_game_is_paused()
    {
        var banner = (HouseAdBanner)houseAds.CreateBannerView("house-banner", AdSize.Banner, AdPosition.Bottom);
        banner.LoadAd(new AdRequest());
        var tip = banner.Strip!.GetComponent<HouseAdStrip>()!.TipText!;
        string before = tip.Text;
        // Stops game time, so only real time can move the tip on.
        Engine.Clock.TimeScale = 0;

        // Half a second short of the change the tip is the same; one more second goes half a
        // second past it.
        Host.StepSeconds(HouseAds.BannerTipSeconds - 0.5);
        Assert.Equal(before, tip.Text);
        Host.StepSeconds(1);

        Assert.NotEqual(before, tip.Text);
        Assert.True(IsEnglishTip(tip.Text));
    }

    [Fact]
    public void The_tips_follow_the_games_language_choice()
    {
        // The override is static and would leak into other tests, which is why the reset stands in
        // a finally block.
        LocalizeText.Override = "ja";
        try
        {
            // Uses a new service without the English setting from the constructor, so the default
            // language choice is what gets tested.
            var ads = new HouseAds(Engine);
            var card = (HouseAdInterstitial)ads.CreateInterstitialAd("house-interstitial");
            card.LoadAd(new AdRequest("game"));
            Host.Step();

            card.Show();

            var texts = card.Card!.GameObject.GetComponentsInChildren<UIText>().Select(t => t.Text).ToList();
            Assert.Contains(HouseAdTips.CloseHint.Japanese, texts);
        }
        finally
        {
            LocalizeText.Reset();
        }
    }

    [Fact]
    public void The_tips_follow_the_language_choice_plugged_in()
    {
        houseAds.Localize = static (japanese, _) => japanese;
        var banner = (HouseAdBanner)houseAds.CreateBannerView("house-banner", AdSize.Banner, AdPosition.Bottom);

        banner.LoadAd(new AdRequest());

        var texts = banner.Strip!.GetComponentsInChildren<UIText>().Select(t => t.Text).ToList();
        Assert.Contains(HouseAdTips.Title.Japanese, texts);
        Assert.Contains(texts, t => HouseAdTips.Tips.Any(tip => tip.Japanese == t));
    }

    [Fact]
    public void An_interstitial_loads_on_the_next_frame_and_reports_it()
    {
        var ad = houseAds.CreateInterstitialAd("house-interstitial");
        int loadedEvents = 0;
        ad.OnAdLoaded += (_, _) => loadedEvents++;

        ad.LoadAd(new AdRequest("game"));

        // The ad must not be ready, nor report it, within the LoadAd call itself, so a caller can
        // rely on the result coming a frame later.
        Assert.False(ad.IsLoaded());
        Host.Step();
        Assert.True(ad.IsLoaded());
        Assert.Equal(1, loadedEvents);
    }

    [Fact]
    public void Without_an_ad_unit_id_an_interstitial_fails_to_load()
    {
        // An empty unit id is reported through the failure event on the next frame, not by an
        // exception.
        var ad = houseAds.CreateInterstitialAd("");
        int failures = 0;
        ad.OnAdFailedToLoad += (_, _) => failures++;

        ad.LoadAd(new AdRequest("game"));
        Host.Step();

        Assert.False(ad.IsLoaded());
        Assert.Equal(1, failures);
    }

    [Fact]
    public void The_tip_card_covers_the_screen_and_closes_itself_after_a_few_seconds_even_while_paused()
    {
        var ad = Loaded();
        int closes = 0;
        ad.OnAdClosed += (_, _) => closes++;

        ad.Show();
        Engine.Clock.TimeScale = 0;

        var card = Assert.IsType<HouseAdCard>(ad.Card);
        // Showing uses the ad up at once, while its card is still on the screen.
        Assert.False(ad.IsLoaded());
        // A point close to the corner still hits the card's button, which shows that the card
        // covers the screen.
        var button = Assert.IsType<UIButton>(UIButton.At(Engine, new Vector2(5, 5)));
        Assert.Same(card.GameObject, button.GameObject.Transform.Parent!.GameObject);
        Assert.Contains(card.GameObject.GetComponentsInChildren<UIText>(), t => IsEnglishTip(t.Text));

        Host.StepSeconds(HouseAds.CardSeconds - 0.5);
        Assert.Equal(0, closes);
        Host.StepSeconds(1);

        Assert.Equal(1, closes);
        Assert.False(card.GameObject.IsAlive);
        Assert.Null(ad.Card);
        // The extra time shows that the close event is not raised a second time.
        Host.StepSeconds(10);
        Assert.Equal(1, closes);
    }

    [Fact]
    public void A_click_anywhere_closes_the_card_at_once_and_only_once()
    {
        var ad = Loaded();
        int closes = 0;
        ad.OnAdClosed += (_, _) => closes++;
        ad.Show();

        UIButton.At(Engine, new Vector2(1200, 700))!.Click();
        // The button may already be gone after the first click, so the second goes through only if
        // one is still found.
        UIButton.At(Engine, new Vector2(1200, 700))?.Click();
        // Runs past the card's own closing time: the timer must not report another close after the
        // click.
        Host.StepSeconds(HouseAds.CardSeconds + 1);

        Assert.Equal(1, closes);
        Assert.Empty(Engine.FindAll<HouseAdCard>());
        Assert.Null(UIButton.At(Engine, new Vector2(1200, 700)));
    }

    [Fact]
    public void The_card_stays_up_across_a_scene_load()
    {
        var ad = Loaded();
        ad.Show();

        Engine.Scenes.LoadSceneNow(Other);
        Host.Step();

        Assert.NotNull(ad.Card);
    }

    [Fact]
    public void An_interstitial_shows_once()
    {
        var ad = Loaded();
        ad.Show();
        ad.Card!.Close();
        Host.Step();

        // The ad was used up by the first show, so this one puts up no card and leaves a warning
        // in the log.
        ad.Show();

        Assert.Null(ad.Card);
        Assert.Contains(Engine.Log.Recent, e => e.Level == LogLevel.Warning);
    }

    [Fact]
    public void Initialisation_reports_on_a_worker_thread_and_the_executor_brings_work_back_to_the_frame_loop()
    {
        using var reported = new ManualResetEventSlim();
        int callbackThread = 0;
        int actionThread = 0;
        bool actionRan = false;
        houseAds.Initialize(_ =>
        {
            callbackThread = Environment.CurrentManagedThreadId;
            // Queued from the worker thread, so the action must not run until the test steps a
            // frame.
            houseAds.RunOnFrameLoop(() =>
            {
                actionThread = Environment.CurrentManagedThreadId;
                actionRan = true;
            });
            // Signalled only after the action has been queued, so that the frame stepped below is
            // certain to find it.
            reported.Set();
        });

        // The ten seconds only keep a lost callback from hanging the test; normally the wait ends
        // as soon as the callback has run.
        Assert.True(reported.Wait(TimeSpan.FromSeconds(10)));
        Assert.NotEqual(Environment.CurrentManagedThreadId, callbackThread);
        Assert.False(actionRan);

        Host.Step();

        Assert.True(actionRan);
        Assert.Equal(Environment.CurrentManagedThreadId, actionThread);
    }

    [Fact]
    public void The_controller_on_house_ads_puts_up_the_banner_and_shows_a_card_between_stages()
    {
        var controller = ServiceObjects.AddAdController();
        Host.Step();
        StepUntil(() => controller.BannerView is not null);
        // The first interstitial is requested in the same frame as the banner and needs one more
        // to load; without this step the show below would find it unloaded.
        Host.Step();

        var banner = Assert.IsType<HouseAdBanner>(controller.BannerView);
        Assert.NotNull(banner.Strip);
        Assert.Equal(BuildSettings.BannerAdUnitId, banner.AdUnitId);
        Assert.True(houseAds.PauseDuringFullScreenAds);

        controller.ShowInterstitialAd();
        var shown = Assert.IsType<HouseAdInterstitial>(controller.InterstitialAd);
        Assert.NotNull(shown.Card);
        // Covers the life of the card and the three-second network wait that follows its close,
        // with a second to spare.
        Host.StepSeconds(HouseAds.CardSeconds + 4);

        Assert.Null(shown.Card);
        Assert.DoesNotContain(Events.Events, e => e.Name == "interstitial_not_show");
        // At initialisation, on the frame after the show, and after the close's network wait.
        Assert.Equal(3, LogMessages.Count(m => m == "Requesting Interstitial Ad."));
    }

    /// <summary>Steps frames until the worker thread's report has come through (bounded, never a speed check).</summary>
    private void StepUntil(Func<bool> condition)
    {
        for (int i = 0; i < 2000 && !condition(); i++)
        {
            Host.Step();
            // Gives the worker thread time to report; without the pause the 2000 frames could be
            // used up before it gets to run.
            Thread.Sleep(1);
        }

        // Fails here if the bound was reached, so a missing report doesn't surface later as a
        // confusing null.
        Assert.True(condition());
    }
}
