using System.Numerics;
using Jitter2.Collision.Shapes;

namespace EchoMaze.Engine;

/// <summary>
/// An upright capsule (axis y) around <see cref="Collider.Center"/>: the body of walking characters.
/// <see cref="Height"/> is the whole height, caps included; a height below the diameter gives a sphere.
/// </summary>
public sealed class CapsuleCollider : Collider
{
    private float radius = 0.5f;
    private float height = 2f;

    public float Radius
    {
        get => radius;
        set
        {
            if (radius != value)
            {
                radius = value;
                ShapeChanged();
            }
        }
    }

    public float Height
    {
        get => height;
        set
        {
            if (height != value)
            {
                height = value;
                ShapeChanged();
            }
        }
    }

    internal override RigidBodyShape CreateShape(Vector3 scale)
    {
        float r = Extent(radius * MathF.Max(MathF.Abs(scale.X), MathF.Abs(scale.Z)));
        float h = Extent(height * scale.Y);
        // The physics capsule is measured by its straight middle part only.
        return new CapsuleShape(r, MathF.Max(0f, h - (2f * r)));
    }
}
