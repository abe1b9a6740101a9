namespace EchoMaze.Engine;

/// <summary>
/// Steps an engine with a manual clock and no window: the host of the engine and game tests, and of
/// tools that build scenes without drawing (benchmarks, the maze printer).
/// </summary>
public sealed class HeadlessHost
{
    public HeadlessHost(GameEngine? engine = null) => Engine = engine ?? new GameEngine();

    public GameEngine Engine { get; }

    /// <summary>Real seconds that each <see cref="Step"/> advances the clock by.</summary>
    public double FrameTime { get; set; } = 1.0 / 60.0;

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++)
        {
            StepFrame();
        }
    }

    /// <summary>Steps frames of the given length.</summary>
    public void StepSeconds(double seconds)
    {
        int frames = (int)Math.Ceiling((seconds / FrameTime) - 1e-9);
        Step(frames);
    }

    /// <summary>Steps until the condition holds; returns the frames stepped, or throws after <paramref name="maxFrames"/>.</summary>
    public int RunUntil(Func<bool> condition, int maxFrames)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition())
            {
                return i;
            }

            StepFrame();
        }

        if (condition())
        {
            return maxFrames;
        }

        throw new TimeoutException($"The condition did not hold within {maxFrames} frames.");
    }

    /// <summary>
    /// One frame as a windowed host runs it: the pointer reports queued in the input feed since the
    /// last frame become this frame's touch list, then the engine steps.
    /// </summary>
    private void StepFrame()
    {
        Engine.FindService<InputState>()?.BeginFrame();
        Engine.Step(FrameTime);
    }
}
