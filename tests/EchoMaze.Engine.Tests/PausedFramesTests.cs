/*
 * Checks that PausedFrames counts the frames asked of a paused engine, while the clock's frame
 * count stands still, and that the next frame to run sets it back to zero.
 */
namespace EchoMaze.Engine.Tests;

public sealed class PausedFramesTests
{
    [Fact]
    public void Frames_standing_still_are_counted_until_a_frame_runs()
    {
        var host = new HeadlessHost();
        host.Step(2);
        Assert.Equal(0, host.Engine.PausedFrames);

        host.Engine.IsPaused = true;
        host.Step(3);
        Assert.Equal(3, host.Engine.PausedFrames);
        Assert.Equal(2, host.Engine.Clock.FrameCount);

        host.Engine.IsPaused = false;
        host.Step();
        Assert.Equal(0, host.Engine.PausedFrames);

        // A pause begun again counts from the start.
        host.Engine.IsPaused = true;
        host.Step();
        Assert.Equal(1, host.Engine.PausedFrames);
    }
}
