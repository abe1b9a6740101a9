using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace EchoMaze.Engine;

/// <summary>
/// A collider's shape inside the Jitter2 world, placed relative to its body, carrying the link back to the
/// collider (Jitter2 shapes have no tag of their own).
/// </summary>
internal sealed class ColliderShape : TransformedShape
{
    public ColliderShape(Collider collider, RigidBodyShape shape, JVector translation, JMatrix rotation)
        : base(shape, translation, rotation)
    {
        Collider = collider;
        IsTrigger = collider.IsTrigger;
    }

    public Collider Collider { get; }

    /// <summary>Fixed when the shape is built, so the broad-phase filter reads a plain field.</summary>
    public bool IsTrigger { get; }
}
