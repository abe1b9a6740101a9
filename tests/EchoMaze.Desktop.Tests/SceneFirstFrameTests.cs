using EchoMaze.Engine;

namespace EchoMaze.Desktop.Tests;

/// <summary>
/// The host knows when the scene on show has not run a game frame yet (loaded at the end of the last one):
/// its start steps have not placed its camera nor written its texts, so the last picture is kept instead.
/// </summary>
public sealed class SceneFirstFrameTests
{
    [Theory]
    [InlineData(60, 3)]
    [InlineData(60, 4)]
    [InlineData(30, 3)]
    [InlineData(30, 4)]
    [InlineData(144, 3)]
    [InlineData(24, 5)]
    public void A_scene_awaits_its_first_frame_exactly_until_its_start_steps_ran(double displayHz, int loadOnFrame)
    {
        using var engine = new GameEngine();
        Starts.Reset();
        engine.Scenes.Register("first", () => new GameObject("asks").AddComponent<LoadsNext>().OnFrame = loadOnFrame);
        engine.Scenes.Register("next", () => new GameObject("marks").AddComponent<Starts>());
        engine.Scenes.LoadSceneNow("first");
        var window = new FakeWindow(engine, displayHz);

        bool sawNextAwaiting = false;
        for (int refresh = 0; refresh < 40; refresh++)
        {
            window.Draw();
            bool unstarted = engine.Scenes.ActiveSceneName == "next" && !Starts.Ran;
            Assert.Equal(unstarted, window.Loop.SceneAwaitsFirstFrame);
            sawNextAwaiting |= unstarted;
        }

        Assert.True(Starts.Ran);
        if (displayHz >= 60)
        {
            // One game frame or none per refresh: some refresh ends on the frame that loaded the scene.
            Assert.True(sawNextAwaiting);
        }
    }

    [Fact]
    public void A_scene_loaded_before_any_frame_awaits_its_first()
    {
        using var engine = new GameEngine();
        Starts.Reset();
        engine.Scenes.Register("next", () => new GameObject("marks").AddComponent<Starts>());
        engine.Scenes.LoadSceneNow("next");
        var loop = new HostLoop(engine, new InputAdapter());

        Assert.True(loop.SceneAwaitsFirstFrame);
        loop.Advance(FixedFrameClock.FrameTime, new(1280, 720));
        Assert.True(Starts.Ran);
        Assert.False(loop.SceneAwaitsFirstFrame);
    }

    private sealed class LoadsNext : Component
    {
        public int OnFrame;

        protected override void Update()
        {
            if (GameObject.Engine.Clock.FrameCount == OnFrame)
            {
                GameObject.Engine.Scenes.LoadScene("next");
            }
        }
    }

    private sealed class Starts : Component
    {
        public static bool Ran { get; private set; }

        public static void Reset() => Ran = false;

        protected override void Start() => Ran = true;
    }
}
