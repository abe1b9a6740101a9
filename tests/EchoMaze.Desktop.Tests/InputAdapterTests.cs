/*
 * Feeds made-up mouse, key and focus states to the input adapter through a fake window and checks
 * what reaches the button and the engine's touch list. SceneWithButton builds an engine with one
 * primary button, and Frame builds the input for one drawn frame. Every Draw hands over one such
 * input, so the order of the calls is the gesture: press, drag, release. Mouse positions count
 * from the top left, touches and buttons from the bottom left.
 */
using System.Numerics;
using EchoMaze.Engine;

namespace EchoMaze.Desktop.Tests;

public class InputAdapterTests
{
    private static readonly Vector2 Window = new(1280, 720);

    // The button sits at (640, 150) from the bottom-left: (640, 570) in the window's top-left pixels.
    private static readonly Vector2 OnButton = new(640, 570);
    /// <summary>
    /// From the bottom left this is (200, 720 - 300) = (200, 420), well away from the button at
    /// (640, 150).
    /// </summary>
    private static readonly Vector2 OffButton = new(200, 300);

    [Theory]
    [InlineData(true, true, 1)] // pressed and released on the button
    [InlineData(true, false, 0)] // pressed on it, dragged off, released elsewhere
    [InlineData(false, true, 0)] // pressed elsewhere, released on it
    public void A_button_is_clicked_when_pressed_and_released_over_it(bool pressOnButton, bool releaseOnButton, int clicks)
    {
        var (engine, button) = SceneWithButton();
        int clicked = 0;
        button.OnClick = () => clicked++;
        var window = new FakeWindow(engine);

        window.Draw(Frame(pressOnButton ? OnButton : OffButton, pressed: true));
        window.Draw(Frame(releaseOnButton ? OnButton : OffButton, released: true));

        Assert.Equal(clicks, clicked);
    }

    [Fact]
    public void The_button_under_a_held_press_is_reported_until_release_or_until_it_hides()
    {
        var (engine, button) = SceneWithButton();
        var window = new FakeWindow(engine);
        var adapter = window.Adapter;

        window.Draw(Frame(OffButton, pressed: true));
        // A press that began off the button must not be reported, and it is released before the
        // next one so that the two gestures stay apart.
        Assert.Null(adapter.Pressed);
        window.Draw(Frame(OffButton, released: true));

        window.Draw(Frame(OnButton, pressed: true));
        Assert.Same(button, adapter.Pressed);
        window.Draw(Frame(OffButton)); // dragged off, still held
        Assert.Same(button, adapter.Pressed);
        window.Draw(Frame(OffButton, released: true));
        Assert.Null(adapter.Pressed);

        window.Draw(Frame(OnButton, pressed: true));
        button.GameObject.SetActive(false);
        // No frame is drawn after hiding the button, so Pressed has to look at the button's state
        // when it is read, not at the last frame.
        Assert.Null(adapter.Pressed);
    }

    [Fact]
    public void A_press_on_a_button_never_reaches_the_touch_list_but_one_elsewhere_does()
    {
        var (engine, _) = SceneWithButton();
        var window = new FakeWindow(engine);
        var input = InputState.Of(engine);

        window.Draw(Frame(OnButton, pressed: true));
        // The button keeps this press for itself; otherwise a click on it would also act as a
        // touch in the game.
        Assert.Empty(input.Touches);
        window.Draw(Frame(OnButton, released: true));

        window.Draw(Frame(OffButton, pressed: true));
        var touch = Assert.Single(input.Touches);
        Assert.Equal(InputFeed.MouseFingerId, touch.FingerId);
        Assert.Equal(TouchPhase.Began, touch.Phase);
        Assert.Equal(new Vector2(200, 420), touch.Position); // y up from the bottom-left
    }

    [Fact]
    public void Enter_or_space_clicks_the_primary_button_only_while_it_is_shown()
    {
        var (engine, button) = SceneWithButton();
        int clicked = 0;
        button.OnClick = () => clicked++;
        var window = new FakeWindow(engine);

        window.Draw(Frame(OffButton) with { ConfirmPressed = true });
        button.GameObject.SetActive(false);
        // The same key press now finds the button hidden, so the count must stay at the 1 from the
        // first press.
        window.Draw(Frame(OffButton) with { ConfirmPressed = true });

        Assert.Equal(1, clicked);
    }

    [Fact]
    public void Losing_focus_takes_every_finger_away()
    {
        var (engine, _) = SceneWithButton();
        var window = new FakeWindow(engine);
        var input = InputState.Of(engine);
        window.Draw(Frame(OffButton, pressed: true) with { Right = true });
        // The mouse press is one finger and the held right key is another.
        Assert.Equal(2, input.TouchCount);

        window.Draw(Frame(OffButton) with { Right = true, Focused = false });

        // Both fingers are first shown as Canceled for one frame, so that game code can react, and
        // are gone in the next. The right key is still held here, so lost focus outweighs it.
        Assert.All(input.Touches, t => Assert.Equal(TouchPhase.Canceled, t.Phase));
        window.Draw(Frame(OffButton) with { Focused = false });
        Assert.Empty(input.Touches);
    }

    [Fact]
    public void A_failing_button_action_is_logged_and_the_game_goes_on()
    {
        var (engine, button) = SceneWithButton();
        // With this set, the exception is expected in the engine's log as an error; Draw must
        // return normally for the test to reach its assertion.
        engine.CatchHookExceptions = true;
        button.OnClick = () => throw new InvalidOperationException("broken action");
        var window = new FakeWindow(engine);

        window.Draw(Frame(OffButton) with { ConfirmPressed = true });

        Assert.Contains(engine.Log.Recent, e => e.Level == LogLevel.Error && e.Message.Contains("broken action"));
    }

    /// <summary>
    /// The engine is created before the button because GameObject isn't handed one. Position is in
    /// bottom-left coordinates, and IsPrimary is what lets the confirm key click the button.
    /// </summary>
    private static (GameEngine Engine, UIButton Button) SceneWithButton()
    {
        var engine = new GameEngine();
        var button = new GameObject("Start").AddComponent<UIButton>();
        button.Position = new Vector2(640, 150);
        button.Size = new Vector2(130, 130);
        button.Round = true;
        button.IsPrimary = true;
        return (engine, button);
    }

    [Fact]
    public void A_press_and_release_inside_one_drawn_frame_is_a_press_in_one_game_frame_and_a_release_in_the_next()
    {
        var (engine, button) = SceneWithButton();
        var pressedIn = new List<bool>();
        int clicked = 0;
        button.OnClick = () => clicked++;
        var window = new FakeWindow(engine);
        var input = InputState.Of(engine);

        // Both flags arrive in one drawn frame, but the game sees the press now and the release
        // only with the next Draw, even though that one carries no flags.
        window.Draw(Frame(OffButton, pressed: true, released: true));
        pressedIn.Add(input.MouseButtonPressed);
        window.Draw();
        pressedIn.Add(input.MouseButtonReleased);
        window.Draw(Frame(OnButton, pressed: true, released: true));
        // The click needs the release, which is still waiting, so the count is 0 here and becomes
        // 1 after the next frame.
        Assert.Equal(0, clicked);
        window.Draw(Frame(OnButton));

        Assert.Equal([true, true], pressedIn);
        Assert.Equal(1, clicked);
    }

    [Fact]
    public void A_click_that_fell_wholly_between_two_drawn_frames_still_clicks_the_button_under_the_mouse()
    {
        var (engine, button) = SceneWithButton();
        int clicked = 0;
        button.OnClick = () => clicked++;
        var window = new FakeWindow(engine);

        // Neither MousePressed nor MouseReleased is set; the tap flag alone must produce a press
        // and a release, which is why a second frame is drawn before the count.
        window.Draw(Frame(OnButton) with { MouseTapped = true });
        window.Draw(Frame(OnButton));

        Assert.Equal(1, clicked);
    }

    /// <summary>
    /// Starts from idle input for the 1280 by 720 window, so everything not named is at rest; tests
    /// add keys or lost focus with a further "with".
    /// </summary>
    private static WindowInput Frame(Vector2 mouse, bool pressed = false, bool released = false) =>
        WindowInput.Idle(Window) with { Mouse = mouse, MousePressed = pressed, MouseReleased = released };
}
