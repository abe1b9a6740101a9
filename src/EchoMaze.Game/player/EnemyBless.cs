using System.Numerics;
using EchoMaze.Engine;

namespace EchoMaze.Game;

/// <summary>
/// An opponent's breath shot: flies slowly and straight through walls, takes hit points from the first
/// player body model it touches and sticks to it. It lives 180 frames after each launch.
/// </summary>
public class EnemyBless : Component
{
    public const int maxLifeTime = 180;

    private readonly float bulletSpeed = 0.1f;
    private int lifeTime;
    private Vector3 velocity;

    /// <summary>Hit points taken from the body it hits; set at each launch.</summary>
    public int damage = 1;

    /// <summary>The shot's trigger; switched off once it sticks.</summary>
    public Collider? Collider;

    private Transform? hitTransform;
    private Vector3 hitDelta;
    private Vector3 targetDelta;
    private bool isHit;

    public int LifeTime => lifeTime;

    public Vector3 Velocity => velocity;

    public bool IsHit => isHit;

    public Transform? HitTransform => hitTransform;

    public void Shoot(Vector3 initPos, Vector3 shootDir, int damage)
    {
        Activate();
        this.damage = damage;
        lifeTime = 0;
        GameObject.SetActive(true);
        Transform.Position = initPos;
        velocity = ProjectileFlight.VelocityOf(shootDir, bulletSpeed);
    }

    public void Activate()
    {
        GameObject.SetActive(true);
        if (Collider is not null)
        {
            Collider.Enabled = true;
        }

        if (BulletManager.Instance is { } manager)
        {
            Transform.SetParent(manager.Transform, worldPositionStays: true);
        }

        hitTransform = null;
        isHit = false;
        hitDelta = Vector3.Zero;
    }

    protected override void Start() => Activate();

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
        if (!otherObject.CompareTag("PlayerModel") || otherObject.Transform.Parent?.GameObject.GetComponent<PlayerBase>() is not { } body)
        {
            // Walls and everything else let a breath shot through.
            return;
        }

        body.Hp -= damage;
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

    private void Deactivate()
    {
        GameObject.SetActive(false);
        Transform.Position = Vector3.Zero;
    }
}
