using System.Numerics;
using AetherBody = nkast.Aether.Physics2D.Dynamics.Body;

namespace EchoMaze.Engine;

/// <summary>
/// Moves its object in the x-y plane under the 2D physics of the side view: after each physics step the
/// object's x, y and (unless <see cref="FreezeRotation"/>) its turn about z follow the body; its z stays
/// where the scene put it. A transform moved by code moves (teleports) the body. The 2D colliders on the
/// object and below it (down to the next 2D body) belong to it.
/// </summary>
public sealed class Rigidbody2D : Component
{
    private Vector2 velocity;
    private float angularVelocity;
    private Vector2 pendingForce;
    private float drag;
    private float gravityScale = 1f;
    private float mass = 1f;
    private bool isKinematic;
    private bool freezeRotation;

    /// <summary>Velocity in units per second.</summary>
    public Vector2 Velocity
    {
        get => Body is null ? velocity : Physics2DMath.ToNumerics(Body.LinearVelocity);
        set
        {
            velocity = Physics2DMath.Sanitize(value);
            if (Body is not null)
            {
                Body.LinearVelocity = Physics2DMath.ToAether(velocity);
            }
        }
    }

    /// <summary>Turning speed about z in degrees per second.</summary>
    public float AngularVelocity
    {
        get => Body is null ? angularVelocity : Body.AngularVelocity * 180f / MathF.PI;
        set
        {
            angularVelocity = float.IsFinite(value) ? value : 0;
            if (Body is not null)
            {
                Body.AngularVelocity = angularVelocity * MathF.PI / 180f;
            }
        }
    }

    /// <summary>
    /// Linear drag: each step takes the share drag × step length off the velocity, so a body left alone
    /// slows by about e^(−drag·t). 0 keeps the velocity.
    /// </summary>
    public float Drag
    {
        get => drag;
        set
        {
            drag = float.IsFinite(value) ? Math.Max(0, value) : 0;
            if (Body is not null)
            {
                Body.LinearDamping = drag;
            }
        }
    }

    /// <summary>Share of the world's gravity that pulls this body (0 floats, 1 falls).</summary>
    public float GravityScale
    {
        get => gravityScale;
        set => gravityScale = float.IsFinite(value) ? value : 1f;
    }

    public float Mass
    {
        get => mass;
        set
        {
            mass = float.IsFinite(value) && value > 0 ? value : 1f;
            NeedsRebuild = true;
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
                NeedsRebuild = true;
            }
        }
    }

    /// <summary>Keeps the body from turning (characters stay upright).</summary>
    public bool FreezeRotation
    {
        get => freezeRotation;
        set
        {
            freezeRotation = value;
            if (Body is not null)
            {
                Body.FixedRotation = value;
            }
        }
    }

    /// <summary>The body's position in the plane.</summary>
    public Vector2 Position => Body is null
        ? new Vector2(Transform.Position.X, Transform.Position.Y)
        : Physics2DMath.ToNumerics(Body.Position);

    /// <summary>The 2D colliders that belong to this body.</summary>
    public IReadOnlyList<Collider2D> Colliders => AttachedColliders;

    internal AetherBody? Body { get; set; }

    internal PhysicsWorld2D? World { get; set; }

    internal bool NeedsRebuild { get; set; } = true;

    internal long SyncedStamp { get; set; } = -1;

    internal List<Collider2D> AttachedColliders { get; } = [];

    /// <summary>Creation order in the world, which fixes the order in which bodies are handled.</summary>
    internal int Id { get; set; }

    /// <summary>
    /// Adds a force in newtons for the next physics step only: over the step's 0.02 s it changes the
    /// velocity by force / mass × 0.02.
    /// </summary>
    public void AddForce(Vector2 force)
    {
        if (!isKinematic)
        {
            pendingForce += Physics2DMath.Sanitize(force);
        }
    }

    /// <summary>The velocity and spin kept while no Aether body exists (before the first step).</summary>
    internal Vector2 StoredVelocity => velocity;

    internal float StoredAngularVelocity => angularVelocity;

    /// <summary>Hands the forces added since the last step to the step that runs now.</summary>
    internal Vector2 TakeForce()
    {
        var f = pendingForce;
        pendingForce = Vector2.Zero;
        return f;
    }

    /// <summary>Joins the 2D world once the object is active and the component enabled.</summary>
    protected internal override void OnEnable() => PhysicsWorld2D.Of(GameObject.Engine).Register(this);

    /// <summary>Leaves the 2D world; its colliders become static or join a body above.</summary>
    protected internal override void OnDisable() => World?.Unregister(this);
}
