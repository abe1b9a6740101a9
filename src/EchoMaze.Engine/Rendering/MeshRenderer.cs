using System.Numerics;

namespace EchoMaze.Engine;

/// <summary>The procedural shapes the renderer knows; each fills the unit box [−0.5, 0.5]³ before scaling.</summary>
public enum MeshShape
{
    Box,
    Sphere,
    /// <summary>Upright cylinder (axis y).</summary>
    Cylinder,
    /// <summary>Upright capsule (axis y) whose caps touch the box's top and bottom.</summary>
    Capsule,
    /// <summary>Upright cone, apex at +y.</summary>
    Cone,
    /// <summary>
    /// A wedge whose top rises from the bottom edge at −x to the top edge at +x: the shape of a stair
    /// ramp. Its underside is the bottom face; its −x end has no height.
    /// </summary>
    Wedge,
    /// <summary>A flat disc in the x–z plane (shadows, rings on the ground).</summary>
    Disc,
}

/// <summary>
/// Draws one procedural shape with a flat colour at the object's transform, offset by
/// <see cref="Offset"/>, turned by <see cref="LocalRotation"/> and sized by <see cref="Size"/> (scaled by the
/// transform). Models are trees of these. The renderer only reads them.
/// </summary>
public sealed class MeshRenderer : Component
{
    private MeshShape shape = MeshShape.Box;
    private Vector3 size = Vector3.One;
    private Vector3 offset;
    private Quaternion localRotation = Quaternion.Identity;
    private long ownGeometryVersion;

    // Made when the matrix is first asked for: a stage builds thousands of shapes that are not drawn
    // for a long while (the pooled projectiles), and the two matrices would more than double their size.
    private MatrixCache? matrices;

    // Each setter compares with its own type's equality: a generic comparison of the enum boxed both
    // values in the precompiled build, and a stage build sets the shape of some four thousand renderers.
    public MeshShape Shape
    {
        get => shape;
        set
        {
            if (shape != value)
            {
                shape = value;
                ownGeometryVersion++;
            }
        }
    }

    /// <summary>Extent along x, y and z in the object's space.</summary>
    public Vector3 Size
    {
        get => size;
        set
        {
            if (!size.Equals(value))
            {
                size = value;
                ownGeometryVersion++;
            }
        }
    }

    public Vector3 Offset
    {
        get => offset;
        set
        {
            if (!offset.Equals(value))
            {
                offset = value;
                ownGeometryVersion++;
            }
        }
    }

    public Quaternion LocalRotation
    {
        get => localRotation;
        set
        {
            if (!localRotation.Equals(value))
            {
                localRotation = value;
                ownGeometryVersion++;
            }
        }
    }

    public Color Color { get; set; } = Color.White;

    /// <summary>Light the shape gives off by itself (0 none, 1 ignores lighting): glowing bullets, rings.</summary>
    public float Emission { get; set; }

    /// <summary>
    /// The shape never moves once its scene is built (maze stones): the renderer may bake it into the
    /// stage's merged geometry. Colour, alpha, the enabled flag and activity may still change at any time;
    /// a shape that differs from what was baked is drawn on its own until it matches again.
    /// </summary>
    public bool Static { get; set; }

    /// <summary>What the host's renderer keeps for this shape from frame to frame; the engine never reads it.</summary>
    public object? RendererState { get; set; }

    /// <summary>Drawn without depth writes after solid shapes; set for colours with alpha below 1.</summary>
    public bool Transparent => Color.A < 0.999f;

    /// <summary>
    /// Grows whenever the shape's place in the world may have changed: its shape, size, offset or
    /// rotation, or the pose of its object or of any parent. Equal values mean an unchanged world matrix.
    /// </summary>
    public long GeometryVersion => ownGeometryVersion + Transform.HierarchyChangeStamp;

    /// <summary>The matrix that maps the unit shape into the world.</summary>
    public Matrix4x4 WorldMatrix
    {
        get
        {
            var cache = matrices ??= new MatrixCache();
            long version = GeometryVersion;
            if (version != cache.WorldVersion)
            {
                if (cache.LocalVersion != ownGeometryVersion)
                {
                    cache.Local = Matrix4x4.CreateScale(size) * Matrix4x4.CreateFromQuaternion(localRotation) * Matrix4x4.CreateTranslation(offset);
                    cache.LocalVersion = ownGeometryVersion;
                }

                cache.World = cache.Local * Transform.LocalToWorldMatrix;
                cache.WorldVersion = version;
            }

            return cache.World;
        }
    }

    /// <summary>
    /// The matrices drawing asks for in every frame, each with the version it was made at: most shapes
    /// stand still, and a moving one keeps its own part (size, offset, turn) from frame to frame.
    /// </summary>
    private sealed class MatrixCache
    {
        public long LocalVersion = -1;
        public long WorldVersion = -1;
        public Matrix4x4 Local;
        public Matrix4x4 World;
    }
}
