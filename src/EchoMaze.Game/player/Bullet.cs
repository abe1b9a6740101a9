using System.Numerics;
using EchoMaze.Engine;

namespace EchoMaze.Game;

/// <summary>
/// A player body's bullet: flies straight at a speed set by the fire level, sticks to the first opponent
/// model it touches (costing it one hit) and vanishes at walls. It lives 300 frames after each launch.
/// </summary>
public class Bullet : Projectile
{
    public const int maxLifeTime = 300;

    private float bulletSpeed = 0.1f;

    /// <summary>The bullet's visible effects; their size and speed grow with the fire level.</summary>
    public List<ParticleEmitter> ParticleSystems = [];

    public float BulletSpeed => bulletSpeed;

    protected override int MaxLifeTime => maxLifeTime;

    public void Shoot(Vector3 initPos, Vector3 shootDir) => Launch(initPos, shootDir, bulletSpeed);

    /// <summary>The set-up, once, when the pool makes the bullet: its speed and looks follow the fire level.</summary>
    protected override void Awake()
    {
        Activate();
        float f = MathF.Sqrt(PlayerLevelManager.Instance?.FireLevel ?? 0);
        float factor = (0.4f * f) + 0.6f;
        foreach (var effect in ParticleSystems)
        {
            effect.StartSize *= factor;
            effect.StartSpeed *= factor;
        }

        bulletSpeed = (0.02f * f) + 0.1f;
    }

    protected override void OnTriggerEnter(Collider other)
    {
        var otherObject = other.GameObject;
        if (otherObject.CompareTag("EnemyModel") && otherObject.Transform.Parent?.GameObject.GetComponent<EnemyBase>() is { } enemy)
        {
            enemy.Hit();
            Sound.Play(GameSound.Hit);
            StickTo(otherObject.Transform);
        }

        if (otherObject.CompareTag("Wall"))
        {
            Deactivate();
        }
    }
}
