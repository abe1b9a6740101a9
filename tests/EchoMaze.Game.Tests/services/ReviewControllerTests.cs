/*
 * Exercises the review request from both ends: the controller that asks a review manager for a
 * ticket and launches it, and the in-game manager that shows a dialog instead. The constructor
 * registers two one-object scenes and loads A, so a test can move to B to see what a scene change
 * does. Controller tests put a factory in ReviewController.CreateManager before RequestReview and
 * then step the host, while dialog tests call LaunchReviewFlow directly and press buttons found by
 * object name. A recording opener takes the place of the browser, so the addresses handed over can
 * be compared.
 */
using EchoMaze.Engine;

namespace EchoMaze.Game.Tests;

public sealed class ReviewControllerTests : GameTest, IDisposable
{
    private const string Page = "https://echomaze.example/";

    private readonly RecordingUrlOpener browser = new();

    public ReviewControllerTests()
    {
        Engine.Scenes.Register("A", static () => new GameObject("a"));
        Engine.Scenes.Register("B", static () => new GameObject("b"));
        Engine.Scenes.LoadSceneNow("A");
        UrlOpener.Service = browser;
        // One test compares the dialog's opening words, so the language must not depend on the
        // machine.
        LocalizeText.Override = "en";
    }

    // The opener belongs to this test's engine; only the language choice outlives it.
    public void Dispose() => LocalizeText.Override = null;

    [Fact]
    public void Instance_creates_a_controller_where_there_is_none_and_then_keeps_returning_it()
    {
        var first = ReviewController.Instance;
        var second = ReviewController.Instance;

        Assert.NotNull(first);
        Assert.Same(first, second);
        Assert.Equal("ReviewController", first.Name);
        // Equal references would not reveal a second controller left in the scene, so the engine
        // is searched as well.
        Assert.Single(Engine.FindAll<ReviewController>());
    }

    [Fact]
    public void Instance_finds_a_controller_placed_in_the_scene()
    {
        var placed = new GameObject("placed").AddComponent<ReviewController>();

        Assert.Same(placed, ReviewController.Instance);
    }

    [Fact]
    public void After_a_scene_change_Instance_returns_the_controller_created_earlier()
    {
        var first = ReviewController.Instance;

        Engine.Scenes.LoadSceneNow("B");
        Host.Step();

        Assert.True(first!.IsAlive);
        Assert.Same(first, ReviewController.Instance);
    }

    [Fact]
    public void A_refused_request_ends_the_flow_without_a_dialog_or_an_error()
    {
        var store = new ScriptedReviewManager { RequestError = 1 };
        ReviewController.CreateManager = () => store;

        ReviewController.Instance!.RequestReview();
        // Three frames leave room for a launch after the request, so an empty Launches means the
        // flow ended at the refusal.
        Host.Step(3);

        Assert.Equal(1, store.Requests);
        Assert.Empty(store.Launches);
        Assert.DoesNotContain(Engine.Log.Recent, e => e.Level >= LogLevel.Warning);
    }

    [Fact]
    public void A_granted_ticket_is_launched()
    {
        var store = new ScriptedReviewManager();
        ReviewController.CreateManager = () => store;

        ReviewController.Instance!.RequestReview();
        Host.Step(3);

        // Assert.Single returns the one launch, so this checks the count and that the ticket given
        // out by the request is the one launched.
        Assert.Equal("ticket 1", Assert.Single(store.Launches).Ticket);
    }

    [Fact]
    public void On_the_desktop_the_review_is_an_in_game_dialog_whose_rate_button_opens_the_project_page()
    {
        ReviewController.CreateManager = () => new InGameReviewManager(Page);

        ReviewController.Instance!.RequestReview();
        Host.Step(2);
        var dialog = Engine.FindFirst<ReviewDialog>()!;
        Assert.StartsWith("Enjoying the game?", dialog.Message!.Text, StringComparison.Ordinal);
        Button("RateButton").Click();
        Host.Step();

        Assert.Equal([Page], browser.Opened);
        Assert.False(dialog.IsAlive);
    }

    [Fact]
    public void The_later_button_closes_the_dialog_without_opening_anything()
    {
        var launch = new InGameReviewManager(Page).LaunchReviewFlow(new ReviewInfo("t"));

        Button("LaterButton").Click();
        Host.Step();

        Assert.True(launch.IsDone);
        Assert.Empty(browser.Opened);
        Assert.Null(Engine.FindFirst<ReviewDialog>());
    }

    [Fact]
    public void A_scene_change_under_the_dialog_ends_the_flow()
    {
        var launch = new InGameReviewManager(Page).LaunchReviewFlow(new ReviewInfo("t"));
        // Checked first so that the True below can only come from the scene change, not from the
        // launch itself.
        Assert.False(launch.IsDone);

        // No frame is stepped after the load: the flow must already have ended when LoadSceneNow
        // returns.
        Engine.Scenes.LoadSceneNow("B");

        Assert.True(launch.IsDone);
        Assert.Null(Engine.FindFirst<ReviewDialog>());
    }

    [Theory]
    [InlineData("")]
    [InlineData("file:///etc/passwd")]
    [InlineData("not an address")]
    public void A_project_page_that_is_not_a_web_address_is_never_opened(string page)
    {
        // A bad page does not keep the dialog from appearing, or the lookup of RateButton below
        // would throw.
        new InGameReviewManager(page).LaunchReviewFlow(new ReviewInfo("t"));

        Button("RateButton").Click();

        Assert.Empty(browser.Opened);
        Assert.Contains(Engine.Log.Recent, e => e.Level == LogLevel.Warning);
    }

    [Fact]
    public void The_dialog_takes_the_presses_meant_for_the_screen_beneath_it()
    {
        var under = new GameObject("under").AddComponent<UIButton>();
        under.Anchor = new System.Numerics.Vector2(0.5f, 0.5f);
        // Large enough to reach under the point pressed near the corner, so the hit depends on
        // which of the two lies on top.
        under.Size = new System.Numerics.Vector2(2000, 2000);
        new InGameReviewManager(Page).LaunchReviewFlow(new ReviewInfo("t"));

        var hit = UIButton.At(Engine, new System.Numerics.Vector2(20, 20));

        Assert.NotSame(under, hit);
        Assert.Equal("Shade", hit!.Name);
    }

    /// <summary>
    /// Throws when no object has the name, so each use also checks that the dialog is showing.
    /// </summary>
    private UIButton Button(string name) => Engine.FindObject(name)!.GetComponent<UIButton>()!;
}
