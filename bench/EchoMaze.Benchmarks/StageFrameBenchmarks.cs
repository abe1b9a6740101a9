using System.Numerics;
using BenchmarkDotNet.Attributes;
using EchoMaze.Engine;
using EchoMaze.Game;

namespace EchoMaze.Benchmarks;

/// <summary>
/// Steady play on the largest stage: the attempt has started and the player walks (a held drag), so
/// every frame runs the physics steps that fall due, the body, its log line and the camera.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class StageFrameBenchmarks
{
    private HeadlessHost host = null!;
    private PhysicsWorld physics = null!;
    private int frame;

    [Params(5, 24)]
    public int Stage { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost();
        GameScenes.RegisterAll(host.Engine);
        GameScenes.StartStage(host.Engine, Stage);
        host.Step();
        StageController.Instance.GameStart();
        host.RunUntil(() => StageController.Instance.IsGameStart, 400);
        physics = PhysicsWorld.Of(host.Engine);
        var feed = InputState.Of(host.Engine).Feed;
        feed.PointerDown(1, new Vector2(300, 250));
        host.Step();
        feed.PointerMove(1, new Vector2(300, 400));
        host.Step();
    }

    /// <summary>One 1/60 s frame of play; every few hundred frames the drag turns so the body keeps walking.</summary>
    [Benchmark]
    public void Frame()
    {
        if (++frame % 240 == 0)
        {
            var feed = InputState.Of(host.Engine).Feed;
            float angle = frame / 240 * 1.7f;
            feed.PointerMove(1, new Vector2(300 + (150 * MathF.Cos(angle)), 250 + (150 * MathF.Sin(angle))));
        }

        host.Step();
    }

    /// <summary>One physics step alone (world step, trigger pass) with the same scene.</summary>
    [Benchmark]
    public void PhysicsStep() => physics.Step(0.02f);
}
