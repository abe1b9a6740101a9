using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace EchoMaze.Engine;

/// <summary>
/// The Jitter2 side of the physics world: mirrors the engine's colliders and rigid bodies into a Jitter2
/// world and keeps the mirror up to date. A collider becomes a shape on its owner's body, a static body of
/// its own (level geometry) or, for a trigger without a simulated body, a plain shape that the queries test
/// against the tree. Jitter2 never builds contacts for trigger shapes: the layer finds their overlaps itself.
/// </summary>
internal sealed class JitterMirror : IDisposable
{
    private readonly GameEngine engine;
    private readonly PhysicsWorld owner;
    private readonly ColliderTable colliders = new();
    private readonly PlainTable plain = new();
    private readonly IndexedList<Collider> bodyTriggers = new(static c => ref c.Binding.InTriggers);
    private readonly IndexedList<Collider> statics = new(static c => ref c.Binding.InStatics);
    private readonly IndexedList<Collider> bodyShapes = new(static c => ref c.Binding.InBodyShapes);
    private readonly List<Rigidbody> bodies = [];
    private readonly TriggerTracker tracker;
    private bool ownershipDirty;
    private long hierarchyVersion = -1;
    private long staticCarrierMoves = -1;
    private int nextId;

    public JitterMirror(GameEngine engine, PhysicsWorld owner, TriggerTracker tracker)
    {
        this.engine = engine;
        this.owner = owner;
        this.tracker = tracker;
        World = new World
        {
            SolveMode = SolveMode.Deterministic,
            Gravity = new JVector(0, -9.81f, 0),
            BroadPhaseFilter = new TriggerFilter(),
        };
    }

    public World World { get; }

    /// <summary>Colliders taking part now (enabled, on active objects).</summary>
    public int ColliderCount => colliders.Count;

    /// <summary>The rigid bodies taking part, in the order they came.</summary>
    public List<Rigidbody> Bodies => bodies;

    /// <summary>Triggers without a simulated body, with their poses.</summary>
    public PlainTable Plain => plain;

    /// <summary>The placed triggers that are shapes on a body (the others are in <see cref="Plain"/>).</summary>
    public IndexedList<Collider> BodyTriggers => bodyTriggers;

    /// <summary>Colliders placed as static bodies of their own.</summary>
    public IndexedList<Collider> Statics => statics;

    /// <summary>Colliders placed as shapes on a rigid body's Jitter2 body.</summary>
    public IndexedList<Collider> BodyShapes => bodyShapes;

    /// <summary>The static shapes by place, filed again whenever one of them changes.</summary>
    public StaticGrid StaticGrid { get; } = new();

    public void Dispose() => World.Dispose();

    public void Register(Collider collider)
    {
        // A disposed world takes nothing more and has nothing left to remove.
        if (World.IsDisposed)
        {
            return;
        }

        var b = collider.Binding;
        if (b.Registered)
        {
            return;
        }

        if (b.World != owner)
        {
            b.World = owner;
            b.Id = ++nextId;
        }

        b.Registered = true;
        b.Kind = ColliderKind.None;
        b.ShapeDirty = true;
        b.SyncedStamp = -1;
        colliders.Add(collider);
    }

    public void Unregister(Collider collider)
    {
        if (World.IsDisposed)
        {
            return;
        }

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
        colliders.Remove(collider);
    }

    public void Register(Rigidbody body)
    {
        if (World.IsDisposed)
        {
            return;
        }

        if (body.Registered)
        {
            return;
        }

        body.World = owner;
        body.Registered = true;
        body.NeedsRebuild = true;
        bodies.Add(body);
        ownershipDirty = true;
    }

    public void Unregister(Rigidbody body)
    {
        if (World.IsDisposed)
        {
            return;
        }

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

    private static JMatrix ToMatrix(Quaternion q) => JMatrix.CreateFromQuaternion(q);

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
    public void Sync()
    {
        // Owners change only when bodies come or go or objects get new parents; most steps skip the walk.
        bool ownersMayHaveChanged = ownershipDirty || hierarchyVersion != engine.HierarchyVersion;
        ownershipDirty = false;
        hierarchyVersion = engine.HierarchyVersion;

        // Stones never move in play, and nothing above them does: they are looked at only after a transform
        // carrying one changed, or the hierarchy did (which may have put them under new parents).
        bool staticsMayHaveMoved = ownersMayHaveChanged || staticCarrierMoves != engine.StaticCarrierMoves;
        staticCarrierMoves = engine.StaticCarrierMoves;
        bool anyUnsettled = colliders.AnyUnsettled;
        colliders.AnyUnsettled = false;
        int count = colliders.Count;

        // Owners first, so that each body knows its solid colliders before it is (re)built.
        if (ownersMayHaveChanged || anyUnsettled)
        {
            for (int i = 0; i < count; i++)
            {
                ref var e = ref colliders[i];
                if (ownersMayHaveChanged || e.Unsettled)
                {
                    SettleOwner(e.Collider, ownersMayHaveChanged);
                }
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

        for (int i = 0; i < count; i++)
        {
            ref var e = ref colliders[i];
            if (e.Static && !e.Unsettled && !staticsMayHaveMoved)
            {
                continue;
            }

            var c = e.Collider;
            var b = e.Binding;
            var t = e.Transform;
            long stamp = t.HierarchyChangeStamp;
            if (b.Kind == ColliderKind.None || b.ShapeDirty)
            {
                Unplace(c);
                Place(c);
            }
            else if (b.SyncedStamp != stamp)
            {
                Refresh(c, b, t);
            }

            b.SyncedStamp = stamp;
            e.Unsettled = false;
            e.Static = b.Kind == ColliderKind.Static;
            if (e.Static && ownersMayHaveChanged)
            {
                MarkCarriers(t);
            }
        }
    }

    /// <summary>Finds the body a collider belongs to now and moves it there when that changed.</summary>
    private void SettleOwner(Collider c, bool ownersMayHaveChanged)
    {
        var b = c.Binding;
        if (b.Kind != ColliderKind.None && !b.ShapeDirty && !ownersMayHaveChanged)
        {
            return;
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

    /// <summary>Marks a stone's transform and every one above it, so that moving any of them reaches the sync.</summary>
    private static void MarkCarriers(Transform t)
    {
        for (var p = t; p is not null; p = p.Parent)
        {
            p.CarriesStatic = true;
        }
    }

    /// <summary>A collider's shape settings changed: the next sync builds it again.</summary>
    public void ShapeChanged(Collider collider) => colliders.MarkUnsettled(collider);

    private void RemoveJitterBody(Rigidbody rb)
    {
        if (rb.Body is null)
        {
            return;
        }

        rb.StoredVelocity = rb.Body.Velocity;
        foreach (var c in rb.AttachedColliders)
        {
            if (c.Binding.Kind == ColliderKind.Body)
            {
                // The shapes leave the world with the body.
                c.Binding.Shape = null;
                bodyTriggers.Remove(c);
                bodyShapes.Remove(c);
                c.Binding.Kind = ColliderKind.None;
            }
        }

        World.Remove(rb.Body);
        rb.Body = null;
    }

    private void RebuildBody(Rigidbody rb)
    {
        var angular = rb.Body is null ? rb.StoredAngularVelocity : (Vector3)rb.Body.AngularVelocity;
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

        var body = World.CreateRigidBody();
        body.Tag = rb;
        body.MotionType = rb.IsKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        body.Friction = 0;
        body.Restitution = 0;
        body.AffectedByGravity = rb.UseGravity;
        body.AllowedMotion = rb.FreezeRotation ? MotionAxes.Linear : MotionAxes.All;
        body.Position = rb.Transform.Position;
        body.Orientation = rb.Transform.Rotation;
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

        body.Velocity = rb.StoredVelocity;
        body.AngularVelocity = angular;
    }

    private void TeleportFromTransform(Rigidbody rb)
    {
        rb.SyncedStamp = rb.Transform.HierarchyChangeStamp;
        if (rb.Body is not { } body)
        {
            return;
        }

        JVector position = rb.Transform.Position;
        JQuaternion rotation = rb.Transform.Rotation;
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
        b.ScaleStamp = t.HierarchyScaleStamp;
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
            var shape = new ColliderShape(c, BuildShape(c, scale), offset, ToMatrix(rotation));
            b.Shape = shape;
            body.AddShape(shape, MassInertiaUpdateMode.Preserve);
            b.Kind = ColliderKind.Body;
            bodyShapes.Add(c);
            if (c.IsTrigger)
            {
                bodyTriggers.Add(c);
            }

            return;
        }

        if (c.IsTrigger)
        {
            b.PlainShape = b.SparePlainShape is { } spare && b.SpareScale == b.BuiltScale && b.SpareShapeVersion == b.ShapeVersion
                ? spare
                : BuildShape(c, scale);
            b.Kind = ColliderKind.Plain;
            plain.Add(c, b.PlainShape, b.PlainShape is SphereShape sphere ? sphere.Radius : -1);
            SetPlainPose(ref plain.Of(c), worldCenter, worldRotation);
            return;
        }

        var staticBody = World.CreateRigidBody();
        staticBody.Tag = c;
        staticBody.MotionType = MotionType.Static;
        staticBody.Friction = 0;
        staticBody.Restitution = 0;
        var staticShape = new ColliderShape(c, BuildShape(c, scale), JVector.Zero, JMatrix.Identity);
        b.Shape = staticShape;
        staticBody.AddShape(staticShape, MassInertiaUpdateMode.Preserve);
        staticBody.Position = worldCenter;
        staticBody.Orientation = worldRotation;
        b.StaticBody = staticBody;
        b.Kind = ColliderKind.Static;
        statics.Add(c);
        MarkCarriers(t);
        StaticGrid.MarkDirty();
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

                bodyShapes.Remove(c);
                break;
            case ColliderKind.Static:
                if (b.StaticBody is { } staticBody)
                {
                    World.Remove(staticBody);
                }

                statics.Remove(c);
                StaticGrid.MarkDirty();
                break;
            case ColliderKind.Plain:
                plain.Remove(c);
                // A plain shape belongs to no body: it can be placed again as it is.
                b.SparePlainShape = b.PlainShape;
                b.SpareScale = b.BuiltScale;
                b.SpareShapeVersion = b.ShapeVersion;
                break;
        }

        bodyTriggers.Remove(c);
        b.Shape = null;
        b.StaticBody = null;
        b.PlainShape = null;
        b.Kind = ColliderKind.None;
    }

    /// <summary>A placed collider's transform changed: rebuild what its new scale or offset needs, else move it.</summary>
    private void Refresh(Collider c, ColliderBinding b, Transform t)
    {
        // The binding and the plain entry come from the sync's table: a moved projectile's step then
        // never reads its collider, one cold line fewer for each of a thousand.
        long scaleStamp = t.HierarchyScaleStamp;
        if (scaleStamp != b.ScaleStamp)
        {
            if (c.ScaleKey(t.LossyScale) != b.BuiltScale)
            {
                Unplace(c);
                Place(c);
                return;
            }

            b.ScaleStamp = scaleStamp;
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
                    MoveOnBody(b, offset, rotation);
                }

                break;
            case ColliderKind.Static:
                // Rare (level geometry stays put): moving static bodies is slow in Jitter2.
                JVector position = t.TransformPoint(c.Center);
                JQuaternion orientation = t.Rotation;
                var staticBody = b.StaticBody!;
                if (position != staticBody.Position)
                {
                    staticBody.Position = position;
                    StaticGrid.MarkDirty();
                }

                if (orientation != staticBody.Orientation)
                {
                    staticBody.Orientation = orientation;
                    StaticGrid.MarkDirty();
                }

                break;
            case ColliderKind.Plain:
                SetPlainPose(ref plain[b.InPlain]);
                break;
        }
    }

    /// <summary>
    /// Moves a shape across its body in place: a part that sways on its body (a boss's hit sphere under its
    /// animated model) would otherwise make a new shape in every step. The body's mass stays as it is, as it
    /// does for any shape placed on it after the body was built.
    /// </summary>
    private void MoveOnBody(ColliderBinding b, Vector3 offset, Quaternion rotation)
    {
        var shape = b.Shape!;
        shape.Translation = offset;
        shape.Transformation = ToMatrix(rotation);
        b.BuiltOffset = offset;
        b.BuiltRotation = rotation;
        // Ray casts and overlap queries before the next step must find it where it is now.
        World.DynamicTree.Update(shape);
    }

    private static void SetPlainPose(ref PlainTable.Entry e)
    {
        var t = e.Transform;
        var center = e.Center;
        // Projectiles are centred on their object: skip the full matrix then.
        var position = center == Vector3.Zero ? t.Position : t.TransformPoint(center);
        SetPlainPose(ref e, position, t.Rotation);
    }

    private static void SetPlainPose(ref PlainTable.Entry e, Vector3 position, Quaternion rotation)
    {
        e.Position = position;
        e.Orientation = rotation;
        if (e.Radius >= 0)
        {
            e.Box = SphereBox(e.Position, e.Radius);
            return;
        }

        e.Shape.CalculateBoundingBox(e.Orientation, e.Position, out e.Box);
    }

    /// <summary>The box of a sphere, to the bit as Jitter2's sphere shape works it out.</summary>
    internal static JBoundingBox SphereBox(in JVector center, float radius)
    {
        var extent = new JVector(radius, radius, radius);
        return new JBoundingBox(center - extent, center + extent);
    }

    /// <summary>Plain shapes moved by code (projectiles) take their new pose before the overlaps are looked for.</summary>
    public void RefreshPlainPoses()
    {
        int count = plain.Count;
        for (int i = 0; i < count; i++)
        {
            ref var e = ref plain[i];
            var b = e.Binding;
            long stamp = e.Transform.HierarchyChangeStamp;
            if (stamp != b.SyncedStamp)
            {
                SetPlainPose(ref e);
                b.SyncedStamp = stamp;
            }
        }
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
