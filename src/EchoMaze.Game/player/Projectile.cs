using System.Numerics;
using EchoMaze.Engine;

namespace EchoMaze.Game;

/// <summary>
/// What bullets and breath shots share: a launch from the pool, straight flight per physics step, a
/// lifetime counted in frames, and sticking to the model they hit while gliding to a resting spot.
/// </summary>
public abstract class Projectile : Component
{
    protected int lifeTime;
    protected Vector3 velocity;
    protected Transform? hitTransform;
    protected bool isHit;
    protected Vector3 hitDelta;
    protected Vector3 targetDelta;

    /// <summary>Physics steps a projectile takes to fall and shrink away once the model it sticks to is gone.</summary>
    public const int FallSteps = 25;

    private int fallStep = -1;
    private Vector3 fallVelocity;
    private Vector3? fullScale;

    /// <summary>The projectile's trigger; switched off once it sticks, so it hits nothing more.</summary>
    public Collider? Collider;

    public int LifeTime => lifeTime;

    public Vector3 Velocity => velocity;

    public bool IsHit => isHit;

    public Transform? HitTransform => hitTransform;

    public Vector3 HitDelta => hitDelta;

    public Vector3 TargetDelta => targetDelta;

    /// <summary>Frames a projectile lives after each launch.</summary>
    protected abstract int MaxLifeTime { get; }

    /// <summary>Back in play, free of any target, under the pool's object.</summary>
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
        fallStep = -1;
        fullScale ??= Transform.LocalScale;
        Transform.LocalScale = fullScale.Value;
    }

    /// <summary>Drawn between its last two steps while in flight, as bodies are.</summary>
    protected override void OnEnable() => PoseHistory.Of(GameObject.Engine).TrackBody(Transform);

    protected override void OnDisable() => PoseHistory.Of(GameObject.Engine).Untrack(Transform);

    /// <summary>Falling away from a model that left play (an oni that died), until it is gone.</summary>
    public bool IsFalling => fallStep >= 0;

    protected void Launch(Vector3 initPos, Vector3 shootDir, float speed)
    {
        Activate();
        lifeTime = 0;
        Transform.Position = initPos;
        velocity = ProjectileFlight.VelocityOf(shootDir, speed);
    }

    protected override void Update()
    {
        lifeTime++;
        if (lifeTime > MaxLifeTime)
        {
            Deactivate();
        }
    }

    protected override void FixedUpdate()
    {
        if (isHit && (IsFalling || hitTransform is not { GameObject.ActiveInHierarchy: true }))
        {
            FallAway();
            return;
        }

        ProjectileFlight.Step(Transform, velocity, isHit, hitTransform, ref hitDelta, targetDelta);
    }

    /// <summary>
    /// What sticks to a model that has left play drops to the ground and shrinks away instead of hanging in
    /// the air where the model was. Only looks: a stuck projectile touches nothing any more.
    /// </summary>
    private void FallAway()
    {
        if (!IsFalling)
        {
            fallStep = 0;
            fallVelocity = Vector3.Zero;
        }

        fallStep++;
        fallVelocity.Y -= 0.012f;
        Transform.Position += fallVelocity;
        Transform.LocalScale = (fullScale ?? Vector3.One) * (1 - (fallStep / (float)FallSteps));
        if (fallStep >= FallSteps)
        {
            Deactivate();
        }
    }

    /// <summary>Rides on the model hit from now on, gliding from the point of contact to a resting spot.</summary>
    protected void StickTo(Transform target)
    {
        hitTransform = target;
        var m = target.Position;
        var b = Transform.Position;
        hitDelta = b - m;
        targetDelta = ProjectileFlight.RestingSpot(m, b);
        isHit = true;
        if (Collider is not null)
        {
            Collider.Enabled = false;
        }
    }

    protected void Deactivate()
    {
        GameObject.SetActive(false);
        Transform.Position = Vector3.Zero;
    }
}
