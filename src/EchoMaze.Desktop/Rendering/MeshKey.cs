using System.Numerics;
using EchoMaze.Engine;

namespace EchoMaze.Desktop;

/// <summary>
/// Which uploaded mesh a shape draws with: the shape, how finely a curved one is cut (chosen from its
/// size on screen), for capsules the proportion of their caps (<see cref="Variant"/>), and for boxes how
/// many cells each face is split into (<see cref="Variant"/>): light and fog are worked out per vertex, so
/// a box as large as the ground needs vertices across it. Sparks use a camera-facing triangle.
/// </summary>
public readonly record struct MeshKey(MeshShape Shape, MeshDetail Detail, int Variant, bool Spark = false)
{
    /// <summary>Capsule cap proportions are kept in 1/64 steps of the capsule's height.</summary>
    public const int CapSteps = 64;

    /// <summary>A box face is split so that its cells are at most this long (metres).</summary>
    public const float MaxCellLength = 8f;

    public const int MaxBoxSplits = 80;

    /// <summary>A capsule of any proportion at a detail: its instance brings the height of its caps.</summary>
    public static MeshKey AnyCapsule(MeshDetail detail) => new(MeshShape.Capsule, detail, 0);

    public static readonly MeshKey SparkTriangle = new(MeshShape.Disc, MeshDetail.Low, 0, Spark: true);

    /// <summary>A spark with depth: a low dome bulging towards the camera, for glowing balls.</summary>
    public static readonly MeshKey SparkDome = new(MeshShape.Disc, MeshDetail.Low, 1, Spark: true);

    /// <summary>
    /// The key of a shape drawn at a detail; the cap height only matters for capsules, the edge lengths
    /// in metres only for boxes.
    /// </summary>
    public static MeshKey Of(MeshShape shape, MeshDetail detail, float capHeight, Vector3 edges = default)
    {
        if (shape == MeshShape.Box)
        {
            return new MeshKey(shape, MeshDetail.High, Splits(edges.X) | (Splits(edges.Y) << 8) | (Splits(edges.Z) << 16));
        }

        if (!IsCurved(shape))
        {
            return new MeshKey(shape, MeshDetail.High, 0);
        }

        int cap = shape == MeshShape.Capsule ? Math.Clamp((int)MathF.Round(capHeight * CapSteps), 1, CapSteps / 2) : 0;
        return new MeshKey(shape, detail, cap);
    }

    /// <summary>For a box, how many cells its faces are split into along x, y and z.</summary>
    public (int X, int Y, int Z) BoxSplits => (Math.Max(1, Variant & 0xFF), Math.Max(1, (Variant >> 8) & 0xFF), Math.Max(1, (Variant >> 16) & 0xFF));

    private static int Splits(float edge) => float.IsFinite(edge) ? Math.Clamp((int)MathF.Ceiling(edge / MaxCellLength), 1, MaxBoxSplits) : 1;

    public static bool IsCurved(MeshShape shape) => shape is not (MeshShape.Box or MeshShape.Wedge);

    /// <summary>Segments round the axis at a detail.</summary>
    public static int SegmentsOf(MeshDetail detail) => detail switch
    {
        MeshDetail.Low => 8,
        MeshDetail.Small => 12,
        MeshDetail.Middle => 16,
        MeshDetail.Medium => 20,
        _ => ShapeMeshBuilder.Segments,
    };

    /// <summary>
    /// The detail for a shape about <paramref name="pixels"/> across on screen: a few dozen triangles for
    /// a bullet across the maze (48 at 8 segments), the full cut for a body close to the camera. The
    /// software rasteriser pays for every triangle, so each level is as coarse as still looks round.
    /// </summary>
    public static MeshDetail DetailFor(float pixels) =>
        pixels < 12 ? MeshDetail.Low : pixels < 32 ? MeshDetail.Small : pixels < 90 ? MeshDetail.Medium : MeshDetail.High;

    /// <summary>
    /// The detail for a ball about <paramref name="pixels"/> across: as <see cref="DetailFor"/>, with one more
    /// level between Small and Medium. Each level keeps the ball's outline within about half a pixel of the
    /// round one over its whole range, as the others do; the breath shots of a fight mostly lie in that range.
    /// Shapes round about one axis keep the four levels: their light and shade run in bands along their
    /// length, which show a coarser cut sooner.
    /// </summary>
    public static MeshDetail BallDetailFor(float pixels) =>
        pixels is >= 32 and < 56 ? MeshDetail.Middle : DetailFor(pixels);

    public MeshData Build()
    {
        if (Spark)
        {
            return Variant == SparkDome.Variant ? ShapeMeshBuilder.Dome() : ShapeMeshBuilder.SparkTriangle();
        }

        int segments = SegmentsOf(Detail);
        return Shape switch
        {
            MeshShape.Capsule when Variant == 0 => ShapeMeshBuilder.CapsuleOfAnyCaps(segments),
            MeshShape.Capsule => ShapeMeshBuilder.Capsule((float)Variant / CapSteps, segments),
            MeshShape.Box => ShapeMeshBuilder.Box(BoxSplits.X, BoxSplits.Y, BoxSplits.Z),
            _ => ShapeMeshBuilder.Build(Shape, segments),
        };
    }
}

/// <summary>How finely a curved shape is cut into triangles.</summary>
public enum MeshDetail : byte
{
    Low,
    Small,

    /// <summary>Balls only (<see cref="MeshKey.BallDetailFor"/>).</summary>
    Middle,
    Medium,
    High,
}
