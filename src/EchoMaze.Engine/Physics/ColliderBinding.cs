using System.Numerics;
using Jitter2.Collision.Shapes;
using JRigidBody = Jitter2.Dynamics.RigidBody;

namespace EchoMaze.Engine;

/// <summary>How a collider takes part in the physics world.</summary>
internal enum ColliderKind
{
    /// <summary>Not placed (yet): waiting for the next synchronisation.</summary>
    None,

    /// <summary>Level geometry: a static Jitter2 body of its own.</summary>
    Static,

    /// <summary>A shape on its rigid body's Jitter2 body.</summary>
    Body,

    /// <summary>
    /// A trigger with no simulated body (free, or on a kinematic body without solid colliders): a plain shape
    /// that queries the tree each step, which keeps a thousand projectiles cheap.
    /// </summary>
    Plain,
}

/// <summary>The physics world's bookkeeping for one collider.</summary>
internal sealed class ColliderBinding
{
    // The runtime puts references first, then the other fields by size, each size in the order declared: what
    // the sync and the trigger tracker read of every moved projectile (stamps, kind, plain place, dirty flag,
    // generation, id) is declared first of its size, so it spans 36 bytes instead of 58 and mostly one line.
    public long SyncedStamp { get; set; } = -1;

    /// <summary>The transform's <see cref="Transform.HierarchyScaleStamp"/> when <see cref="BuiltScale"/> was last found right.</summary>
    public long ScaleStamp { get; set; } = -1;

    public ColliderKind Kind { get; set; }

    /// <summary>Its place among the world's colliders, plain shapes, triggers, static shapes and shapes on bodies.</summary>
    // Fields rather than slot objects: the step reads them among the binding's other fields, where a slot
    // object of its own was one more cold cache line for each of a thousand projectiles.
    public int InPlain = -1;

    // A whole int rather than a bool, so that it sits among the hot fields above and not after every int.
    private int shapeDirty = 1;

    public bool ShapeDirty
    {
        get => shapeDirty != 0;
        set => shapeDirty = value ? 1 : 0;
    }

    /// <summary>Renewed each time the collider is placed, so stale events of an earlier placement are dropped.</summary>
    public int Generation { get; set; }

    /// <summary>Creation order in the world: fixes the order in which trigger events are dispatched.</summary>
    public int Id { get; set; }

    public int InColliders = -1;

    public int InStatics = -1;

    public int InBodyShapes = -1;

    public int InTriggers = -1;

    public PhysicsWorld? World { get; set; }

    public bool Registered { get; set; }

    public Rigidbody? Owner { get; set; }

    public ColliderShape? Shape { get; set; }

    public JRigidBody? StaticBody { get; set; }

    public RigidBodyShape? PlainShape { get; set; }

    /// <summary>
    /// The plain shape last taken out of the world, with the scale and shape version it was built for: a
    /// pooled trigger switched on again takes it back instead of building a new one.
    /// </summary>
    public RigidBodyShape? SparePlainShape { get; set; }

    public Vector3 SpareScale { get; set; }

    public int SpareShapeVersion { get; set; }

    /// <summary>Grows whenever the collider's own shape settings change (not its transform).</summary>
    public int ShapeVersion { get; set; }

    public Vector3 BuiltScale { get; set; }

    public Vector3 BuiltOffset { get; set; }

    public Quaternion BuiltRotation { get; set; }

    /// <summary>Keys of the trigger pairs this collider is part of.</summary>
    public List<long> PairKeys { get; } = [];

    public bool InWorld => Kind != ColliderKind.None;
}
