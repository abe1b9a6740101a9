using System.Numerics;
using Jitter2.Collision.Shapes;

namespace EchoMaze.Engine;

/// <summary>A box of <see cref="Size"/> (full extents) around <see cref="Collider.Center"/>: walls, floors, stones.</summary>
public sealed class BoxCollider : Collider
{
    private Vector3 size = Vector3.One;

    public Vector3 Size
    {
        get => size;
        set
        {
            if (size != value)
            {
                size = value;
                ShapeChanged();
            }
        }
    }

    internal override RigidBodyShape CreateShape(Vector3 scale) =>
        new BoxShape(Extent(size.X * scale.X), Extent(size.Y * scale.Y), Extent(size.Z * scale.Z));
}
