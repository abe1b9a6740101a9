using System.Numerics;
using nkast.Aether.Physics2D.Collision.Shapes;

namespace EchoMaze.Engine;

/// <summary>A circle in the object's x-y plane; its radius grows with the larger of the object's x and y scales.</summary>
public sealed class CircleCollider2D : Collider2D
{
    private float radius = 0.5f;

    public float Radius
    {
        get => radius;
        set
        {
            radius = value;
            ShapeChanged();
        }
    }

    internal override Shape CreateShape(Vector2 scale, Vector2 center, float angle) =>
        new CircleShape(Extent(radius * MathF.Max(scale.X, scale.Y)), 1f) { Position = Physics2DMath.ToAether(center) };
}
