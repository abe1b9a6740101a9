using System.Numerics;
using Jitter2;
using Jitter2.LinearMath;

namespace EchoMaze.Engine;

/// <summary>
/// The 3D physics of one engine, over a Jitter2 world: stepped with the engine's physics steps, single-threaded
/// and in Jitter2's deterministic solve mode, so that a run repeats exactly. Four rooms: the
/// <see cref="JitterMirror"/> keeps Jitter2's bodies and shapes in step with the colliders and bodies that
/// code changes; this class holds the step policy; <see cref="PhysicsQueries"/> answers ray casts;
/// <see cref="TriggerOverlaps"/> finds the trigger overlaps that <see cref="TriggerTracker"/> turns into hooks.
/// <para>
/// One step: the mirror takes over what code changed (new and removed colliders and bodies, moved
/// transforms, changed shapes); pending kinematic moves, damping and fast-body detection are set; Jitter2
/// moves the bodies; the transforms follow; then the overlaps of the step are found and the trigger hooks
/// go out. The engine decides how many steps a frame runs (at most
/// <see cref="GameEngine.MaxPhysicsStepsPerFrame"/>) and runs every FixedUpdate before each.
/// </para>
/// </summary>
public sealed class PhysicsWorld : IPhysicsStepper, IDisposable
{
    private readonly JitterMirror mirror;
    private readonly PhysicsQueries queries;
    private readonly TriggerTracker tracker;
    private readonly List<RaycastHit> scratchHits = [];
    private readonly TriggerOverlaps overlaps;
    private bool stepping;
    private bool disposed;

    private PhysicsWorld(GameEngine engine)
    {
        tracker = new TriggerTracker(engine);
        mirror = new JitterMirror(engine, this, tracker);
        queries = new PhysicsQueries(mirror);
        overlaps = new TriggerOverlaps(mirror);
    }

    /// <summary>The physics world of the current engine.</summary>
    public static PhysicsWorld Current => Of(GameEngine.Current);

    /// <summary>Acceleration of bodies that use gravity, in units per second squared.</summary>
    public Vector3 Gravity
    {
        get => mirror.World.Gravity;
        set => mirror.World.Gravity = value;
    }

    /// <summary>Physics steps run so far.</summary>
    public long StepCount { get; private set; }

    /// <summary>Colliders taking part now (enabled, on active objects).</summary>
    public int ColliderCount => mirror.ColliderCount;

    /// <summary>Trigger pairs that overlap after the latest step.</summary>
    public int TriggerPairCount => tracker.ActivePairCount;

    internal World JitterWorld => mirror.World;

    internal JitterMirror Mirror => mirror;

    /// <summary>The trigger overlaps as they stand (what the step's hooks are made from).</summary>
    internal List<FoundPair> FindTriggerOverlaps() => overlaps.FindOverlaps();

    /// <summary>The physics world of <paramref name="engine"/>, made and hooked into its physics steps on first use.</summary>
    public static PhysicsWorld Of(GameEngine engine) => engine.GetService(static e =>
    {
        var w = new PhysicsWorld(e);
        e.AddPhysicsStepper(w);
        return w;
    });

    /// <summary>
    /// Every collider that the ray from <paramref name="origin"/> along <paramref name="direction"/> meets within
    /// <paramref name="maxDistance"/>, nearest first (triggers too unless <paramref name="hitTriggers"/> is false).
    /// A ray that starts inside a collider hits it at distance 0. A new array each call: code that casts every
    /// frame passes a list of its own to the other overload.
    /// </summary>
    public RaycastHit[] RaycastAll(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity, bool hitTriggers = true)
    {
        RaycastAll(origin, direction, scratchHits, maxDistance, hitTriggers);
        var hits = scratchHits.Count == 0 ? [] : scratchHits.ToArray();
        scratchHits.Clear();
        return hits;
    }

    /// <summary>
    /// The hits of <see cref="RaycastAll(Vector3, Vector3, float, bool)"/> into <paramref name="results"/>, which is
    /// cleared first: nothing is allocated once the list has room for the hits. Returns how many there are.
    /// </summary>
    public int RaycastAll(Vector3 origin, Vector3 direction, List<RaycastHit> results, float maxDistance = float.PositiveInfinity, bool hitTriggers = true)
    {
        ArgumentNullException.ThrowIfNull(results);
        if (disposed || !PhysicsQueries.IsValidRay(origin, direction, maxDistance))
        {
            results.Clear();
            return 0;
        }

        mirror.Sync();
        queries.RaycastAll(origin, direction, maxDistance, hitTriggers, results);
        return results.Count;
    }

    /// <summary>The nearest hit of <see cref="RaycastAll(Vector3, Vector3, float, bool)"/>, if any; allocates nothing.</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity, bool hitTriggers = true)
    {
        bool any = RaycastAll(origin, direction, scratchHits, maxDistance, hitTriggers) > 0;
        hit = any ? scratchHits[0] : default;
        scratchHits.Clear();
        return any;
    }

    /// <summary>One physics step: take over code's changes, simulate, follow, then send the trigger hooks.</summary>
    public void Step(float dt)
    {
        if (!(dt > 0) || stepping || disposed)
        {
            return;
        }

        mirror.Sync();
        BeforeStep(dt);
        stepping = true;
        try
        {
            mirror.World.Step(dt, multiThread: false);
        }
        finally
        {
            stepping = false;
        }

        StepCount++;
        AfterStep(dt);
        mirror.RefreshPlainPoses();
        tracker.Process(overlaps.FindOverlaps());
    }

    /// <summary>Releases the Jitter2 world (its memory is its own); steps and ray casts then do nothing.</summary>
    public void Dispose()
    {
        if (disposed)
        {
            return;
        }

        disposed = true;
        mirror.Dispose();
    }

    internal void Register(Collider collider) => mirror.Register(collider);

    internal void Unregister(Collider collider) => mirror.Unregister(collider);

    internal void ShapeChanged(Collider collider) => mirror.ShapeChanged(collider);

    internal void Register(Rigidbody body) => mirror.Register(body);

    internal void Unregister(Rigidbody body) => mirror.Unregister(body);

    private void BeforeStep(float dt)
    {
        foreach (var rb in mirror.Bodies)
        {
            if (rb.Body is not { } body)
            {
                if (rb.PendingMove is { } target)
                {
                    rb.Transform.Position = target;
                }

                if (rb.PendingRotation is { } turn)
                {
                    rb.Transform.Rotation = turn;
                }

                rb.PendingMove = null;
                rb.PendingRotation = null;
                continue;
            }

            body.Damping = (rb.LinearDampingPerStep(dt), rb.AngularDampingPerStep(dt));
            if (rb.PendingRotation is { } rotation)
            {
                body.Orientation = rotation;
                rb.PendingRotation = null;
            }

            if (rb.PendingMove is { } move)
            {
                JVector to = move;
                if (rb.IsKinematic)
                {
                    // Travel there within the step so that bodies in the way are pushed, not overlapped.
                    rb.VelocityBeforeMove = body.Velocity;
                    body.Velocity = (to - body.Position) * (1f / dt);
                }
                else
                {
                    body.Position = to;
                }

                rb.PendingMove = null;
            }

            if (!rb.IsKinematic)
            {
                var v = body.Velocity;
                body.EnableCcd = rb.ContinuousDetection && v.LengthSquared() > Rigidbody.CcdSpeed * Rigidbody.CcdSpeed;
            }
        }
    }

    private void AfterStep(float dt)
    {
        foreach (var rb in mirror.Bodies)
        {
            var t = rb.Transform;
            if (rb.Body is { } body)
            {
                if (rb.VelocityBeforeMove is { } before)
                {
                    body.Velocity = before;
                    rb.VelocityBeforeMove = null;
                }

                if (body.IsActive)
                {
                    t.Position = body.Position;
                    if (!rb.FreezeRotation)
                    {
                        t.Rotation = body.Orientation;
                    }
                }

                rb.SyncedStamp = t.HierarchyChangeStamp;
                foreach (var c in rb.AttachedColliders)
                {
                    // Following the body leaves each shape where it is on the body.
                    if (c.Binding.Kind == ColliderKind.Body)
                    {
                        c.Binding.SyncedStamp = c.Transform.HierarchyChangeStamp;
                    }
                }
            }
            else
            {
                // No solver body (a kinematic body of triggers only, or of no shapes at all): it moves and
                // turns by itself, so a spinning display model needs no collider.
                bool moves = rb.StoredVelocity != Vector3.Zero;
                var spin = rb.FreezeRotation ? Vector3.Zero : rb.StoredAngularVelocity;
                if (moves)
                {
                    t.Position += rb.StoredVelocity * dt;
                }

                if (spin != Vector3.Zero)
                {
                    float angle = spin.Length() * dt;
                    // A world-space spin turns the current rotation about a world axis.
                    t.Rotation = Quaternion.Normalize(
                        Quaternion.Concatenate(t.Rotation, Quaternion.CreateFromAxisAngle(Vector3.Normalize(spin), angle)));
                }

                if (moves || spin != Vector3.Zero)
                {
                    rb.SyncedStamp = t.HierarchyChangeStamp;
                }
            }
        }
    }
}
