/*
 * Builds a rectangular Aether polygon from the size and the object's scale; setting the size only
 * marks the shape dirty, and CreateShape reads the value current when it runs.
 */
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Common;

namespace EchoMaze.Engine;

/// <summary>A rectangle in the object's x-y plane, <see cref="Size"/> wide and high before scaling.</summary>
public sealed class BoxCollider2D : Collider2D
{
    private System.Numerics.Vector2 size = System.Numerics.Vector2.One;

    public System.Numerics.Vector2 Size
    {
        get => size;
        set
        {
            size = value;
            ShapeChanged();
        }
    }

    internal override Shape CreateShape(System.Numerics.Vector2 scale, System.Numerics.Vector2 center, float angle)
    {
        // Extent drops the sign and raises tiny, zero or non-finite products to 0.001: size 2 at
        // scale -3 gives 6.
        float w = Extent(size.X * scale.X);
        float h = Extent(size.Y * scale.Y);
        // CreateRectangle takes half extents, so a width of 6 reaches 3 to each side of the
        // center; center and angle go into the vertices themselves.
        var vertices = PolygonTools.CreateRectangle(w / 2, h / 2, Physics2DMath.ToAether(center), angle);
        return new PolygonShape(vertices, 1f);
    }
}
