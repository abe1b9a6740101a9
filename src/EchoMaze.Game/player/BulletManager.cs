using System.Numerics;
using EchoMaze.Engine;

namespace EchoMaze.Game;

/// <summary>
/// The maze scene's projectiles: every bullet and breath shot is made once when the scene starts and then
/// handed out in turn, the one launched longest ago first, wherever it is. Firing never creates or destroys
/// an object, so a long fight costs no allocation and no physics rebuilds.
/// </summary>
public class BulletManager : Component
{
    public Template? BulletPrefab;
    private Queue<GameObject> bulletQueue = new();
    public Template? EnemyBlessPrefab;
    private Queue<GameObject> enemyBlessQueue = new();
    private readonly int maxBulletLength = 500;

    /// <summary>The manager of the current scene; null before one has been created.</summary>
    public static BulletManager? Instance => Singleton<BulletManager>.Instance;

    /// <summary>Number of objects in each pool.</summary>
    public int MaxBulletLength => maxBulletLength;

    /// <summary>The bullet pool in order of next use.</summary>
    public IEnumerable<GameObject> Bullets => bulletQueue;

    /// <summary>The breath shot pool in order of next use.</summary>
    public IEnumerable<GameObject> EnemyBlesses => enemyBlessQueue;

    /// <summary>Launches the bullet that was launched longest ago and puts it at the back of the pool.</summary>
    public GameObject? Shoot(Vector3 initPos, Vector3 shootDir)
    {
        if (!bulletQueue.TryDequeue(out var bullet))
        {
            return null;
        }

        bullet.GetComponent<Bullet>()?.Shoot(initPos, shootDir);
        bulletQueue.Enqueue(bullet);
        return bullet;
    }

    /// <summary>Launches the breath shot that was launched longest ago with the given damage.</summary>
    public GameObject? EnemyBless(Vector3 initPos, Vector3 shootDir, int damage)
    {
        if (!enemyBlessQueue.TryDequeue(out var shot))
        {
            return null;
        }

        shot.GetComponent<EnemyBless>()?.Shoot(initPos, shootDir, damage);
        enemyBlessQueue.Enqueue(shot);
        return shot;
    }

    protected override void Awake()
    {
        Singleton<BulletManager>.Claim(this);
    }

    protected override void Start()
    {
        // The flock is made just before the first projectile, so it steps them where they would step.
        var flock = GameObject.AddComponent<ProjectileFlock>();
        flock.Reserve(2 * maxBulletLength);
        bulletQueue = Fill(BulletPrefab, nameof(BulletPrefab), flock);
        enemyBlessQueue = Fill(EnemyBlessPrefab, nameof(EnemyBlessPrefab), flock);
    }

    private Queue<GameObject> Fill(Template? prefab, string what, ProjectileFlock flock)
    {
        var queue = new Queue<GameObject>(maxBulletLength);
        if (prefab is null)
        {
            EngineLog.LogWarning($"{this}: {what} is not set; that pool stays empty.");
            return queue;
        }

        for (int i = 0; i < maxBulletLength; i++)
        {
            var clone = GameObject.Engine.Instantiate(prefab);
            if (clone.GetComponent<Projectile>() is { } projectile)
            {
                flock.Join(projectile);
            }

            clone.Transform.SetParent(Transform, worldPositionStays: true);
            clone.SetActive(false);
            queue.Enqueue(clone);
        }

        return queue;
    }
}
