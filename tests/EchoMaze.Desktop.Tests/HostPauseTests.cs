/*
 * Drives stage 1 through a fake window and checks what a pause press, a lost focus and gamepad
 * input do to the engine and the player. Input counts only for the frame it is drawn with, so each
 * test sets it on a copy of window.Idle and draws again to see the result.
 */
using System.Numerics;
using EchoMaze.Engine;
using EchoMaze.Game;

namespace EchoMaze.Desktop.Tests;

public class HostPauseTests
{
    private readonly GameEngine engine = new();
    private readonly FakeWindow window;

    public HostPauseTests()
    {
        RunState.Reset();
        GameScenes.RegisterAll(engine);
        GameScenes.StartStage(engine, 1);
        window = new FakeWindow(engine);
        window.Draw();
    }

    [Fact]
    public void Escape_or_start_pauses_and_the_next_resumes()
    {
        window.Draw(window.Idle with { PausePressed = true });
        Assert.True(engine.IsPaused);
        Assert.True(PauseMenu.Find(engine)!.IsOpen);
        // A frame without the press separates the two, so the second counts as a new press.
        window.Draw();
        window.Draw(window.Idle with { PausePressed = true });
        Assert.False(engine.IsPaused);
    }

    [Fact]
    public void Losing_the_window_focus_pauses_and_getting_it_back_does_not_resume()
    {
        window.Draw(window.Idle with { Focused = false });
        Assert.True(engine.IsPaused);
        window.Draw();
        Assert.True(engine.IsPaused);
    }

    [Fact]
    public void The_confirm_press_of_a_gamepad_starts_and_its_stick_steers_the_player()
    {
        var controller = StageController.Instance;
        window.Draw(window.Idle with { ConfirmPressed = true });
        // Waits until the game has started, since steering is checked only after that; the bound
        // keeps a failed start from looping forever.
        for (int i = 0; i < 200 && !controller.IsGameStart; i++)
        {
            window.Draw();
        }

        Assert.True(controller.IsGameStart);
        window.Draw(window.Idle with { Stick = new Vector2(0, 1) });
        window.Draw();
        Assert.Equal(StickFinger.DefaultFingerId, controller.Player!.MovingFid);
        // Pushed up, the finger is dragged straight up the screen: the steering input at its longest, ahead.
        Assert.Equal(new Vector2(0, 10), controller.Player.MoveDelta);

        window.Draw(window.Idle with { Stick = Vector2.Zero });
        window.Draw();
        // Centring the stick must lift the finger, which leaves the player with -1, no moving
        // finger.
        Assert.Equal(-1, controller.Player.MovingFid);
    }
}
