using System.Numerics;
using BenchmarkDotNet.Attributes;
using EchoMaze.Desktop;
using EchoMaze.Engine;
using EchoMaze.Game;

namespace EchoMaze.Benchmarks;

/// <summary>
/// The renderer's per-frame work on the CPU: gathering and ordering every shape of a built stage, the
/// stones already merged (steady play: the batch only checks that each still looks as baked).
/// </summary>
[MemoryDiagnoser]
public class DrawListBenchmarks
{
    private readonly DrawList list = new();
    private readonly StaticBatch batch = new();
    private HeadlessHost host = null!;

    [Params(0, 24)]
    public int Stage { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost();
        GameScenes.RegisterAll(host.Engine);
        GameScenes.StartStage(host.Engine, Stage);
        host.Step(3);
        Gather();
    }

    [Benchmark]
    public int Gather()
    {
        batch.BeginFrame();
        list.Gather(host.Engine, DrawView.Unbounded(new Vector3(10, 30, -20)), batch);
        batch.EndFrame();
        return list.ItemCount;
    }
}
