/*
 * Checks that the headless host steps its own engine until a condition holds, for a length of time
 * or by a count, reading the result from the engine's frame counter.
 */
namespace EchoMaze.Engine.Tests;

public sealed class HeadlessHostTests
{
    private readonly HeadlessHost host = new();

    [Theory]
    [InlineData(0, 10, 0)]
    [InlineData(4, 10, 4)]
    [InlineData(10, 10, 10)]
    public void RunUntil_returns_the_frames_it_stepped_once_the_condition_holds(int holdsAfter, int maxFrames, int expected)
    {
        int frames = host.RunUntil(() => Time.FrameCount >= holdsAfter, maxFrames);

        // The condition is tested before stepping too: when it holds at frame 0, no frame is
        // stepped.
        Assert.Equal(expected, frames);
        Assert.Equal(expected, host.Engine.Clock.FrameCount);
    }

    [Fact]
    public void RunUntil_gives_up_after_the_most_frames_it_may_step()
    {
        var e = Assert.Throws<TimeoutException>(() => host.RunUntil(() => false, 25));

        Assert.Equal(25, host.Engine.Clock.FrameCount);
        Assert.Contains("25", e.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// A part frame counts as a whole one: 0.51 s at 60 frames a second is 30.6 frames, so 31.
    /// </summary>
    [Theory]
    [InlineData(1.0 / 60, 1.0, 60)]
    [InlineData(1.0 / 60, 0.51, 31)]
    [InlineData(0.02, 3.0, 150)]
    [InlineData(0.1, 0.0, 0)]
    public void StepSeconds_steps_whole_frames_covering_the_time(double frameTime, double seconds, int frames)
    {
        host.FrameTime = frameTime;

        host.StepSeconds(seconds);

        Assert.Equal(frames, host.Engine.Clock.FrameCount);
    }

    [Fact]
    public void Host_steps_its_own_engine_even_after_another_was_made()
    {
        var own = host.Engine;
        // A new engine makes itself current, so the host has to switch back to its own when it
        // steps.
        _ = new GameEngine();

        host.Step(3);

        Assert.Equal(3, own.Clock.FrameCount);
        Assert.Same(own, GameEngine.Current);
    }
}
