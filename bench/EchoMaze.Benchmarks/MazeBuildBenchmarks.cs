using BenchmarkDotNet.Attributes;
using EchoMaze.Engine;
using EchoMaze.Game;

namespace EchoMaze.Benchmarks;

/// <summary>The stage start: loading the maze scene and building the whole stone world of a stage headless.</summary>
[MemoryDiagnoser]
[MedianColumn]
public class MazeBuildBenchmarks
{
    private HeadlessHost host = null!;

    [Params(0, 9, 24)]
    public int Stage { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost();
        GameScenes.RegisterAll(host.Engine);
    }

    /// <summary>Loads the maze scene (destroying the previous build) and runs the frame whose start step builds it.</summary>
    [Benchmark]
    public int BuildStage()
    {
        GameScenes.StartStage(host.Engine, Stage);
        host.Step();
        return host.Engine.Objects.Count;
    }

    [Benchmark]
    public int CarveAndSolve()
    {
        var (w, h, _) = StageController.StageSize(Stage);
        host.Engine.Random.InitState(Stage);
        var creator = new MazeCreator(w, h);
        creator.CreateMaze();
        return creator.Solve(new MazeCell(1, 1), -1).Length;
    }
}
