/*
 * Checks what opening the hub scene does for a given stored progress: whether it stays or sends
 * the player on to stage 0, and when the level-up notification, the review request and the
 * advertising banner appear. Tests store progress with Progress and any preferences first, then
 * call OpenHub, because the assertions concern what the hub reads while it starts. OpenHub already
 * runs far enough for the redirect to the maze to have happened. Opening the hub repeatedly within
 * one test stands for later visits by the same install, so preferences and controllers must carry
 * over between those calls.
 */
using EchoMaze.Engine;

namespace EchoMaze.Game.Tests;

public class HubStartUpTests : HubSceneTest
{
    private GameObject Notification => Engine.FindObject("LevelUpNotification")!;

    [Fact]
    public void A_fresh_install_opens_the_hub_and_is_sent_on_into_stage_0_at_the_end_of_that_frame()
    {
        // Starting from 5 makes the later check for 0 meaningful: the hub itself must have reset
        // the stage number.
        StageController.CurrentStageNumber = 5;

        GameScenes.StartHub(Engine);
        // The hub is still the active scene here, since the change to the maze takes effect during
        // the following step.
        Assert.Equal(GameScenes.Scenario, Engine.Scenes.ActiveSceneName);
        Host.Step();

        Assert.Equal(GameScenes.Maze, Engine.Scenes.ActiveSceneName);
        Assert.Equal(0, StageController.CurrentStageNumber);
        Assert.Equal((4, 4), (StageController.Width, StageController.Height));
        Assert.False(Preferences.HasKey("FinishShowReviewDialog"));
        Assert.Equal(0, Review.Requests);
    }

    [Fact]
    public void A_failed_tutorial_that_returns_to_the_hub_goes_straight_back_to_stage_0()
    {
        OpenHub();
        Assert.Equal(GameScenes.Maze, Engine.Scenes.ActiveSceneName);

        // The game over with no retries left loads the hub again, with no clear stored.
        Engine.Scenes.LoadSceneNow(GameScenes.Scenario);
        Host.Step();

        Assert.Equal(GameScenes.Maze, Engine.Scenes.ActiveSceneName);
        Assert.Equal(0, StageController.CurrentStageNumber);
    }

    [Fact]
    public void After_the_tutorial_the_hub_stays_and_opens_at_the_newest_stage()
    {
        Progress(1);

        OpenHub();
        // A redirect needs a single frame, so five frames without one show that the hub stays.
        Host.Step(5);

        Assert.Equal(GameScenes.Scenario, Engine.Scenes.ActiveSceneName);
        Assert.Equal(1, Holder.CurrentIndex);
    }

    [Theory]
    [InlineData(3, false, false)]
    [InlineData(4, false, true)]
    [InlineData(12, false, true)]
    [InlineData(4, true, false)]
    public void The_level_up_notification_shows_from_four_stages_cleared_until_a_level_is_bought(int maxStage, bool bought, bool shown)
    {
        Progress(maxStage);
        if (bought)
        {
            // The key is written before the hub opens, as the notification's state is checked
            // straight after the start.
            Preferences.SetInt("FinishLevelUpNotificationKey", 1);
        }

        OpenHub();

        Assert.Equal(shown, Notification.ActiveSelf);
    }

    [Fact]
    public void The_notification_comes_back_at_every_hub_start_until_the_purchase_hides_it_for_good()
    {
        Progress(4);
        OpenHub();
        Engine.FindFirst<SceneHandler>()!.FinishLevelUpNotification();
        Assert.False(Notification.ActiveSelf);

        // Loading the scene again shows that the hiding was stored and was not just a change to
        // the old object.
        OpenHub();

        Assert.False(Notification.ActiveSelf);
    }

    [Theory]
    [InlineData(9, 0)]
    [InlineData(10, 1)]
    public void The_review_is_asked_for_once_ten_stages_are_cleared(int maxStage, int requests)
    {
        Progress(maxStage);

        OpenHub();

        Assert.Equal(requests, Review.Requests);
        // The key must appear together with the request: nine cleared stages give no request and
        // no key, ten give both.
        Assert.Equal(requests == 1, Preferences.HasKey("FinishShowReviewDialog"));
    }

    [Fact]
    public void The_review_is_asked_for_once_per_install_and_never_again()
    {
        Progress(10);
        OpenHub();
        Host.Step(2);
        Assert.Single(Review.Launches);

        OpenHub();
        OpenHub();

        Assert.Equal(1, Review.Requests);
        Assert.Equal(1, Preferences.GetInt("FinishShowReviewDialog"));
    }

    [Fact]
    public void A_store_that_refuses_the_review_still_counts_as_asked()
    {
        // The request fails, yet the key is still stored, so the second opening does not ask again
        // and nothing is launched.
        Review.RequestError = 3;
        Progress(10);

        OpenHub();
        OpenHub();

        Assert.Equal(1, Review.Requests);
        Assert.Empty(Review.Launches);
        Assert.True(Preferences.HasKey("FinishShowReviewDialog"));
        Assert.DoesNotContain(Engine.Log.Recent, e => e.Level == LogLevel.Error);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Every_hub_creation_asks_the_ready_advertising_controller_for_a_banner_also_one_that_sends_on_to_the_tutorial(bool tutorialDone)
    {
        if (tutorialDone)
        {
            Progress(2);
        }

        OpenHub();
        Assert.Empty(Ads.Banners); // the SDK is not ready yet
        Ads.CompleteInitialization();
        Host.Step(2);
        // The count so far serves as a baseline, so the final check measures just what the second
        // opening adds.
        int banners = Ads.Banners.Count;

        OpenHub();

        Assert.Equal(banners + 1, Ads.Banners.Count);
        Assert.Single(Engine.FindAll<GoogleAdMobController>());
    }

    [Fact]
    public void The_hub_holds_one_review_controller_however_often_it_is_loaded()
    {
        Progress(2);

        OpenHub();
        OpenHub();
        OpenHub();

        Assert.Single(Engine.FindAll<ReviewController>());
    }
}
