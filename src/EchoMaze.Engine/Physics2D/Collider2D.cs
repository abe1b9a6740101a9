using System.Numerics;
using nkast.Aether.Physics2D.Collision.Shapes;
using AetherBody = nkast.Aether.Physics2D.Dynamics.Body;
using Fixture = nkast.Aether.Physics2D.Dynamics.Fixture;

namespace EchoMaze.Engine;

/// <summary>
/// Base of the 2D collider components of the side view. A collider belongs to the nearest
/// <see cref="Rigidbody2D"/> on its object or above it; one with none above is static scenery. A trigger
/// reports overlaps through the 2D trigger hooks (to the components of its object and of its body's
/// object) instead of pushing bodies apart. It takes part while it is enabled and its object is active,
/// and follows its transform's x-y position, turn about z and scale.
/// <para>Each enter is followed by exactly one exit, also when a side is deactivated, disabled or
/// destroyed while touching. Two colliders that both lack a moving body (static scenery, two free
/// triggers) never meet.</para>
/// </summary>
public abstract class Collider2D : Component
{
    private bool isTrigger;
    private Vector2 offset;

    /// <summary>Reports overlaps through the 2D trigger hooks and never blocks movement.</summary>
    public bool IsTrigger
    {
        get => isTrigger;
        set
        {
            isTrigger = value;
            ShapeChanged();
        }
    }

    /// <summary>Middle of the shape in the object's x-y plane (scaled with the object).</summary>
    public Vector2 Offset
    {
        get => offset;
        set
        {
            offset = value;
            ShapeChanged();
        }
    }

    /// <summary>
    /// False for a trigger that looks only for bodies (a reach, a sight): it then never meets static
    /// scenery, so that it does not press a switch or fill a trigger zone from afar.
    /// </summary>
    public bool MeetsScenery { get; set; } = true;

    /// <summary>How much the collider slows what slides along it (0 slides freely).</summary>
    public float Friction { get; set; }

    /// <summary>The 2D body this collider moves with, or null for static scenery.</summary>
    public Rigidbody2D? AttachedRigidbody => Owner;

    /// <summary>Creation order in the world: fixes the order in which trigger events go out.</summary>
    internal int Id { get; set; }

    internal PhysicsWorld2D? World { get; set; }

    internal Rigidbody2D? Owner { get; set; }

    internal Fixture? Fixture { get; set; }

    /// <summary>The Aether body of a collider without an owner (static scenery).</summary>
    internal AetherBody? StaticBody { get; set; }

    internal bool ShapeDirty { get; set; } = true;

    internal long SyncedStamp { get; set; } = -1;

    internal bool InWorld => Fixture is not null && World is not null;

    /// <summary>Keys of the trigger pairs this collider is part of.</summary>
    internal List<long> PairKeys { get; } = [];

    /// <summary>The shape, in the space of the body it is fixed to, from the collider's size at <paramref name="scale"/>.</summary>
    internal abstract Shape CreateShape(Vector2 scale, Vector2 center, float angle);

    /// <summary>Joins the 2D world once the object is active and the collider enabled.</summary>
    protected internal sealed override void OnEnable() => PhysicsWorld2D.Of(GameObject.Engine).Register(this);

    /// <summary>Leaves the 2D world; overlaps with it end.</summary>
    protected internal sealed override void OnDisable() => World?.Unregister(this);

    /// <summary>Marks the shape to be built again before the next physics step.</summary>
    protected void ShapeChanged() => ShapeDirty = true;

    /// <summary>Keeps an extent usable: shapes need an area, and bad data must not crash a step.</summary>
    protected static float Extent(float value) => float.IsFinite(value) ? MathF.Max(MathF.Abs(value), 1e-3f) : 1e-3f;
}
