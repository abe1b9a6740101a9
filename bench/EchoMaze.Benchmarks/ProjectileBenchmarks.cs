using BenchmarkDotNet.Attributes;
using EchoMaze.Engine;
using EchoMaze.Game;

namespace EchoMaze.Benchmarks;

/// <summary>
/// The largest stage with every projectile of both pools in the air: 500 bullets and 500 breath shots
/// crossing the maze in all directions (through walls, for the breath shots) while the attempt runs, and
/// its two spiders deciding, striding and breathing fans at the player (their fans take their share of
/// the breath pool). Every frame relaunches whatever ended in the one before, so all 1000 are live when
/// it steps: the heaviest frame a boss fight can have.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class ProjectileBenchmarks
{
    private HeadlessHost host = null!;
    private ProjectileLoad load = null!;

    /// <summary>The largest maze, a boss stage with two spiders (and no oni, whose wandering could end a long run).</summary>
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
        load = new ProjectileLoad(Stage);
        var spiders = host.Engine.FindAll<Spider>().ToList();
        var fans = new int[spiders.Count];
        for (int i = 0; i < spiders.Count; i++)
        {
            int k = i;
            spiders[i].GetComponentInChildren<SpiderAttack>()!.Fired += _ => fans[k]++;
        }

        for (int i = 0; i < 600; i++)
        {
            Frame();
        }

        load.TopUp();
        if (load.Live < load.Capacity)
        {
            throw new InvalidOperationException($"only {load.Live} of {load.Capacity} projectiles could be launched");
        }

        if (spiders.Count != 2 || Array.Exists(fans, static f => f == 0))
        {
            throw new InvalidOperationException($"{spiders.Count} spiders fired {string.Join("/", fans)} fans");
        }
    }

    /// <summary>One 1/60 s frame of play with every projectile live.</summary>
    [Benchmark]
    public void Frame()
    {
        load.TopUp();
        host.Step();
    }
}
