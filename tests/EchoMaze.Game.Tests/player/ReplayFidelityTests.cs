/*
 * Replays recorded attempts on stages 1, 5 and 18 through ReplayFidelity and bounds two errors:
 * the drawn one tightly, and the drift before the snap below the 0.5 within which ReplayTests sees
 * companions put back.
 */
using Xunit.Abstractions;

namespace EchoMaze.Game.Tests;

public class ReplayFidelityTests(ITestOutputHelper output) : CompanionTest
{
    [Theory]
    [InlineData(1)]
    [InlineData(5)]
    [InlineData(18)]
    public void A_recorded_attempt_comes_back_on_its_own_path(int stage)
    {
        var (drawn, drift) = new ReplayFidelity(Engine, Host).Measure(stage, frames: 1200);
        output.WriteLine($"stage {stage}: drawn {drawn}; drift before the snap {drift}");

        Assert.True(drawn.Frames > 200, $"only {drawn.Frames} frames recorded");
        Assert.True(drawn.Median <= 0.01 && drawn.P99 <= 0.05, $"drawn {drawn}");
        Assert.True(drift.Max < 0.5, $"drift {drift}");
    }
}
