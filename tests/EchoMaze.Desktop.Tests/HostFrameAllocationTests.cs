using System.Numerics;
using EchoMaze.Engine;
using EchoMaze.Engine.Tests;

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

        // Fewest of three rounds: a frame that allocates does so in every round.
        int round = 0;
        long fewest = Allocations.Fewest(3, () =>
        {
            for (int i = 0; i < 100; i++)
            {
                window.Draw(Moved(window, 120 + (round * 100) + i));
            }

            round++;
        });

        Assert.Equal(0, fewest);
    }

    private static WindowInput Moved(FakeWindow window, int frame) =>
        window.Idle with { Mouse = new Vector2(300 + (frame % 200), 400) };
}
