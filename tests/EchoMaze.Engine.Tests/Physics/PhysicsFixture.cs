using System.Numerics;

namespace EchoMaze.Engine.Tests.Physics;

/// <summary>A fresh engine stepped one physics step per frame, with helpers that build small scenes.</summary>
internal sealed class PhysicsFixture
{
    public PhysicsFixture()
    {
        Host = new HeadlessHost { FrameTime = 0.02 };
        World = PhysicsWorld.Of(Host.Engine);
    }

    public HeadlessHost Host { get; }

    public PhysicsWorld World { get; }

    public static GameObject Box(string name, Vector3 center, Vector3 size, bool trigger = false)
    {
        var go = new GameObject(name);
        go.Transform.Position = center;
        var box = go.AddComponent<BoxCollider>();
        box.Size = size;
        box.IsTrigger = trigger;
        return go;
    }

    /// <summary>An upright character body: a capsule 1.6 tall of radius 0.4, standing with its feet at <paramref name="feet"/>.</summary>
    public static Rigidbody Character(string name, Vector3 feet)
    {
        var go = new GameObject(name);
        go.Transform.Position = feet + new Vector3(0, 0.8f, 0);
        var rb = go.AddComponent<Rigidbody>();
        rb.FreezeRotation = true;
        rb.UseGravity = false;
        var capsule = go.AddComponent<CapsuleCollider>();
        capsule.Radius = 0.4f;
        capsule.Height = 1.6f;
        return rb;
    }

    /// <summary>A trigger sphere with no body, moved by code like a projectile.</summary>
    public static GameObject Projectile(string name, Vector3 position, float radius = 0.1f)
    {
        var go = new GameObject(name);
        go.Transform.Position = position;
        var sphere = go.AddComponent<SphereCollider>();
        sphere.Radius = radius;
        sphere.IsTrigger = true;
        return go;
    }
}

/// <summary>Walks its body the way the player body does: 10 units per second in the ground plane, pressed down at 3.</summary>
internal sealed class Walker : Component
{
    public Vector2 Direction { get; set; }

    protected internal override void FixedUpdate()
    {
        var d = Direction.LengthSquared() > 0 ? Vector2.Normalize(Direction) : Vector2.Zero;
        GetComponent<Rigidbody>()!.Velocity = new Vector3(10 * d.X, -3, 10 * d.Y);
    }
}

/// <summary>Moves its object by a fixed displacement in every physics step, as projectiles fly.</summary>
internal sealed class Mover : Component
{
    public Vector3 PerStep { get; set; }

    protected internal override void FixedUpdate() => Transform.Position += PerStep;
}

/// <summary>Writes down every trigger hook it gets, and can act on the first enter.</summary>
internal sealed class TriggerLog : Component
{
    public List<string> Events { get; } = [];

    public Action<TriggerLog, Collider>? OnFirstEnter { get; set; }

    public int Enters => Events.Count(e => e.StartsWith("enter", StringComparison.Ordinal));

    public int Stays => Events.Count(e => e.StartsWith("stay", StringComparison.Ordinal));

    public int Exits => Events.Count(e => e.StartsWith("exit", StringComparison.Ordinal));

    protected internal override void OnTriggerEnter(Collider other)
    {
        Events.Add("enter " + other.Name);
        if (Enters == 1)
        {
            OnFirstEnter?.Invoke(this, other);
        }
    }

    protected internal override void OnTriggerStay(Collider other) => Events.Add("stay " + other.Name);

    protected internal override void OnTriggerExit(Collider other) => Events.Add("exit " + other.Name);
}
