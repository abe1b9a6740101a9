using System.Numerics;
using System.Reflection;
using EchoMaze.Game;

namespace EchoMaze.Benchmarks;

/// <summary>
/// Keeps every projectile of both pools in the air on a started stage: each frame relaunches the ones
/// that have ended (a bullet that meets a wall ends at once, a breath shot when its lifetime runs out),
/// from random points of the maze in random directions, so the frame really carries the full pools.
/// The randomness is seeded, so every run carries the same fight.
/// </summary>
public sealed class ProjectileLoad
{
    private static readonly FieldInfo HpField = typeof(EnemyBase).GetField("hp", BindingFlags.Instance | BindingFlags.NonPublic)!;

    private readonly Random random = new(24);
    private readonly BulletManager pool;
    private readonly List<Bullet> bullets;
    private readonly List<EnemyBless> blesses;
    private readonly Vector3 low;
    private readonly Vector3 high;

    public ProjectileLoad(int stage)
    {
        pool = BulletManager.Instance ?? throw new InvalidOperationException("the stage has no projectile pool");
        bullets = [.. pool.Bullets.Select(o => o.GetComponent<Bullet>()!)];
        blesses = [.. pool.EnemyBlesses.Select(o => o.GetComponent<EnemyBless>()!)];
        // The same fight in every run: the spiders wander by a time-seeded generator in the game, and where
        // they go decides which bullets hit them and when their legs break, so figures of two builds would
        // otherwise come from different fights.
        var spiders = StageController.Instance.BossObjects.OfType<Spider>().ToList();
        for (int i = 0; i < spiders.Count; i++)
        {
            int seed = 24 + i;
            spiders[i].NewWanderRandom = () => new Random(seed);
        }

        var (w, h, _) = StageController.StageSize(stage);
        low = new Vector3(0, -2, 0);
        high = new Vector3(2 * (w - 1), 3, 2 * (h - 1));
    }

    /// <summary>Projectiles of both pools; the pools hold this many at most.</summary>
    public int Capacity => bullets.Count + blesses.Count;

    /// <summary>Projectiles in the air right now.</summary>
    public int Live
    {
        get
        {
            int live = 0;
            foreach (var bullet in bullets)
            {
                live += bullet.GameObject.ActiveSelf ? 1 : 0;
            }

            foreach (var shot in blesses)
            {
                live += shot.GameObject.ActiveSelf ? 1 : 0;
            }

            return live;
        }
    }

    /// <summary>Relaunches every projectile that is not in the air; returns how many it launched.</summary>
    public int TopUp()
    {
        int launched = 0;
        foreach (var bullet in bullets)
        {
            if (!bullet.GameObject.ActiveSelf)
            {
                bullet.Shoot(RandomPoint(), RandomDirection());
                launched++;
            }
        }

        foreach (var shot in blesses)
        {
            if (!shot.GameObject.ActiveSelf)
            {
                shot.Shoot(RandomPoint(), RandomDirection(), 1);
                launched++;
            }
        }

        // Breath shots and the drain must not end the attempt during a long run, nor stray bullets the
        // bosses of a boss stage: they are healed long before they could die. The bosses are walked by
        // index: a foreach over the list's interface would box its enumerator, the harness's own garbage.
        if (StageController.Instance.Player is { } player)
        {
            player.Hp = 1000;
        }

        var bosses = StageController.Instance.BossObjects;
        for (int i = 0; i < bosses.Count; i++)
        {
            if (bosses[i] is Spider spider && spider.Hp < spider.MaxHp / 2)
            {
                HpField.SetValue(spider, spider.MaxHp);
            }
        }

        return launched;
    }

    private Vector3 RandomPoint() => Vector3.Lerp(low, high, new Vector3(random.NextSingle(), random.NextSingle(), random.NextSingle()));

    private Vector3 RandomDirection() => new(random.NextSingle() - 0.5f, 0.1f * (random.NextSingle() - 0.5f), random.NextSingle() - 0.5f);
}
