using System.Numerics;
using EchoMaze.Engine;

namespace EchoMaze.Desktop.Tests;

/// <summary>The host's own part of a frame (the clock, the window's input, the input adapter) must not feed the collector.</summary>
public class HostFrameAllocationTests
{
    [Fact]
    public void The_host_loop_allocates_nothing_per_frame_while_the_mouse_moves_over_the_window()
    {
        var engine = new GameEngine();
        _ = new GameObject("scene");
        var window = new FakeWindow(engine);
        for (int i = 0; i < 120; i++)
        {
            window.Draw(Moved(window, i));
        }

        // The fewest of three rounds: now and then the runtime allocates on a test's thread on its own account
        // while other tests load the machine; a frame that allocates does so in every round.
        long fewest = long.MaxValue;
        for (int round = 0; round < 3; round++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < 100; i++)
            {
                window.Draw(Moved(window, 120 + (round * 100) + i));
            }

            fewest = Math.Min(fewest, GC.GetAllocatedBytesForCurrentThread() - before);
        }

        Assert.Equal(0, fewest);
    }

    private static WindowInput Moved(FakeWindow window, int frame) =>
        window.Idle with { Mouse = new Vector2(300 + (frame % 200), 400) };
}
