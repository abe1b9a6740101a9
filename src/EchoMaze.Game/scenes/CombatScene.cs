using EchoMaze.Engine;

namespace EchoMaze.Game;

/// <summary>The maze scene's fighting parts: the oni and spider templates for the world builder and the projectile pools.</summary>
internal static class CombatScene
{
    public static void Build(MazeGenerater generater)
    {
        generater.EnemyPrefab = EnemyTemplates.Oni();
        generater.Boss1Prefab = SpiderTemplates.Spider();

        var pool = new GameObject("BulletManager").AddComponent<BulletManager>();
        pool.BulletPrefab = ProjectileTemplates.Bullet();
        pool.EnemyBlessPrefab = ProjectileTemplates.EnemyBless();
    }
}
