using System.Numerics;
using EchoMaze.Engine;

namespace EchoMaze.Game.Tests;

public class GamepadSteeringTests
{
    private static readonly Vector2 Window = new(1280, 720);

    public static TheoryData<float, float> Deflections => new()
    {
        { 1, 0 },
        { 0.6f, 0.8f },
        { -0.3f, 0.45f },
    };

    [Theory]
    [MemberData(nameof(Deflections))]
    public void A_stick_writes_the_same_attempt_log_as_the_same_finger_drag(float x, float y)
    {
        var stick = new StickFinger();
        var deflection = new Vector2(x, y);
        string byStick = Play((feed, phase) =>
        {
            // Pushed, held (reported every frame, as the host does), let go.
            stick.Update(feed, phase == 2 ? Vector2.Zero : deflection, Window);
        });
        var anchor = Window * stick.AnchorFraction;
        // A finger held on glass trembles: a pixel further out every other frame, as the stick's finger does.
        int frame = 0;
        string byFinger = Play((feed, phase) =>
        {
            var at = anchor + (Vector2.Normalize(deflection) * (stick.Radius + (frame++ % 2 == 0 ? stick.Tremble : 0)));
            switch (phase)
            {
                case 0:
                    feed.PointerDown(StickFinger.DefaultFingerId, anchor, ignoreUi: true);
                    feed.PointerMove(StickFinger.DefaultFingerId, at);
                    break;
                case 1:
                    feed.PointerMove(StickFinger.DefaultFingerId, at);
                    break;
                case 2:
                    feed.PointerUp(StickFinger.DefaultFingerId, at);
                    break;
            }
        });

        Assert.Equal(byFinger, byStick);
        Assert.Contains(",m,", byStick);
    }

    [Fact]
    public void A_stick_at_rest_or_inside_its_dead_zone_does_not_touch_the_screen()
    {
        var feed = new InputFeed();
        var stick = new StickFinger();
        stick.Update(feed, new Vector2(0.1f, 0.15f), Window);
        stick.Update(feed, new Vector2(float.NaN, 1), Window);
        Assert.Empty(feed.Events);
        Assert.False(stick.IsDown);

        // Only the direction counts: a light push drags as far as a full one.
        stick.Update(feed, new Vector2(0, 0.3f), Window);
        Assert.Equal(stick.Radius + stick.Tremble, Vector2.Distance(Window * stick.AnchorFraction, stick.Position), 3);
    }

    /// <summary>
    /// Stage 1 in a fresh engine: the attempt starts, <paramref name="input"/> reports phase 0 once (the push),
    /// 1 for 99 frames (held), then 2 once (let go); returns the attempt's log.
    /// </summary>
    private static string Play(Action<InputFeed, int> input)
    {
        var engine = new GameEngine();
        RunState.Reset();
        var host = new HeadlessHost(engine);
        GameScenes.RegisterAll(engine);
        GameScenes.StartStage(engine, 1);
        host.Step();
        foreach (var oni in engine.FindAll<MazeEnemy>().ToList())
        {
            oni.GameObject.SetActive(false);
        }

        var controller = StageController.Instance;
        controller.GameStart();
        host.RunUntil(() => controller.IsGameStart, 400);
        host.Step(5);
        var feed = InputState.Of(engine).Feed;
        for (int frame = 0; frame < 100; frame++)
        {
            input(feed, frame == 0 ? 0 : 1);
            host.Step();
        }

        input(feed, 2);
        host.Step(30);
        return string.Join("\n", controller.Player!.LogBuffer);
    }
}
