using System.Numerics;
using EchoMaze.Engine;

namespace EchoMaze.Game;

/// <summary>
/// What bullets and breath shots share: a launch from the pool, straight flight per physics step, a
/// lifetime counted in frames, and sticking to the model they hit while gliding to a resting spot.
/// </summary>
public abstract class Projectile : Component
{
    protected Transform? hitTransform;
    protected Vector3 hitDelta;
    protected Vector3 targetDelta;

    /// <summary>Physics steps a projectile takes to fall and shrink away once the model it sticks to is gone.</summary>
    public const int FallSteps = 25;

    private int fallStep = -1;
    private Vector3 fallVelocity;
    private Vector3? fullScale;

    // Flight, age and the step test live in the pool's table once the projectile joins one, else here.
    private ProjectileState ownState;
    private ProjectileFlock? flock;
    private int flockSlot;

    /// <summary>The projectile's trigger; switched off once it sticks, so it hits nothing more.</summary>
    public Collider? Collider;

    public int LifeTime => State.LifeTime;

    public Vector3 Velocity => State.Velocity;

    public bool IsHit => State.IsHit;

    /// <summary>The pool's table that steps this projectile, or null while it steps itself.</summary>
    public ProjectileFlock? Flock => flock;

    private ref ProjectileState State => ref flock is null ? ref ownState : ref flock.StateAt(flockSlot);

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

        State.IsHit = false;
        hitDelta = Vector3.Zero;
        fallStep = -1;
        fullScale ??= Transform.LocalScale;
        Transform.LocalScale = fullScale.Value;
    }

    /// <summary>Drawn between its last two steps while in flight, as bodies are.</summary>
    protected sealed override void OnEnable()
    {
        ref var s = ref State;
        s.Enabled = true;
        s.Transform = Transform;
        s.MaxLifeTime = MaxLifeTime;
        PoseHistory.Of(GameObject.Engine).TrackBody(Transform);
    }

    protected sealed override void OnDisable()
    {
        State.Enabled = false;
        PoseHistory.Of(GameObject.Engine).Untrack(Transform);
    }

    /// <summary>Subclasses that need a start step of their own override <see cref="OnStart"/>.</summary>
    protected sealed override void Start()
    {
        State.Started = true;
        OnStart();
    }

    protected virtual void OnStart()
    {
    }

    /// <summary>Falling away from a model that left play (an oni that died), until it is gone.</summary>
    public bool IsFalling => fallStep >= 0;

    protected void Launch(Vector3 initPos, Vector3 shootDir, float speed)
    {
        Activate();
        ref var s = ref State;
        s.LifeTime = 0;
        Transform.Position = initPos;
        s.Velocity = ProjectileFlight.VelocityOf(shootDir, speed);
    }

    protected sealed override void Update()
    {
        if (!State.Age())
        {
            Expire();
        }
    }

    protected sealed override void FixedUpdate()
    {
        if (!State.Fly())
        {
            StuckStep();
        }
    }

    /// <summary>The physics step of a projectile that sticks to a model: ride on it, or fall away once it is gone.</summary>
    internal void StuckStep()
    {
        if (IsFalling || hitTransform is not { GameObject.ActiveInHierarchy: true })
        {
            FallAway();
            return;
        }

        ProjectileFlight.Step(Transform, State.Velocity, isHit: true, hitTransform, ref hitDelta, targetDelta);
    }

    /// <summary>Its lifetime ran out.</summary>
    internal void Expire() => Deactivate();

    /// <summary>Hands the flight state over to <paramref name="to"/>'s table at <paramref name="slot"/>.</summary>
    internal void MoveStateTo(ProjectileFlock to, int slot, ref ProjectileState entry)
    {
        entry = ownState;
        entry.Transform = Transform;
        entry.MaxLifeTime = MaxLifeTime;
        ownState = default;
        flock = to;
        flockSlot = slot;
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
        State.IsHit = true;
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
