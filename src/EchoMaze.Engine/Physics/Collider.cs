using System.Numerics;
using Jitter2.Collision.Shapes;

namespace EchoMaze.Engine;

/// <summary>
/// Base of the collider components. A collider belongs to the nearest rigid body on its object or above
/// it; one with no body above is static level geometry. A trigger collider reports overlaps through the
/// trigger hooks (to the components of its object and of its body's object) instead of pushing bodies apart.
/// A collider takes part while it is enabled and its object is active; it follows its transform's position,
/// rotation and scale (a negative scale mirrors it).
/// <para>Trigger hooks go to every live component of those objects that has awoken, disabled ones too, so
/// that each enter is followed by exactly one exit: also when a side is deactivated, disabled or destroyed
/// (its exit comes in the next physics step, or at the end of the current dispatch when a trigger hook did
/// it). An object on its way out (destruction asked for) hears nothing more; the other side hears the end.
/// Two triggers that both have no simulated body (free triggers, kinematic trigger-only bodies) do not meet.</para>
/// </summary>
public abstract class Collider : Component
{
    private bool isTrigger;
    private Vector3 center;

    /// <summary>Reports overlaps through the trigger hooks and never blocks movement.</summary>
    public bool IsTrigger
    {
        get => isTrigger;
        set
        {
            if (isTrigger != value)
            {
                isTrigger = value;
                ShapeChanged();
            }
        }
    }

    /// <summary>
    /// Solid colliders of one non-zero group never push each other (bodies that walk through one another);
    /// 0, the default, meets every solid collider. Set it before the collider first takes part.
    /// </summary>
    public int CollisionGroup { get; set; }

    /// <summary>Middle of the shape in the object's space (scaled with the object).</summary>
    public Vector3 Center
    {
        get => center;
        set
        {
            if (center != value)
            {
                center = value;
                ShapeChanged();
            }
        }
    }

    /// <summary>The rigid body this collider moves with, or null for static geometry and free triggers.</summary>
    public Rigidbody? AttachedRigidbody => Binding.Owner;

    /// <summary>The world position of <see cref="Center"/>.</summary>
    public Vector3 WorldCenter => Transform.TransformPoint(center);

    internal ColliderBinding Binding { get; } = new();

    /// <summary>Builds the collision shape in the object's space, sized by the object's (signed) world scale.</summary>
    internal abstract RigidBodyShape CreateShape(Vector3 scale);

    /// <summary>The part of the object's scale that the built shape depends on (mirroring does not change a box).</summary>
    internal virtual Vector3 ScaleKey(Vector3 scale) => Vector3.Abs(scale);

    /// <summary>Joins the physics world once the object is active and the collider enabled.</summary>
    protected internal sealed override void OnEnable() => PhysicsWorld.Of(GameObject.Engine).Register(this);

    /// <summary>Leaves the physics world; overlaps with it end.</summary>
    protected internal sealed override void OnDisable() => Binding.World?.Unregister(this);

    /// <summary>Marks the shape to be built again before the next physics step or ray cast.</summary>
    protected void ShapeChanged()
    {
        Binding.ShapeDirty = true;
        Binding.ShapeVersion++;
        Binding.World?.ShapeChanged(this);
    }

    /// <summary>Keeps an extent usable: collision shapes need a volume, and bad data must not crash a step.</summary>
    protected static float Extent(float value) => float.IsFinite(value) ? MathF.Max(MathF.Abs(value), 1e-4f) : 1e-4f;
}
