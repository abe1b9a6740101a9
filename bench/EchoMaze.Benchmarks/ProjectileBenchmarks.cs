using System.Numerics;
using BenchmarkDotNet.Attributes;
using EchoMaze.Engine;
using EchoMaze.Game;

namespace EchoMaze.Benchmarks;

/// <summary>
/// The largest stage with every projectile of both pools in the air: 500 bullets and 500 breath shots
/// crossing the maze in all directions (through walls, for the breath shots) while the attempt runs.
/// Each frame relaunches the few oldest of each pool, as steady fire does, so all 1000 stay live.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class ProjectileBenchmarks
{
    private readonly Random random = new(24);
    private HeadlessHost host = null!;
    private BulletManager pool = null!;
    private Vector3 low;
    private Vector3 high;

    private Player player = null!;

    /// <summary>The largest maze (a boss stage: no oni, whose wandering could end a long run).</summary>
    public int Stage { get; set; } = 24;

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost();
        GameScenes.RegisterAll(host.Engine);
        GameScenes.StartStage(host.Engine, Stage);
        host.Step();
        StageController.Instance.GameStart();
        host.RunUntil(() => StageController.Instance.IsGameStart, 400);
        pool = BulletManager.Instance!;
        player = StageController.Instance.Player!;
        var (w, h, _) = StageController.StageSize(Stage);
        low = new Vector3(0, -2, 0);
        high = new Vector3(2 * (w - 1), 3, 2 * (h - 1));
        for (int i = 0; i < pool.MaxBulletLength; i++)
        {
            Launch();
        }

        // Let the first lifetimes run out of step, so relaunching keeps every projectile in the air.
        for (int i = 0; i < 300; i++)
        {
            Frame();
        }
    }

    /// <summary>One 1/60 s frame of play with every projectile live.</summary>
    [Benchmark]
    public void Frame()
    {
        // 500 bullets live 300 frames and 500 breath shots 180: this many launches a frame keep them all up.
        Launch();
        Launch();
        pool.EnemyBless(RandomPoint(), RandomDirection(), 1);
        pool.EnemyBless(RandomPoint(), RandomDirection(), 1);
        pool.EnemyBless(RandomPoint(), RandomDirection(), 1);
        // Breath shots and the drain must not end the attempt during a long run.
        player.Hp = 1000;
        host.Step();
    }

    private void Launch()
    {
        pool.Shoot(RandomPoint(), RandomDirection());
        pool.EnemyBless(RandomPoint(), RandomDirection(), 1);
    }

    private Vector3 RandomPoint() => Vector3.Lerp(low, high, new Vector3(random.NextSingle(), random.NextSingle(), random.NextSingle()));

    private Vector3 RandomDirection() => new(random.NextSingle() - 0.5f, 0.1f * (random.NextSingle() - 0.5f), random.NextSingle() - 0.5f);
}
