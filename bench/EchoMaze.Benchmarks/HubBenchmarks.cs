using BenchmarkDotNet.Attributes;
using EchoMaze.Engine;
using EchoMaze.Game;

namespace EchoMaze.Benchmarks;

/// <summary>
/// The hub: building it with its 101 stage symbols (what a return from the maze costs before the first
/// frame), and one frame of the built carousel, whose symbols spin every frame.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class HubBenchmarks
{
    private HeadlessHost host = null!;

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost();
        host.Engine.Prefs.SetInt(SceneHandler.FinishTutorialKey, 1);
        host.Engine.Prefs.SetInt("maxStageNumberKey", 12);
        GameScenes.RegisterAll(host.Engine);
        GameScenes.StartHub(host.Engine);
        host.Step();
    }

    /// <summary>Loads the hub afresh and runs its first frame, in which the carousel is laid out.</summary>
    [Benchmark]
    public void LoadAndFirstFrame()
    {
        GameScenes.StartHub(host.Engine);
        host.Step();
    }

    /// <summary>One 1/60 s frame of the hub at rest.</summary>
    [Benchmark]
    public void Frame() => host.Step();
}
