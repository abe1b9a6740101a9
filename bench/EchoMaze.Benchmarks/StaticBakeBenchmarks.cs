using System.Numerics;
using BenchmarkDotNet.Attributes;
using EchoMaze.Desktop;
using EchoMaze.Engine;
using EchoMaze.Game;

namespace EchoMaze.Benchmarks;

/// <summary>
/// The maze's bake, once per stage in its first drawn frame: every stone gathered and merged into its
/// chunk, the faces its neighbours hide left out, and with <see cref="Clip"/> the faces they hide in part cut.
/// </summary>
[MemoryDiagnoser]
public class StaticBakeBenchmarks
{
    private readonly DrawList list = new();
    private HeadlessHost host = null!;

    [Params(false, true)]
    public bool Clip { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost();
        GameScenes.RegisterAll(host.Engine);
        GameScenes.StartStage(host.Engine, 24);
        host.Step(3);
    }

    [Benchmark]
    public int Bake()
    {
        var batch = new StaticBatch { ClipPartlyHidden = Clip };
        batch.BeginFrame();
        list.Gather(host.Engine, DrawView.Unbounded(new Vector3(10, 30, -20)), batch);
        batch.EndFrame();
        return batch.Builds;
    }
}
