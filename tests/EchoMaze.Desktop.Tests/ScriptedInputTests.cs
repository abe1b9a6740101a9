/*
 * Tests input that comes from command-line options or a fixed list instead of a player. The first
 * two tests call ScriptedInput directly and look at what reaches an InputQueue; the other two
 * attach it to a FakeWindow's loop, where it serves both as a source of presses and, through
 * Steer, as the held keys for the current frame. Those runs play stage 5 frame by frame, so their
 * frame numbers must leave time for the countdown to end.
 */
using System.Numerics;
using EchoMaze.Engine;
using EchoMaze.Game;

namespace EchoMaze.Desktop.Tests;

public class ScriptedInputTests
{
    [Fact]
    public void The_start_press_comes_in_the_first_game_frame_only_and_the_keys_from_their_frame_on()
    {
        var script = new ScriptedInput(new HostOptions { PressStart = true, Hold = HeldKeys.Up | HeldKeys.Right, HoldFromFrame = 3 });
        var queue = new InputQueue();

        script.Report(0, 1, Vector2.One, queue);

        Assert.Equal([HostInputKind.Confirm], queue.TakeFrame(0).Select(i => i.Kind));
        Assert.Empty(queue.TakeFrame(1));
        // HeldIn takes a frame index from 0 while HoldFromFrame counts from 1: with 3, indices 0
        // and 1 hold nothing and index 2, the third frame, is the first with the keys down.
        Assert.Equal(
            [HeldKeys.None, HeldKeys.None, HeldKeys.Up | HeldKeys.Right, HeldKeys.Up | HeldKeys.Right],
            Enumerable.Range(0, 4).Select(f => script.HeldIn(f)));
    }

    /// <summary>
    /// The list is deliberately out of time order, and the input at 0.5 sits on the border of two
    /// reports. Nothing is taken from the queue, so a final count of 2 means that input was neither
    /// lost nor delivered twice.
    /// </summary>
    [Fact]
    public void Reports_are_handed_over_once_their_time_has_come()
    {
        var script = new ScriptedInput([new HostInput(0.5, HostInputKind.KeyDown, Key: HeldKeys.Left), new HostInput(0.2, HostInputKind.Confirm)]);
        var queue = new InputQueue();

        script.Report(0, 0.3, Vector2.One, queue);
        Assert.Equal(1, queue.Count);
        script.Report(0.3, 0.5, Vector2.One, queue);
        script.Report(0.5, 0.9, Vector2.One, queue);

        Assert.Equal(2, queue.Count);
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
        var window = new FakeWindow(engine);
        window.Loop.Sources.Add(script);
        window.Loop.Steer = () => script.HeldIn(window.Loop.Clock.Frames);
        var player = engine.FindFirst<Player>()!;
        var start = player.Transform.Position;

        for (int frame = 1; frame <= 320; frame++)
        {
            window.Draw();
            // Checked on the last frame before the keys go down; a countdown still running then
            // would make the distance walked below meaningless.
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

    [Fact]
    public void A_held_key_walks_on_at_full_speed_after_a_bump_took_the_body_s_speed()
    {
        var engine = new GameEngine();
        GameScenes.RegisterAll(engine);
        GameScenes.StartStage(engine, 5);
        var options = new HostOptions { Stage = 5, PressStart = true, Hold = HeldKeys.Up, HoldFromFrame = 200 };
        var script = new ScriptedInput(options);
        var window = new FakeWindow(engine);
        window.Loop.Sources.Add(script);
        window.Loop.Steer = () => script.HeldIn(window.Loop.Clock.Frames);
        // The keys go down at frame 200, so the player has been walking for about ten frames when
        // the loop ends.
        for (int frame = 1; frame <= 210; frame++)
        {
            window.Draw();
        }

        var rigid = engine.FindFirst<Player>()!.GetComponent<Rigidbody>()!;
        // Stands in for a bump by taking all speed away at once; two frames later the held key
        // must have restored it.
        rigid.Velocity = Vector3.Zero;
        window.Draw();
        window.Draw();

        // Y is dropped so that falling or rising does not count towards the walking speed of 10.
        Assert.Equal(10f, (rigid.Velocity with { Y = 0 }).Length(), 2);
    }
}
