using System.Numerics;
using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Dynamics;
using AetherBody = nkast.Aether.Physics2D.Dynamics.Body;
using AetherTransform = nkast.Aether.Physics2D.Common.Transform;
using AetherVector2 = nkast.Aether.Physics2D.Common.Vector2;
using AetherWorld = nkast.Aether.Physics2D.Dynamics.World;

namespace EchoMaze.Engine;

/// <summary>
/// The 2D physics of one engine (the side view), over an Aether.Physics2D world in the x-y plane: stepped
/// with the engine's physics steps (the same 0.02 s as the 3D world), single-threaded, so a run repeats
/// exactly.
/// <para>
/// One step: bodies and colliders that code added, removed, moved or resized are taken over; each body
/// gets its share of gravity and the forces added since the last step; Aether moves the bodies; the
/// transforms follow; then the trigger overlaps are found and the 2D trigger hooks go out through the
/// <see cref="TriggerTracker2D"/>. Aether itself only tells when a sensor contact begins and ends (and
/// a step late, from the poses before the step), so the overlaps are tested here on the poses after the
/// step, from Aether's broad phase and its exact shape test.
/// </para>
/// </summary>
public sealed class PhysicsWorld2D : IPhysicsStepper, IDisposable
{
    // Below this a collider's pose on its body counts as unchanged: float noise must not rebuild fixtures.
    private const float PoseTolerance = 1e-4f;

    private readonly GameEngine engine;
    private readonly AetherWorld world = new(new AetherVector2(0, -9.81f));
    private readonly List<Rigidbody2D> bodies = [];
    private readonly List<Collider2D> colliders = [];
    private readonly TriggerTracker2D tracker;
    private readonly List<FoundPair2D> found = [];
    private readonly Dictionary<Collider2D, BuiltPose> built = [];
    private readonly QueryReportFixtureDelegate collect;
    private Collider2D? querying;
    private int nextId;
    private bool ownersDirty;
    private long hierarchyVersion = -1;
    private bool disposed;

    private PhysicsWorld2D(GameEngine engine)
    {
        this.engine = engine;
        tracker = new TriggerTracker2D(engine);
        collect = Collect;
    }

    /// <summary>The 2D world of the current engine.</summary>
    public static PhysicsWorld2D Current => Of(GameEngine.Current);

    /// <summary>Acceleration of bodies with a gravity scale of 1, in units per second squared.</summary>
    public Vector2 Gravity { get; set; } = new(0, -9.81f);

    /// <summary>Physics steps run so far.</summary>
    public long StepCount { get; private set; }

    /// <summary>Trigger pairs that overlap after the latest step.</summary>
    public int TriggerPairCount => tracker.ActivePairCount;

    /// <summary>Colliders taking part now (enabled, on active objects).</summary>
    public int ColliderCount => colliders.Count;

    /// <summary>The 2D world of <paramref name="engine"/>, made and hooked into its physics steps on first use.</summary>
    public static PhysicsWorld2D Of(GameEngine engine) => engine.GetService(static e =>
    {
        var w = new PhysicsWorld2D(e);
        e.AddPhysicsStepper(w);
        return w;
    });

    public void Step(float dt)
    {
        if (!(dt > 0) || disposed)
        {
            return;
        }

        Sync();
        foreach (var rb in bodies)
        {
            if (rb.Body is { } body && !rb.IsKinematic)
            {
                // Aether knows one gravity for all; the share of each body is a force of its own.
                var force = (Gravity * rb.GravityScale * body.Mass) + rb.TakeForce();
                body.ApplyForce(Physics2DMath.ToAether(force));
            }
            else
            {
                rb.TakeForce();
            }
        }

        world.Step(dt);
        StepCount++;
        foreach (var rb in bodies)
        {
            if (rb.Body is not { } body)
            {
                continue;
            }

            var t = rb.Transform;
            t.Position = new Vector3(body.Position.X, body.Position.Y, t.Position.Z);
            if (!rb.FreezeRotation)
            {
                t.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, body.Rotation);
            }

            rb.SyncedStamp = t.HierarchyChangeStamp;
        }

        tracker.Process(FindOverlaps());
    }

    /// <summary>Releases the Aether world; steps do nothing afterwards.</summary>
    public void Dispose()
    {
        disposed = true;
        world.Clear();
    }

    internal void Register(Rigidbody2D rb)
    {
        if (rb.World == this)
        {
            return;
        }

        rb.World = this;
        rb.Id = nextId++;
        rb.NeedsRebuild = true;
        bodies.Add(rb);
        ownersDirty = true;
    }

    internal void Unregister(Rigidbody2D rb)
    {
        if (rb.World != this)
        {
            return;
        }

        // Keep what the body was doing, for when it comes back.
        if (rb.Body is { } body)
        {
            rb.Velocity = Physics2DMath.ToNumerics(body.LinearVelocity);
            foreach (var c in rb.AttachedColliders)
            {
                c.Fixture = null;
            }

            world.Remove(body);
            rb.Body = null;
        }

        rb.AttachedColliders.Clear();
        rb.World = null;
        bodies.Remove(rb);
        ownersDirty = true;
    }

    internal void Register(Collider2D c)
    {
        if (c.World == this)
        {
            return;
        }

        c.World = this;
        c.Id = nextId++;
        c.ShapeDirty = true;
        colliders.Add(c);
        ownersDirty = true;
    }

    internal void Unregister(Collider2D c)
    {
        if (c.World != this)
        {
            return;
        }

        RemoveFixture(c);
        c.Owner?.AttachedColliders.Remove(c);
        c.Owner = null;
        tracker.EndPairsOf(c);
        colliders.Remove(c);
        c.World = null;
    }

    private static float AngleOf(Transform t) => Physics2DMath.ZAngle(t.Rotation);

    private static Vector2 PlanePosition(Transform t) => new(t.Position.X, t.Position.Y);

    private static Rigidbody2D? FindOwner(Collider2D c, PhysicsWorld2D world)
    {
        for (var t = c.Transform; t is not null; t = t.Parent)
        {
            var rb = t.GameObject.GetComponent<Rigidbody2D>();
            if (rb is not null && rb.World == world)
            {
                return rb;
            }
        }

        return null;
    }

    /// <summary>Takes over what code changed since the last step: owners, bodies, poses and shapes.</summary>
    private void Sync()
    {
        if (ownersDirty || hierarchyVersion != engine.HierarchyVersion)
        {
            ownersDirty = false;
            hierarchyVersion = engine.HierarchyVersion;
            foreach (var c in colliders)
            {
                var owner = FindOwner(c, this);
                if (owner != c.Owner)
                {
                    RemoveFixture(c);
                    c.Owner?.AttachedColliders.Remove(c);
                    c.Owner = owner;
                    owner?.AttachedColliders.Add(c);
                }
            }
        }

        foreach (var rb in bodies)
        {
            SyncBody(rb);
        }

        foreach (var c in colliders)
        {
            SyncCollider(c);
        }

        foreach (var rb in bodies)
        {
            if (rb.NeedsRebuild && rb.Body is { } body)
            {
                // Aether sums the fixtures' densities; the body's mass is the scene's to choose.
                rb.NeedsRebuild = false;
                if (!rb.IsKinematic)
                {
                    body.Mass = rb.Mass;
                }
            }
        }
    }

    private void SyncBody(Rigidbody2D rb)
    {
        var t = rb.Transform;
        var type = rb.IsKinematic ? BodyType.Kinematic : BodyType.Dynamic;
        if (rb.Body is null || rb.Body.BodyType != type)
        {
            if (rb.Body is { } old)
            {
                rb.Velocity = Physics2DMath.ToNumerics(old.LinearVelocity);
                foreach (var c in rb.AttachedColliders)
                {
                    c.Fixture = null;
                }

                world.Remove(old);
            }

            var body = world.CreateBody(Physics2DMath.ToAether(PlanePosition(t)), AngleOf(t), type);
            body.IgnoreGravity = true;
            body.SleepingAllowed = false;
            body.Tag = rb;
            rb.Body = body;
            rb.NeedsRebuild = true;
            body.LinearVelocity = Physics2DMath.ToAether(rb.StoredVelocity);
            body.AngularVelocity = rb.StoredAngularVelocity * MathF.PI / 180f;
            body.LinearDamping = rb.Drag;
            body.FixedRotation = rb.FreezeRotation;
            rb.SyncedStamp = t.HierarchyChangeStamp;
            return;
        }

        long stamp = t.HierarchyChangeStamp;
        if (stamp != rb.SyncedStamp)
        {
            var target = PlanePosition(t);
            float angle = AngleOf(t);
            var body = rb.Body;
            // Code moved the object: the body jumps there. A scale or facing change alone leaves it be.
            if (Vector2.DistanceSquared(target, Physics2DMath.ToNumerics(body.Position)) > PoseTolerance * PoseTolerance
                || (!rb.FreezeRotation && MathF.Abs(angle - body.Rotation) > PoseTolerance))
            {
                body.SetTransform(Physics2DMath.ToAether(target), rb.FreezeRotation ? body.Rotation : angle);
            }

            rb.SyncedStamp = stamp;
        }
    }

    private void SyncCollider(Collider2D c)
    {
        var t = c.Transform;
        var lossy = t.LossyScale;
        var scale = new Vector2(MathF.Abs(lossy.X), MathF.Abs(lossy.Y));
        var worldCenter = t.TransformPoint(new Vector3(c.Offset, 0));
        AetherBody host;
        Vector2 center;
        float angle;
        if (c.Owner is { Body: { } body } owner)
        {
            host = body;
            // The shape's place on its body, in the body's own (unturned) axes.
            float bodyAngle = owner.FreezeRotation ? body.Rotation : AngleOf(owner.Transform);
            var d = new Vector2(worldCenter.X, worldCenter.Y) - PlanePosition(owner.Transform);
            float cos = MathF.Cos(-bodyAngle), sin = MathF.Sin(-bodyAngle);
            center = new Vector2((d.X * cos) - (d.Y * sin), (d.X * sin) + (d.Y * cos));
            angle = AngleOf(t) - bodyAngle;
        }
        else
        {
            var position = PlanePosition(t);
            float own = AngleOf(t);
            if (c.StaticBody is null)
            {
                c.StaticBody = world.CreateBody(Physics2DMath.ToAether(position), own, BodyType.Static);
                c.StaticBody.Tag = c;
                c.SyncedStamp = t.HierarchyChangeStamp;
            }
            else if (c.SyncedStamp != t.HierarchyChangeStamp)
            {
                c.StaticBody.SetTransform(Physics2DMath.ToAether(position), own);
                c.SyncedStamp = t.HierarchyChangeStamp;
            }

            host = c.StaticBody;
            center = new Vector2(c.Offset.X * lossy.X, c.Offset.Y * lossy.Y);
            angle = 0;
        }

        var pose = new BuiltPose(scale, center, angle);
        if (c.Fixture is { } fixture && fixture.Body == host && !c.ShapeDirty
            && built.TryGetValue(c, out var old) && old.Matches(pose))
        {
            return;
        }

        RemoveFixture(c, keepStaticBody: true);
        var created = host.CreateFixture(c.CreateShape(scale, center, angle));
        created.IsSensor = c.IsTrigger;
        created.Friction = c.Friction;
        created.Restitution = 0;
        created.Tag = c;
        c.Fixture = created;
        c.ShapeDirty = false;
        built[c] = pose;
        if (c.Owner is { } o)
        {
            o.NeedsRebuild = true;
        }
    }

    private void RemoveFixture(Collider2D c, bool keepStaticBody = false)
    {
        if (c.Fixture is { } fixture)
        {
            fixture.Body?.Remove(fixture);
            c.Fixture = null;
        }

        if (!keepStaticBody && c.StaticBody is { } body)
        {
            world.Remove(body);
            c.StaticBody = null;
        }

        built.Remove(c);
    }

    /// <summary>Every trigger pair that overlaps after this step, tested on the poses after it.</summary>
    private List<FoundPair2D> FindOverlaps()
    {
        found.Clear();
        foreach (var c in colliders)
        {
            if (!c.IsTrigger || c.Fixture is not { } fixture)
            {
                continue;
            }

            // From the pose after the step: the box a fixture keeps is not renewed for every body.
            fixture.Body.GetTransform(out AetherTransform pose);
            fixture.Shape.ComputeAABB(out var box, ref pose, 0);
            querying = c;
            world.QueryAABB(collect, ref box);
        }

        querying = null;
        return found;
    }

    private bool Collect(Fixture other)
    {
        var self = querying!;
        var mine = self.Fixture!;
        if (other == mine || other.Tag is not Collider2D c || c.World != this || other.Body == mine.Body)
        {
            return true;
        }

        // Scenery meets scenery never: one side must be a body that moves.
        bool mineStatic = mine.Body.BodyType == BodyType.Static, otherStatic = other.Body.BodyType == BodyType.Static;
        if ((mineStatic && otherStatic) || (otherStatic && !self.MeetsScenery) || (mineStatic && !c.MeetsScenery))
        {
            return true;
        }

        mine.Body.GetTransform(out AetherTransform a);
        other.Body.GetTransform(out AetherTransform b);
        if (Collision.TestOverlap(mine.Shape, 0, other.Shape, 0, ref a, ref b))
        {
            found.Add(FoundPair2D.Of(self, c));
        }

        return true;
    }

    /// <summary>How a fixture was built: its collider's scale and its place on the body.</summary>
    private readonly record struct BuiltPose(Vector2 Scale, Vector2 Center, float Angle)
    {
        public bool Matches(BuiltPose p) =>
            Vector2.DistanceSquared(Scale, p.Scale) < PoseTolerance * PoseTolerance
            && Vector2.DistanceSquared(Center, p.Center) < PoseTolerance * PoseTolerance
            && MathF.Abs(Angle - p.Angle) < PoseTolerance;
    }
}
