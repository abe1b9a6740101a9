using System.Numerics;
using EchoMaze.Engine;

namespace EchoMaze.Game.Tests;

/// <summary>
/// A bare world for fights: the level manager, the projectile pools and whatever a test puts there
/// (targets, walls, bodies), with one physics step per frame so flights can be counted step by step.
/// </summary>
public abstract class CombatTest : GameTest
{
    protected CombatTest() => Host.FrameTime = 0.02;

    protected BulletManager Pool { get; private set; } = null!;

    /// <param name="fireLevel">The fire level the bullets are made at.</param>
    /// <param name="madeBeforeThePools">
    /// Builds, after the manager, what comes before its projectiles in the frame's order: the manager fills its
    /// pools in its start step.
    /// </param>
    protected void MakePool(int fireLevel = 0, Action? madeBeforeThePools = null)
    {
        Preferences.SetInt("fire_level", fireLevel);
        Engine.Build(() =>
        {
            new GameObject("PlayerLevelManager").AddComponent<PlayerLevelManager>();
            var pool = new GameObject("BulletManager").AddComponent<BulletManager>();
            pool.BulletPrefab = ProjectileTemplates.Bullet();
            pool.EnemyBlessPrefab = ProjectileTemplates.EnemyBless();
            Pool = pool;
            madeBeforeThePools?.Invoke();
        });
        Host.Step();
    }

    protected static Bullet BulletOf(GameObject? shot) => shot!.GetComponent<Bullet>()!;

    protected static EnemyBless BlessOf(GameObject? shot) => shot!.GetComponent<EnemyBless>()!;

    /// <summary>An opponent as bullets see it: a kinematic body carrying the opponent, its model a tagged solid child.</summary>
    protected static CountingEnemy Target(Vector3 position, Vector3? modelSize = null)
    {
        var go = new GameObject("Target");
        go.Transform.Position = position;
        go.AddComponent<Rigidbody>().IsKinematic = true;
        var enemy = go.AddComponent<CountingEnemy>();
        var model = new GameObject("Model") { Tag = "EnemyModel" };
        model.Transform.SetParent(go.Transform, worldPositionStays: false);
        model.AddComponent<BoxCollider>().Size = modelSize ?? new Vector3(1, 2, 1);
        return enemy;
    }

    /// <summary>A player body as breath shots see it; its own steps are off, so no stage is needed.</summary>
    protected static PlayerBase Body(Vector3 position, int hp)
    {
        var go = new GameObject("Body") { Tag = "Player" };
        go.Transform.Position = position;
        go.AddComponent<Rigidbody>().IsKinematic = true;
        var body = go.AddComponent<PlayerBase>();
        body.Enabled = false;
        body.Hp = hp;
        var model = new GameObject("Model") { Tag = "PlayerModel" };
        model.Transform.SetParent(go.Transform, worldPositionStays: false);
        model.AddComponent<CapsuleCollider>().Height = 1.6f;
        return body;
    }

    protected static GameObject Block(Vector3 position, string tag, Vector3? size = null)
    {
        var go = new GameObject("Block") { Tag = tag };
        go.Transform.Position = position;
        go.AddComponent<BoxCollider>().Size = size ?? new Vector3(1, 4, 4);
        return go;
    }

    /// <summary>Counts the hits it takes; otherwise the plain opponent rule.</summary>
    public sealed class CountingEnemy : EnemyBase
    {
        public int Hits { get; private set; }

        public override void Hit()
        {
            Hits++;
            base.Hit();
        }
    }
}
