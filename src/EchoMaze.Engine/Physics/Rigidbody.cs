using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JRigidBody = Jitter2.Dynamics.RigidBody;

namespace EchoMaze.Engine;

/// <summary>
/// Makes its object move under physics: the object's transform follows the body after each physics step,
/// and a transform moved by code moves (teleports) the body. The colliders on the object and below it
/// (down to the next rigid body) belong to it. Bodies have no friction and no damping unless asked, so that
/// walking by velocity slides along walls at full speed; fast bodies use continuous collision detection so
/// that they do not sink into walls.
/// </summary>
public sealed class Rigidbody : Component
{
    /// <summary>Above this speed (units per second) a body with <see cref="ContinuousDetection"/> uses CCD.</summary>
    public const float CcdSpeed = 2f;

    private Vector3 velocity;
    private Vector3 angularVelocity;
    private bool isKinematic;
    private bool useGravity = true;
    private bool freezeRotation;
    private float mass = 1f;
    private float drag;
    private float angularDrag = 0.05f;

    /// <summary>World velocity in units per second.</summary>
    public Vector3 Velocity
    {
        get => Body is null ? velocity : (Vector3)Body.Velocity;
        set
        {
            velocity = Sanitize(value);
            if (Body is not null)
            {
                Body.Velocity = velocity;
            }
        }
    }

    /// <summary>World angular velocity in radians per second.</summary>
    public Vector3 AngularVelocity
    {
        get => Body is null ? angularVelocity : (Vector3)Body.AngularVelocity;
        set
        {
            angularVelocity = Sanitize(value);
            if (Body is not null)
            {
                Body.AngularVelocity = angularVelocity;
            }
        }
    }

    /// <summary>Moved only by its velocity and by code; pushes dynamic bodies, is never pushed.</summary>
    public bool IsKinematic
    {
        get => isKinematic;
        set
        {
            if (isKinematic != value)
            {
                isKinematic = value;
                Rebuild();
            }
        }
    }

    public bool UseGravity
    {
        get => useGravity;
        set
        {
            useGravity = value;
            if (Body is not null)
            {
                Body.AffectedByGravity = value;
            }
        }
    }

    /// <summary>Locks the rotation (characters stay upright); the rotation can still be set by code.</summary>
    public bool FreezeRotation
    {
        get => freezeRotation;
        set
        {
            freezeRotation = value;
            if (Body is not null)
            {
                Body.AllowedMotion = value ? MotionAxes.Linear : MotionAxes.All;
            }
        }
    }

    public float Mass
    {
        get => mass;
        set
        {
            float m = float.IsFinite(value) && value > 0 ? value : 1f;
            if (m != mass)
            {
                mass = m;
                Rebuild();
            }
        }
    }

    /// <summary>Share of the velocity lost per second (0 keeps it).</summary>
    public float Drag
    {
        get => drag;
        set => drag = float.IsFinite(value) ? Math.Max(0, value) : 0;
    }

    /// <summary>Share of the angular velocity lost per second.</summary>
    public float AngularDrag
    {
        get => angularDrag;
        set => angularDrag = float.IsFinite(value) ? Math.Max(0, value) : 0;
    }

    /// <summary>Sweeps the body while it moves faster than <see cref="CcdSpeed"/>, so it cannot sink into walls.</summary>
    public bool ContinuousDetection { get; set; } = true;

    /// <summary>The body's world position (the object's position).</summary>
    public Vector3 Position => Body is null ? Transform.Position : (Vector3)Body.Position;

    /// <summary>The body's world rotation.</summary>
    public Quaternion Rotation => Body is null ? Transform.Rotation : (Quaternion)Body.Orientation;

    /// <summary>The colliders that belong to this body, in the order they joined it.</summary>
    public IReadOnlyList<Collider> Colliders => AttachedColliders;

    internal JRigidBody? Body { get; set; }

    internal PhysicsWorld? World { get; set; }

    internal bool Registered { get; set; }

    /// <summary>Set when the Jitter2 body must be made again (kind, mass or solid colliders changed).</summary>
    internal bool NeedsRebuild { get; set; } = true;

    internal long SyncedStamp { get; set; } = -1;

    internal Vector3? PendingMove { get; set; }

    internal Quaternion? PendingRotation { get; set; }

    internal List<Collider> AttachedColliders { get; } = [];

    /// <summary>The velocity that the body had before a kinematic move borrowed it for one step.</summary>
    internal JVector? VelocityBeforeMove { get; set; }

    /// <summary>
    /// Moves the body to <paramref name="position"/> in the next physics step: a kinematic body travels
    /// there (pushing what is in the way), a dynamic one is placed there.
    /// </summary>
    public void MovePosition(Vector3 position)
    {
        if (IsFinite(position))
        {
            PendingMove = position;
        }
    }

    /// <summary>Turns the body to <paramref name="rotation"/> in the next physics step.</summary>
    public void MoveRotation(Quaternion rotation)
    {
        var q = Quaternion.Normalize(rotation);
        if (float.IsFinite(q.X) && float.IsFinite(q.Y) && float.IsFinite(q.Z) && float.IsFinite(q.W))
        {
            PendingRotation = q;
        }
    }

    /// <summary>Adds a force (in newtons, for the next step) at the centre of the body.</summary>
    public void AddForce(Vector3 force)
    {
        if (Body is not null && !isKinematic)
        {
            JVector f = Sanitize(force);
            Body.AddForce(f);
        }
    }

    internal float LinearDampingPerStep(float dt) => Math.Clamp(drag * dt, 0f, 1f);

    internal float AngularDampingPerStep(float dt) => Math.Clamp(angularDrag * dt, 0f, 1f);

    /// <summary>Values kept while the body has no Jitter2 body (before its first step, or a free kinematic trigger).</summary>
    internal Vector3 StoredVelocity
    {
        get => velocity;
        set => velocity = value;
    }

    internal Vector3 StoredAngularVelocity => angularVelocity;

    /// <summary>Joins the physics world once the object is active and the component enabled.</summary>
    protected internal override void OnEnable()
    {
        PhysicsWorld.Of(GameObject.Engine).Register(this);
        PoseHistory.Of(GameObject.Engine).TrackBody(Transform);
    }

    /// <summary>Leaves the physics world; its colliders become static geometry or join a body above.</summary>
    protected internal override void OnDisable()
    {
        World?.Unregister(this);
        PoseHistory.Of(GameObject.Engine).Untrack(Transform);
    }

    private static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    private static Vector3 Sanitize(Vector3 v) => IsFinite(v) ? v : Vector3.Zero;

    private void Rebuild()
    {
        // Keep what the body is doing across the rebuild.
        if (Body is not null)
        {
            velocity = Body.Velocity;
            angularVelocity = Body.AngularVelocity;
        }

        NeedsRebuild = true;
    }
}
