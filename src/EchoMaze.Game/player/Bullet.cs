using System.Numerics;
using EchoMaze.Engine;

namespace EchoMaze.Game;

/// <summary>
/// A player body's bullet: flies straight at a speed set by the fire level, sticks to the first opponent
/// model it touches (costing it one hit) and vanishes at walls. It lives 300 frames after each launch.
/// </summary>
public class Bullet : Component
{
    public const int maxLifeTime = 300;

    private float bulletSpeed = 0.1f;
    private int lifeTime;
    private Vector3 velocity;
    private Transform? hitTransform;
    private bool isHit;
    private Vector3 hitDelta;
    private Vector3 targetDelta;

    /// <summary>The bullet's trigger; switched off once it sticks, so it hits nothing more.</summary>
    public Collider? Collider;

    /// <summary>The bullet's visible effects; their size and speed grow with the fire level.</summary>
    public List<ParticleEmitter> ParticleSystems = [];

    public float BulletSpeed => bulletSpeed;

    public int LifeTime => lifeTime;

    public Vector3 Velocity => velocity;

    public bool IsHit => isHit;

    public Transform? HitTransform => hitTransform;

    public Vector3 HitDelta => hitDelta;

    public Vector3 TargetDelta => targetDelta;

    public void Shoot(Vector3 initPos, Vector3 shootDir)
    {
        Activate();
        lifeTime = 0;
        GameObject.SetActive(true);
        Transform.Position = initPos;
        velocity = ProjectileFlight.VelocityOf(shootDir, bulletSpeed);
    }

    public void Activate()
    {
        GameObject.SetActive(true);
        hitTransform = null;
        if (Collider is not null)
        {
            Collider.Enabled = true;
        }

        if (BulletManager.Instance is { } manager)
        {
            Transform.SetParent(manager.Transform, worldPositionStays: true);
        }

        isHit = false;
        hitDelta = Vector3.Zero;
    }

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

    protected override void Update()
    {
        lifeTime++;
        if (lifeTime > maxLifeTime)
        {
            Deactivate();
        }
    }

    protected override void FixedUpdate() =>
        ProjectileFlight.Step(Transform, velocity, isHit, hitTransform, ref hitDelta, targetDelta);

    protected override void OnTriggerEnter(Collider other)
    {
        var otherObject = other.GameObject;
        if (otherObject.CompareTag("EnemyModel") && otherObject.Transform.Parent?.GameObject.GetComponent<EnemyBase>() is { } enemy)
        {
            enemy.Hit();
            hitTransform = otherObject.Transform;
            var m = hitTransform.Position;
            var b = Transform.Position;
            hitDelta = b - m;
            targetDelta = ProjectileFlight.RestingSpot(m, b);
            isHit = true;
            if (Collider is not null)
            {
                Collider.Enabled = false;
            }
        }

        if (otherObject.CompareTag("Wall"))
        {
            Deactivate();
        }
    }

    private void Deactivate()
    {
        GameObject.SetActive(false);
        Transform.Position = Vector3.Zero;
    }
}
