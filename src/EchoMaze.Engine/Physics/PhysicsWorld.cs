using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace EchoMaze.Engine;

/// <summary>
/// The 3D physics of one engine, over a Jitter2 world: stepped with the engine's physics steps, single-threaded
/// and in Jitter2's deterministic solve mode, so that a run repeats exactly. Each step: the world takes over
/// what code changed (new and removed colliders and bodies, moved transforms, changed shapes), Jitter2 moves
/// the bodies, the transforms follow, and then the layer finds the trigger overlaps itself and sends the
/// trigger hooks. Jitter2 never builds contacts for trigger shapes.
/// </summary>
public sealed class PhysicsWorld : IPhysicsStepper
{
    private readonly GameEngine engine;
    private readonly World world;
    private readonly TriggerTracker tracker;
    private readonly List<Collider> colliders = [];
    private readonly List<Collider> plain = [];
    private readonly List<Collider> triggers = [];
    private readonly List<Rigidbody> bodies = [];
    private readonly List<IDynamicTreeProxy> candidates = [];
    private readonly List<FoundPair> found = [];
    private readonly List<RaycastHit> rayHits = [];
    private readonly DynamicTree.RayCastFilterPre rayPre;
    private readonly DynamicTree.RayCastFilterPost rayPost;
    private JVector rayOrigin;
    private JVector rayDirection;
    private bool rayHitsTriggers;
    private bool ownershipDirty;
    private long hierarchyVersion = -1;
    private bool stepping;
    private int nextId;

    private PhysicsWorld(GameEngine engine)
    {
        this.engine = engine;
        world = new World
        {
            SolveMode = SolveMode.Deterministic,
            Gravity = new JVector(0, -9.81f, 0),
            BroadPhaseFilter = new TriggerFilter(),
        };
        tracker = new TriggerTracker(engine);
        rayPre = RayPre;
        rayPost = RayPost;
    }

    /// <summary>The physics world of the current engine.</summary>
    public static PhysicsWorld Current => Of(GameEngine.Current);

    /// <summary>Acceleration of bodies that use gravity, in units per second squared.</summary>
    public Vector3 Gravity
    {
        get => Rigidbody.ToVector(world.Gravity);
        set => world.Gravity = Rigidbody.ToJ(value);
    }

    /// <summary>Physics steps run so far.</summary>
    public long StepCount { get; private set; }

    /// <summary>Colliders taking part now (enabled, on active objects).</summary>
    public int ColliderCount => colliders.Count;

    /// <summary>Trigger pairs that overlap after the latest step.</summary>
    public int TriggerPairCount => tracker.ActivePairCount;

    internal World JitterWorld => world;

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
    /// A ray that starts inside a collider hits it at distance 0.
    /// </summary>
    public RaycastHit[] RaycastAll(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity, bool hitTriggers = true)
    {
        float length = direction.Length();
        if (!(length > 1e-6f) || !float.IsFinite(length) || !IsFinite(origin) || !(maxDistance >= 0))
        {
            return [];
        }

        Sync();
        rayHits.Clear();
        rayOrigin = Rigidbody.ToJ(origin);
        rayDirection = Rigidbody.ToJ(direction / length);
        rayHitsTriggers = hitTriggers;
        if (float.IsPositiveInfinity(maxDistance))
        {
            world.DynamicTree.RayCast(rayOrigin, rayDirection, rayPre, rayPost, out _, out _, out _);
        }
        else
        {
            // The bound is exclusive in Jitter2; a hit exactly at the end still counts here.
            world.DynamicTree.RayCast(rayOrigin, rayDirection, MathF.BitIncrement(maxDistance), rayPre, rayPost, out _, out _, out _);
        }

        if (hitTriggers)
        {
            RaycastPlain(maxDistance);
        }

        rayHits.Sort(static (a, b) =>
        {
            int byDistance = a.Distance.CompareTo(b.Distance);
            return byDistance != 0 ? byDistance : a.Collider.Binding.Id.CompareTo(b.Collider.Binding.Id);
        });
        return [.. rayHits];
    }

    /// <summary>The nearest hit of <see cref="RaycastAll"/>, if any.</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity, bool hitTriggers = true)
    {
        var hits = RaycastAll(origin, direction, maxDistance, hitTriggers);
        hit = hits.Length > 0 ? hits[0] : default;
        return hits.Length > 0;
    }

    /// <summary>One physics step: take over code's changes, simulate, follow, then send the trigger hooks.</summary>
    public void Step(float dt)
    {
        if (!(dt > 0) || stepping)
        {
            return;
        }

        Sync();
        BeforeStep(dt);
        stepping = true;
        try
        {
            world.Step(dt, multiThread: false);
        }
        finally
        {
            stepping = false;
        }

        StepCount++;
        AfterStep(dt);
        FindOverlaps();
        tracker.Process(found);
    }

    internal void Register(Collider collider)
    {
        var b = collider.Binding;
        if (b.Registered)
        {
            return;
        }

        if (b.World != this)
        {
            b.World = this;
            b.Id = ++nextId;
        }

        b.Registered = true;
        b.Kind = ColliderKind.None;
        b.ShapeDirty = true;
        b.SyncedStamp = -1;
        b.ListIndex = colliders.Count;
        colliders.Add(collider);
    }

    internal void Unregister(Collider collider)
    {
        var b = collider.Binding;
        if (!b.Registered)
        {
            return;
        }

        tracker.EndPairsOf(collider);
        Unplace(collider);
        if (b.Owner is { } owner)
        {
            owner.AttachedColliders.Remove(collider);
            if (!collider.IsTrigger)
            {
                owner.NeedsRebuild = true;
            }
        }

        b.Owner = null;
        b.Registered = false;

        // Projectiles come and go all the time: take the last collider into the gap instead of shifting the list.
        int last = colliders.Count - 1;
        var moved = colliders[last];
        colliders[b.ListIndex] = moved;
        moved.Binding.ListIndex = b.ListIndex;
        colliders.RemoveAt(last);
        b.ListIndex = -1;
    }

    internal void Register(Rigidbody body)
    {
        if (body.Registered)
        {
            return;
        }

        body.World = this;
        body.Registered = true;
        body.NeedsRebuild = true;
        bodies.Add(body);
        ownershipDirty = true;
    }

    internal void Unregister(Rigidbody body)
    {
        if (!body.Registered)
        {
            return;
        }

        RemoveJitterBody(body);
        foreach (var c in body.AttachedColliders)
        {
            Unplace(c);
            c.Binding.Owner = null;
        }

        body.AttachedColliders.Clear();
        body.Registered = false;
        bodies.Remove(body);
        ownershipDirty = true;
    }

    private static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    private static JMatrix ToMatrix(Quaternion q) => JMatrix.CreateFromQuaternion(Rigidbody.ToJ(q));

    private static Rigidbody? FindOwner(Collider collider)
    {
        for (var t = collider.Transform; t is not null; t = t.Parent)
        {
            var components = t.GameObject.Components;
            for (int i = 0; i < components.Count; i++)
            {
                if (components[i] is Rigidbody { Registered: true, IsAlive: true } rb)
                {
                    return rb;
                }
            }
        }

        return null;
    }

    /// <summary>Takes over everything code changed since the last step: placements, owners, shapes and poses.</summary>
    private void Sync()
    {
        // Owners change only when bodies come or go or objects get new parents; most steps skip the walk.
        bool ownersMayHaveChanged = ownershipDirty || hierarchyVersion != engine.HierarchyVersion;
        ownershipDirty = false;
        hierarchyVersion = engine.HierarchyVersion;

        // Owners first, so that each body knows its solid colliders before it is (re)built.
        foreach (var c in colliders)
        {
            var b = c.Binding;
            if (b.Kind != ColliderKind.None && !b.ShapeDirty && !ownersMayHaveChanged)
            {
                continue;
            }

            var owner = FindOwner(c);
            if (owner != b.Owner)
            {
                Unplace(c);
                if (b.Owner is { } old)
                {
                    old.AttachedColliders.Remove(c);
                    old.NeedsRebuild |= !c.IsTrigger;
                }

                b.Owner = owner;
                if (owner is not null)
                {
                    owner.AttachedColliders.Add(c);
                    owner.NeedsRebuild |= !c.IsTrigger;
                }
            }
            else if (owner is not null && b.ShapeDirty && (!c.IsTrigger || b.Shape is { IsTrigger: false }))
            {
                // The set of solid shapes changes: the body's mass is worked out again.
                owner.NeedsRebuild = true;
            }
        }

        foreach (var rb in bodies)
        {
            if (rb.NeedsRebuild)
            {
                RebuildBody(rb);
            }
            else if (rb.SyncedStamp != rb.Transform.HierarchyChangeStamp)
            {
                TeleportFromTransform(rb);
            }
        }

        foreach (var c in colliders)
        {
            var b = c.Binding;
            long stamp = c.Transform.HierarchyChangeStamp;
            if (b.Kind == ColliderKind.None || b.ShapeDirty)
            {
                Unplace(c);
                Place(c);
            }
            else if (b.SyncedStamp != stamp)
            {
                Refresh(c);
            }

            b.SyncedStamp = stamp;
        }
    }

    private void RemoveJitterBody(Rigidbody rb)
    {
        if (rb.Body is null)
        {
            return;
        }

        rb.StoredVelocity = Rigidbody.ToVector(rb.Body.Velocity);
        foreach (var c in rb.AttachedColliders)
        {
            if (c.Binding.Kind == ColliderKind.Body)
            {
                // The shapes leave the world with the body.
                c.Binding.Shape = null;
                RemoveTrigger(c);
                c.Binding.Kind = ColliderKind.None;
            }
        }

        world.Remove(rb.Body);
        rb.Body = null;
    }

    private void RebuildBody(Rigidbody rb)
    {
        var angular = rb.Body is null ? rb.StoredAngularVelocity : Rigidbody.ToVector(rb.Body.AngularVelocity);
        RemoveJitterBody(rb);
        foreach (var c in rb.AttachedColliders)
        {
            Unplace(c);
        }

        rb.NeedsRebuild = false;
        rb.SyncedStamp = rb.Transform.HierarchyChangeStamp;
        bool anySolid = rb.AttachedColliders.Exists(static c => !c.IsTrigger);
        if (rb.IsKinematic && !anySolid)
        {
            // A kinematic body of triggers only moves by itself; its colliders stay plain shapes.
            foreach (var c in rb.AttachedColliders)
            {
                Place(c);
            }

            return;
        }

        var body = world.CreateRigidBody();
        body.Tag = rb;
        body.MotionType = rb.IsKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        body.Friction = 0;
        body.Restitution = 0;
        body.AffectedByGravity = rb.UseGravity;
        body.AllowedMotion = rb.FreezeRotation ? MotionAxes.Linear : MotionAxes.All;
        body.Position = Rigidbody.ToJ(rb.Transform.Position);
        body.Orientation = Rigidbody.ToJ(rb.Transform.Rotation);
        rb.Body = body;

        // Solid shapes make the mass; triggers are added without changing it.
        foreach (var c in rb.AttachedColliders)
        {
            if (!c.IsTrigger)
            {
                Place(c);
            }
        }

        try
        {
            body.SetMassInertia(rb.Mass);
        }
        catch (InvalidOperationException e)
        {
            // A degenerate shape (a scale of 0, say) has no usable inertia; keep the body going as a solid ball.
            engine.Log.Write(LogLevel.Warning, $"{rb}: mass of its shapes unusable ({e.Message}); using a plain inertia");
            body.SetMassInertia(JSymmetricMatrix.Identity, rb.Mass);
        }

        foreach (var c in rb.AttachedColliders)
        {
            if (c.IsTrigger)
            {
                Place(c);
            }
        }

        body.Velocity = Rigidbody.ToJ(rb.StoredVelocity);
        body.AngularVelocity = Rigidbody.ToJ(angular);
    }

    private void TeleportFromTransform(Rigidbody rb)
    {
        rb.SyncedStamp = rb.Transform.HierarchyChangeStamp;
        if (rb.Body is not { } body)
        {
            return;
        }

        var position = Rigidbody.ToJ(rb.Transform.Position);
        var rotation = Rigidbody.ToJ(rb.Transform.Rotation);
        if (position != body.Position)
        {
            body.Position = position;
        }

        if (rotation != body.Orientation)
        {
            body.Orientation = rotation;
        }
    }

    /// <summary>Puts a collider into the world as its owner asks: a shape on the body, a static body, or a plain shape.</summary>
    private void Place(Collider c)
    {
        var b = c.Binding;
        b.ShapeDirty = false;
        var t = c.Transform;
        var scale = t.LossyScale;
        var worldCenter = t.TransformPoint(c.Center);
        var worldRotation = t.Rotation;
        b.BuiltScale = c.ScaleKey(scale);
        b.SyncedStamp = t.HierarchyChangeStamp;
        b.Generation++;

        var owner = b.Owner;
        if (owner is { Body: { } body })
        {
            var bodyRotation = owner.Transform.Rotation;
            var inverse = Quaternion.Inverse(bodyRotation);
            var offset = Vector3.Transform(worldCenter - owner.Transform.Position, inverse);
            var rotation = Quaternion.Normalize(inverse * worldRotation);
            b.BuiltOffset = offset;
            b.BuiltRotation = rotation;
            var shape = new ColliderShape(c, BuildShape(c, scale), Rigidbody.ToJ(offset), ToMatrix(rotation));
            b.Shape = shape;
            body.AddShape(shape, MassInertiaUpdateMode.Preserve);
            b.Kind = ColliderKind.Body;
            if (c.IsTrigger)
            {
                AddTrigger(c);
            }

            return;
        }

        if (c.IsTrigger)
        {
            b.PlainShape = BuildShape(c, scale);
            b.Kind = ColliderKind.Plain;
            b.PlainIndex = plain.Count;
            plain.Add(c);
            AddTrigger(c);
            SetPlainPose(c, worldCenter, worldRotation);
            return;
        }

        var staticBody = world.CreateRigidBody();
        staticBody.Tag = c;
        staticBody.MotionType = MotionType.Static;
        staticBody.Friction = 0;
        staticBody.Restitution = 0;
        var staticShape = new ColliderShape(c, BuildShape(c, scale), JVector.Zero, JMatrix.Identity);
        b.Shape = staticShape;
        staticBody.AddShape(staticShape, MassInertiaUpdateMode.Preserve);
        staticBody.Position = Rigidbody.ToJ(worldCenter);
        staticBody.Orientation = Rigidbody.ToJ(worldRotation);
        b.StaticBody = staticBody;
        b.Kind = ColliderKind.Static;
    }

    private RigidBodyShape BuildShape(Collider c, Vector3 scale)
    {
        try
        {
            return c.CreateShape(scale);
        }
        catch (Exception e) when (e is InvalidOperationException or ArgumentException)
        {
            // Bad sizes must not stop the game: the collider shrinks to a speck and says so.
            engine.Log.Write(LogLevel.Warning, $"{c}: shape cannot be built ({e.Message}); using a small sphere");
            return new SphereShape(0.01f);
        }
    }

    private void Unplace(Collider c)
    {
        var b = c.Binding;
        switch (b.Kind)
        {
            case ColliderKind.Body:
                if (b.Shape is { } shape && b.Owner?.Body is { } body)
                {
                    body.RemoveShape(shape, MassInertiaUpdateMode.Preserve);
                }

                break;
            case ColliderKind.Static:
                if (b.StaticBody is { } staticBody)
                {
                    world.Remove(staticBody);
                }

                break;
            case ColliderKind.Plain:
                int last = plain.Count - 1;
                var moved = plain[last];
                plain[b.PlainIndex] = moved;
                moved.Binding.PlainIndex = b.PlainIndex;
                plain.RemoveAt(last);
                b.PlainIndex = -1;
                break;
        }

        RemoveTrigger(c);
        b.Shape = null;
        b.StaticBody = null;
        b.PlainShape = null;
        b.Kind = ColliderKind.None;
    }

    /// <summary>A placed collider's transform changed: rebuild what its new scale or offset needs, else move it.</summary>
    private void Refresh(Collider c)
    {
        var b = c.Binding;
        var t = c.Transform;
        var scaleKey = c.ScaleKey(t.LossyScale);
        if (scaleKey != b.BuiltScale)
        {
            Unplace(c);
            Place(c);
            return;
        }

        switch (b.Kind)
        {
            case ColliderKind.Body:
                var owner = b.Owner!;
                var inverse = Quaternion.Inverse(owner.Transform.Rotation);
                var offset = Vector3.Transform(t.TransformPoint(c.Center) - owner.Transform.Position, inverse);
                var rotation = Quaternion.Normalize(inverse * t.Rotation);
                if (Vector3.DistanceSquared(offset, b.BuiltOffset) > 1e-10f || MathF.Abs(Quaternion.Dot(rotation, b.BuiltRotation)) < 0.999999f)
                {
                    Unplace(c);
                    Place(c);
                }

                break;
            case ColliderKind.Static:
                // Rare (level geometry stays put): moving static bodies is slow in Jitter2.
                var position = Rigidbody.ToJ(t.TransformPoint(c.Center));
                var orientation = Rigidbody.ToJ(t.Rotation);
                var staticBody = b.StaticBody!;
                if (position != staticBody.Position)
                {
                    staticBody.Position = position;
                }

                if (orientation != staticBody.Orientation)
                {
                    staticBody.Orientation = orientation;
                }

                break;
            case ColliderKind.Plain:
                SetPlainPose(c);
                break;
        }
    }

    private static void SetPlainPose(Collider c)
    {
        var t = c.Transform;
        // Projectiles are centred on their object: skip the full matrix then.
        var position = c.Center == Vector3.Zero ? t.Position : t.TransformPoint(c.Center);
        SetPlainPose(c, position, t.Rotation);
    }

    private static void SetPlainPose(Collider c, Vector3 position, Quaternion rotation)
    {
        var b = c.Binding;
        b.PlainPosition = Rigidbody.ToJ(position);
        b.PlainOrientation = Rigidbody.ToJ(rotation);
        var p = b.PlainPosition;
        var o = b.PlainOrientation;
        b.PlainShape!.CalculateBoundingBox(o, p, out var box);
        b.PlainBox = box;
    }

    private void AddTrigger(Collider c)
    {
        c.Binding.TriggerIndex = triggers.Count;
        triggers.Add(c);
    }

    private void RemoveTrigger(Collider c)
    {
        var b = c.Binding;
        if (b.TriggerIndex < 0)
        {
            return;
        }

        int last = triggers.Count - 1;
        var moved = triggers[last];
        triggers[b.TriggerIndex] = moved;
        moved.Binding.TriggerIndex = b.TriggerIndex;
        triggers.RemoveAt(last);
        b.TriggerIndex = -1;
    }

    private void BeforeStep(float dt)
    {
        foreach (var rb in bodies)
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
                body.Orientation = Rigidbody.ToJ(rotation);
                rb.PendingRotation = null;
            }

            if (rb.PendingMove is { } move)
            {
                var to = Rigidbody.ToJ(move);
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
        foreach (var rb in bodies)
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
                    t.Position = Rigidbody.ToVector(body.Position);
                    if (!rb.FreezeRotation)
                    {
                        t.Rotation = Rigidbody.ToQuaternion(body.Orientation);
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

    /// <summary>Finds every overlap of a trigger with another collider: a tree query by box, then an exact test.</summary>
    private void FindOverlaps()
    {
        found.Clear();
        foreach (var c in plain)
        {
            var b = c.Binding;
            long stamp = c.Transform.HierarchyChangeStamp;
            if (stamp != b.SyncedStamp)
            {
                SetPlainPose(c);
                b.SyncedStamp = stamp;
            }
        }

        var tree = world.DynamicTree;
        foreach (var trigger in triggers)
        {
            var b = trigger.Binding;
            candidates.Clear();
            if (b.Kind == ColliderKind.Plain)
            {
                var box = b.PlainBox;
                tree.Query(candidates, box);
                var shape = b.PlainShape!;
                var position = b.PlainPosition;
                var orientation = b.PlainOrientation;
                foreach (var proxy in candidates)
                {
                    if (proxy is ColliderShape other && IsPairable(trigger, other.Collider))
                    {
                        var otherBody = other.RigidBody;
                        var otherOrientation = otherBody.Orientation;
                        var otherPosition = otherBody.Position;
                        if (NarrowPhase.Overlap(shape, other, orientation, otherOrientation, position, otherPosition))
                        {
                            found.Add(FoundPair.Of(trigger, other.Collider));
                        }
                    }
                }
            }
            else if (b.Shape is { } own)
            {
                var box = own.WorldBoundingBox;
                tree.Query(candidates, box);
                var ownBody = own.RigidBody;
                var orientation = ownBody.Orientation;
                var position = ownBody.Position;
                foreach (var proxy in candidates)
                {
                    if (proxy is ColliderShape other && other != own && IsPairable(trigger, other.Collider))
                    {
                        var otherBody = other.RigidBody;
                        var otherOrientation = otherBody.Orientation;
                        var otherPosition = otherBody.Position;
                        if (NarrowPhase.Overlap(own, other, orientation, otherOrientation, position, otherPosition))
                        {
                            found.Add(FoundPair.Of(trigger, other.Collider));
                        }
                    }
                }
            }
        }
    }

    private static bool IsPairable(Collider a, Collider b)
    {
        if (a == b || a.GameObject == b.GameObject)
        {
            return false;
        }

        var owner = a.Binding.Owner;
        return owner is null || owner != b.Binding.Owner;
    }

    private bool RayPre(IDynamicTreeProxy proxy) => proxy is ColliderShape shape && (rayHitsTriggers || !shape.IsTrigger);

    private bool RayPost(DynamicTree.RayCastResult result)
    {
        if (result.Entity is ColliderShape shape)
        {
            var point = rayOrigin + (result.Lambda * rayDirection);
            rayHits.Add(new RaycastHit(shape.Collider, Rigidbody.ToVector(point), result.Lambda, Rigidbody.ToVector(result.Normal)));
        }

        // Refusing every hit makes the tree go on and offer all of them.
        return false;
    }

    private void RaycastPlain(float maxDistance)
    {
        foreach (var c in plain)
        {
            var b = c.Binding;
            var box = b.PlainBox;
            if (!RayMeetsBox(box, maxDistance))
            {
                continue;
            }

            var shape = b.PlainShape!;
            var orientation = b.PlainOrientation;
            var position = b.PlainPosition;
            if (NarrowPhase.RayCast(shape, orientation, position, rayOrigin, rayDirection, out float lambda, out var normal) && lambda <= maxDistance)
            {
                var point = rayOrigin + (lambda * rayDirection);
                rayHits.Add(new RaycastHit(c, Rigidbody.ToVector(point), lambda, Rigidbody.ToVector(normal)));
            }
        }
    }

    private bool RayMeetsBox(in JBoundingBox box, float maxDistance)
    {
        float near = 0;
        float far = maxDistance;
        for (int axis = 0; axis < 3; axis++)
        {
            float o = axis == 0 ? rayOrigin.X : axis == 1 ? rayOrigin.Y : rayOrigin.Z;
            float d = axis == 0 ? rayDirection.X : axis == 1 ? rayDirection.Y : rayDirection.Z;
            float min = axis == 0 ? box.Min.X : axis == 1 ? box.Min.Y : box.Min.Z;
            float max = axis == 0 ? box.Max.X : axis == 1 ? box.Max.Y : box.Max.Z;
            if (MathF.Abs(d) < 1e-12f)
            {
                if (o < min || o > max)
                {
                    return false;
                }

                continue;
            }

            float t1 = (min - o) / d;
            float t2 = (max - o) / d;
            near = MathF.Max(near, MathF.Min(t1, t2));
            far = MathF.Min(far, MathF.Max(t1, t2));
            if (near > far)
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>
    /// Keeps trigger shapes out of Jitter2's contacts (the layer finds their overlaps itself), and solid
    /// shapes of one collision group apart from each other.
    /// </summary>
    private sealed class TriggerFilter : IBroadPhaseFilter
    {
        public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
        {
            if (proxyA is not ColliderShape a || proxyB is not ColliderShape b)
            {
                return proxyA is not ColliderShape { IsTrigger: true } && proxyB is not ColliderShape { IsTrigger: true };
            }

            if (a.IsTrigger || b.IsTrigger)
            {
                return false;
            }

            int group = a.Collider.CollisionGroup;
            return group == 0 || group != b.Collider.CollisionGroup;
        }
    }
}
