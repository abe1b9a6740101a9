using System.Numerics;
using EchoMaze.Engine;

namespace EchoMaze.Desktop;

/// <summary>Something that reports input to the host's queue once per drawn frame (the window, a script).</summary>
public interface IInputSource
{
    /// <summary>
    /// Adds what happened while the game's time line ran from <paramref name="from"/> to <paramref name="to"/>
    /// (seconds), in order, stamped with when it happened on that line (at <paramref name="from"/> at the
    /// earliest, where the source cannot tell).
    /// </summary>
    void Report(double from, double to, Vector2 windowSize, InputQueue queue);
}

/// <summary>
/// The host's frame loop without the window: per drawn frame it moves the game's time line to the real
/// clock, lets the input sources report, and runs the game frames that are due, each of exactly 1/60 s
/// with the input of its own slice of time (<see cref="InputQueue"/>). Drawing then places moving things by
/// <see cref="Blend"/>. A test drives it with a fake clock at any display rate.
/// </summary>
public sealed class HostLoop
{
    private readonly GameEngine engine;
    private readonly InputAdapter adapter;
    private readonly PictureRate pictureRate = new();

    // The scene loads the engine had carried out when the last game frame began.
    private int loadsBeforeLastFrame;

    public HostLoop(GameEngine engine, InputAdapter adapter, double startSeconds = 0)
    {
        this.engine = engine;
        this.adapter = adapter;
        Clock = new FixedFrameClock(startSeconds);
    }

    public FixedFrameClock Clock { get; }

    public InputQueue Queue { get; } = new();

    /// <summary>Asked in every game frame for direction keys held on the player's behalf (the autoplay).</summary>
    public Func<HeldKeys>? Steer { get; set; }

    /// <summary>Reporters asked once per drawn frame, in order.</summary>
    public List<IInputSource> Sources { get; } = [];

    /// <summary>
    /// True while the scene on show has not run a game frame: a load is carried out at the end of the frame
    /// that asked for it, and the new scene's start steps (which place its camera, write its texts and build
    /// a stage) run at the beginning of the next. A picture drawn now would show the scene half made.
    /// </summary>
    public bool SceneAwaitsFirstFrame => engine.Scenes.LoadCount != loadsBeforeLastFrame;

    /// <summary>How far the time line has run into the next game frame (0 to 1), for drawing.</summary>
    public float Blend => Clock.Blend;

    /// <summary>One drawn frame at <paramref name="realSeconds"/> of the real clock; returns the game frames run.</summary>
    public int Advance(double realSeconds, Vector2 windowSize)
    {
        pictureRate.Picture(realSeconds);
        ScreenState.Of(engine).PictureTime = pictureRate.SecondsPerPicture;
        double from = Clock.Now;
        int due = Clock.Advance(realSeconds);
        foreach (var source in Sources)
        {
            source.Report(from, Clock.Now, windowSize, Queue);
        }

        for (int i = 0; i < due; i++)
        {
            var inputs = Queue.TakeFrame(Clock.Frames);
            adapter.ApplyFrame(engine, inputs, windowSize, Steer?.Invoke() ?? HeldKeys.None);
            loadsBeforeLastFrame = engine.Scenes.LoadCount;
            engine.Step(FixedFrameClock.FrameTime);
            Clock.FrameDone();
        }

        PoseHistory.Of(engine).Blend = Clock.Blend;
        return due;
    }

    /// <summary>The program is ending in order: the game keeps what it must (once, however often it is told).</summary>
    public void End() => AppLifetime.Of(engine).End();
}
