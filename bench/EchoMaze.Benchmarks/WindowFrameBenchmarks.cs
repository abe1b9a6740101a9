using BenchmarkDotNet.Attributes;
using EchoMaze.Engine;

namespace EchoMaze.Benchmarks;

/// <summary>
/// One drawn frame of the largest stage in a real window (run under a virtual display): wall time per
/// frame, as the player waits for it. The <c>window</c> command of this program adds the CPU time of
/// the whole process, the simulation's share, draw calls and allocation.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class WindowFrameBenchmarks
{
    private WindowRun run = null!;

    [Params(WindowLoad.Idle, WindowLoad.FullPools)]
    public WindowLoad Load { get; set; }

    [Params("1280x720", "1920x1080")]
    public string Size { get; set; } = "1280x720";

    [GlobalSetup]
    public void Setup()
    {
        var parts = Size.Split('x');
        run = new WindowRun(24, Load, int.Parse(parts[0], System.Globalization.CultureInfo.InvariantCulture),
            int.Parse(parts[1], System.Globalization.CultureInfo.InvariantCulture), AntiAliasing.Off);
        for (int i = 0; i < 120; i++)
        {
            run.Frame();
        }
    }

    [GlobalCleanup]
    public void Cleanup() => run.Dispose();

    [Benchmark]
    public double Frame() => run.Frame();
}
