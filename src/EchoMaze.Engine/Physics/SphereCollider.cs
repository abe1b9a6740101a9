using System.Numerics;
using Jitter2.Collision.Shapes;

namespace EchoMaze.Engine;

/// <summary>A sphere around <see cref="Collider.Center"/>; a scaled object scales it by its largest axis.</summary>
public sealed class SphereCollider : Collider
{
    private float radius = 0.5f;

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

    internal override RigidBodyShape CreateShape(Vector3 scale)
    {
        float largest = MathF.Max(MathF.Abs(scale.X), MathF.Max(MathF.Abs(scale.Y), MathF.Abs(scale.Z)));
        return new SphereShape(Extent(radius * largest));
    }
}
