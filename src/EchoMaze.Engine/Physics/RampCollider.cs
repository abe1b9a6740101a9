using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace EchoMaze.Engine;

/// <summary>
/// A wedge that fills the box of <see cref="Size"/> around <see cref="Collider.Center"/> below a slope rising
/// from the bottom edge at −x to the top edge at +x — the shape the renderer draws for a ramp — so that bodies
/// walk up and down stairs. A negative x scale mirrors the slope.
/// </summary>
public sealed class RampCollider : Collider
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

    internal override Vector3 ScaleKey(Vector3 scale) => new(scale.X, MathF.Abs(scale.Y), MathF.Abs(scale.Z));

    internal override RigidBodyShape CreateShape(Vector3 scale)
    {
        float x = Extent(size.X * scale.X) * 0.5f * MathF.Sign(scale.X == 0 ? 1 : scale.X);
        float y = Extent(size.Y * scale.Y) * 0.5f;
        float z = Extent(size.Z * scale.Z) * 0.5f;
        // A point cloud works out its mass and inertia by sampling its surface when it is made, about a third
        // of a millisecond each, and a large stage has dozens of stairs of one size. A clone shares the
        // corners and copies what was worked out, so it is the same shape, made a hundred times faster.
        return PrototypeOf(x, y, z).Clone();
    }

    /// <summary>Wedges already worked out, by their half extents; never handed out themselves, only cloned.</summary>
    private static readonly List<Prototype> Prototypes = [];

    // Ramps come in a handful of sizes; odd sizes beyond this many are simply made each time.
    private const int MaxPrototypes = 64;

    private static PointCloudShape PrototypeOf(float x, float y, float z)
    {
        // Worlds of parallel tests build ramps at once. A short list of objects, not a dictionary keyed by a
        // value tuple: the precompiled game would compile such a dictionary at its first use, in the middle of a
        // stage build.
        lock (Prototypes)
        {
            foreach (var p in Prototypes)
            {
                if (p.X == x && p.Y == y && p.Z == z)
                {
                    return p.Shape;
                }
            }

            var shape = Wedge(x, y, z);
            if (Prototypes.Count < MaxPrototypes)
            {
                Prototypes.Add(new Prototype(x, y, z, shape));
            }

            return shape;
        }
    }

    private static PointCloudShape Wedge(float x, float y, float z)
    {
        ReadOnlySpan<JVector> corners =
        [
            new(-x, -y, -z), new(-x, -y, z),
            new(x, -y, -z), new(x, -y, z),
            new(x, y, -z), new(x, y, z),
        ];
        return new PointCloudShape(corners);
    }

    private sealed record Prototype(float X, float Y, float Z, PointCloudShape Shape);
}
