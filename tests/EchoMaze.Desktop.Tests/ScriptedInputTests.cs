using System.Numerics;
using EchoMaze.Engine;
using EchoMaze.Game;

namespace EchoMaze.Desktop.Tests;

public class ScriptedInputTests
{
    private static readonly Vector2 Window = new(1280, 720);

    [Fact]
    public void The_start_press_comes_in_the_first_frame_only_and_the_keys_from_their_frame_on()
    {
        var script = new ScriptedInput(new HostOptions { PressStart = true, Hold = HeldKeys.Up | HeldKeys.Right, HoldFromFrame = 3 });
        var idle = WindowInput.Idle(Window);

        var frames = Enumerable.Range(1, 4).Select(f => script.Apply(idle, f)).ToList();

        Assert.Equal([true, false, false, false], frames.Select(f => f.ConfirmPressed));
        Assert.Equal([false, false, true, true], frames.Select(f => f.Up && f.Right));
        Assert.All(frames, f => Assert.False(f.Left || f.Down));
    }

    [Fact]
    public void Held_keys_add_to_the_keys_the_player_presses_and_take_none_away()
    {
        var script = new ScriptedInput(new HostOptions { Hold = HeldKeys.Right, HoldFromFrame = 1 });

        var input = script.Apply(WindowInput.Idle(Window) with { Left = true, ConfirmPressed = true }, 5);

        Assert.True(input.Left && input.Right && input.ConfirmPressed);
    }

    [Fact]
    public void Without_a_script_the_input_passes_unchanged()
    {
        var script = new ScriptedInput(new HostOptions());
        var input = WindowInput.Idle(Window) with { Mouse = new Vector2(3, 4), MousePressed = true };

        Assert.Equal(input, script.Apply(input, 1));
    }

    [Fact]
    public void A_scripted_run_presses_start_and_walks_the_player_right_with_the_steering_circles_shown()
    {
        var engine = new GameEngine();
        GameScenes.RegisterAll(engine);
        GameScenes.StartStage(engine, 5);
        engine.Step(0);
        var options = new HostOptions { Stage = 5, PressStart = true, Hold = HeldKeys.Right };
        var script = new ScriptedInput(options);
        var adapter = new InputAdapter();
        var player = engine.FindFirst<Player>()!;
        var start = player.Transform.Position;

        for (int frame = 1; frame <= 320; frame++)
        {
            adapter.Apply(engine, script.Apply(WindowInput.Idle(Window), frame));
            engine.Step(DesktopHost.ScreenshotFrameTime);
            if (frame == options.HoldFromFrame - 1)
            {
                Assert.True(StageController.Instance.IsGameStart, "the countdown has not ended when the keys go down");
            }
        }

        var walked = player.Transform.Position - start;
        Assert.True(walked.X > 1, $"the player moved by {walked}");
        Assert.True(player.ControllAreaCircle!.IsActiveAndEnabled && player.SwipeCircle!.IsActiveAndEnabled);
        Assert.True(player.SwipeCircle.Position.X > player.ControllAreaCircle.Position.X, "the swipe circle is not right of the ring");
    }
}
