/*
 * Checks the geometry of the built-in meshes: their extent, winding, roundness, splitting and
 * economy of vertices. Most tests build a mesh and walk its index list three entries at a time,
 * comparing the cross product of two edges with the normals or with a point inside. Shapes are
 * modelled in a unit box centred on the origin, and tests that depend on real proportions apply
 * the scale themselves. Tolerances and rounding grids absorb float error, so changing them changes
 * what counts as equal.
 */
using System.Numerics;
using EchoMaze.Engine;

namespace EchoMaze.Desktop.Tests;

public class ShapeMeshBuilderTests
{
    /// <summary>
    /// The disc is the one flat shape here, so its lowest and highest Y are both 0.
    /// </summary>
    public static TheoryData<MeshShape, Vector3, Vector3> Bounds => new()
    {
        { MeshShape.Box, new(-0.5f, -0.5f, -0.5f), new(0.5f, 0.5f, 0.5f) },
        { MeshShape.Sphere, new(-0.5f, -0.5f, -0.5f), new(0.5f, 0.5f, 0.5f) },
        { MeshShape.Cylinder, new(-0.5f, -0.5f, -0.5f), new(0.5f, 0.5f, 0.5f) },
        { MeshShape.Capsule, new(-0.5f, -0.5f, -0.5f), new(0.5f, 0.5f, 0.5f) },
        { MeshShape.Cone, new(-0.5f, -0.5f, -0.5f), new(0.5f, 0.5f, 0.5f) },
        { MeshShape.Wedge, new(-0.5f, -0.5f, -0.5f), new(0.5f, 0.5f, 0.5f) },
        { MeshShape.Disc, new(-0.5f, 0, -0.5f), new(0.5f, 0, 0.5f) },
    };

    [Theory]
    [MemberData(nameof(Bounds))]
    public void Each_shape_fills_the_unit_box(MeshShape shape, Vector3 min, Vector3 max)
    {
        var mesh = ShapeMeshBuilder.Build(shape);

        // Vector3.Min and Max work per component, so the result is the corner of the bounding box
        // and need not be a vertex of the mesh.
        var lo = mesh.Positions.Aggregate(Vector3.Min);
        var hi = mesh.Positions.Aggregate(Vector3.Max);

        AssertClose(min, lo);
        AssertClose(max, hi);
        Assert.All(mesh.Indices, i => Assert.InRange(i, 0, mesh.VertexCount - 1));
    }

    [Theory]
    [InlineData(MeshShape.Box)]
    [InlineData(MeshShape.Sphere)]
    [InlineData(MeshShape.Cylinder)]
    [InlineData(MeshShape.Capsule)]
    [InlineData(MeshShape.Cone)]
    [InlineData(MeshShape.Wedge)]
    [InlineData(MeshShape.Disc)]
    public void Triangles_wind_along_their_vertex_normals(MeshShape shape)
    {
        var mesh = ShapeMeshBuilder.Build(shape);

        for (int t = 0; t < mesh.TriangleCount; t++)
        {
            var (a, b, c) = Corners(mesh, t);
            // The cross product is twice the triangle's area in length and points to the side from
            // which its corners run anticlockwise. A length near 0 means a collapsed triangle,
            // which is tested first because its direction would say nothing.
            var face = Vector3.Cross(b - a, c - a);
            Assert.True(face.LengthSquared() > 1e-10f, $"{shape} triangle {t} has no area");
            // Smooth shapes have a different normal at each corner, so their sum stands for the
            // triangle's general direction.
            var normals = mesh.Normals[mesh.Indices[3 * t]] + mesh.Normals[mesh.Indices[(3 * t) + 1]] + mesh.Normals[mesh.Indices[(3 * t) + 2]];
            Assert.True(Vector3.Dot(face, normals) > 0, $"{shape} triangle {t} winds against its normals");
        }
    }

    /// <summary>
    /// The disc is left out because it encloses nothing. The inside points are centroids: a cone's
    /// lies a quarter of its height above the base, -0.5 + 0.25 = -0.25, and the wedge's is the
    /// mean of its profile corners (-0.5, -0.5), (0.5, -0.5) and (0.5, 0.5), which is (1/6, -1/6).
    /// </summary>
    [Theory]
    [InlineData(MeshShape.Box, 0, 0)]
    [InlineData(MeshShape.Sphere, 0, 0)]
    [InlineData(MeshShape.Cylinder, 0, 0)]
    [InlineData(MeshShape.Capsule, 0, 0)]
    [InlineData(MeshShape.Cone, 0, -0.25f)]
    [InlineData(MeshShape.Wedge, 1 / 6f, -1 / 6f)]
    public void Closed_shapes_face_outward_from_their_inside(MeshShape shape, float insideX, float insideY)
    {
        var mesh = ShapeMeshBuilder.Build(shape);
        var inside = new Vector3(insideX, insideY, 0);

        for (int t = 0; t < mesh.TriangleCount; t++)
        {
            var (a, b, c) = Corners(mesh, t);
            var face = Vector3.Cross(b - a, c - a);
            // The vector from the inside point to the triangle's middle must agree with the face
            // direction. This is independent of the stored normals, so it also catches a mesh
            // whose winding and normals are both turned inward.
            Assert.True(Vector3.Dot(face, ((a + b + c) / 3) - inside) > 0, $"{shape} triangle {t} faces inward");
        }
    }

    [Fact]
    public void The_wedge_rises_from_the_bottom_at_minus_x_to_the_top_at_plus_x()
    {
        var mesh = ShapeMeshBuilder.Wedge();

        Assert.All(mesh.Positions.Where(p => p.X < 0), p => Assert.Equal(-0.5f, p.Y));
        Assert.Contains(mesh.Positions, p => p.X > 0 && p.Y == 0.5f);
        // Only the slope faces up, and it leans towards −x: a ramp walked up along +x.
        var upward = mesh.Normals.Where(n => n.Y > 0.1f).ToList();
        Assert.NotEmpty(upward);
        Assert.All(upward, n => Assert.Equal(Vector3.Normalize(new Vector3(-1, 1, 0)), n));
    }

    /// <summary>
    /// A cap height is a share of the unit-high mesh. For 0.25 the real height is 1 / 0.5 = 2, so
    /// the cap is 0.25 * 2 = 0.5 high, equal to its radius, and its centre is at Y = 2 / 2 - 0.5 =
    /// 0.5. At 0.5 the height is 1 and the capsule is a sphere.
    /// </summary>
    [Theory]
    [InlineData(0.5f)]
    [InlineData(0.25f)]
    [InlineData(0.1f)]
    public void Capsule_caps_come_out_round_at_the_size_they_are_made_for(float capHeight)
    {
        var mesh = ShapeMeshBuilder.Capsule(capHeight);
        float height = 1 / (2 * capHeight); // width 1, so the caps' radius is 0.5
        var scale = new Vector3(1, height, 1);
        var capCentre = new Vector3(0, (height / 2) - 0.5f, 0);

        // The small margin leaves out the ring at the centre's own height, where rounding could
        // put a point on either side.
        var topCap = mesh.Positions.Select(p => p * scale).Where(p => p.Y >= capCentre.Y + 1e-4f).ToList();
        Assert.NotEmpty(topCap);
        Assert.All(topCap, p => Assert.Equal(0.5f, Vector3.Distance(p, capCentre), 3));
    }

    private static (Vector3 A, Vector3 B, Vector3 C) Corners(MeshData mesh, int t) =>
        (mesh.Positions[mesh.Indices[3 * t]], mesh.Positions[mesh.Indices[(3 * t) + 1]], mesh.Positions[mesh.Indices[(3 * t) + 2]]);

    private static void AssertClose(Vector3 expected, Vector3 actual)
    {
        Assert.Equal(expected.X, actual.X, 4);
        Assert.Equal(expected.Y, actual.Y, 4);
        Assert.Equal(expected.Z, actual.Z, 4);
    }

    [Theory]
    [InlineData(2f, 2.8f, 2f, 1, 1, 1)] // a wall: one cell a face
    [InlineData(600f, 1f, 600f, 75, 1, 75)] // the ground: cells of 8 m, so light and fog blend right across it
    [InlineData(5000f, 1f, 1f, MeshKey.MaxBoxSplits, 1, 1)]
    public void Large_boxes_are_split_into_cells_a_few_metres_across_that_still_close_the_box(float x, float y, float z, int sx, int sy, int sz)
    {
        var key = MeshKey.Of(MeshShape.Box, MeshDetail.High, 0.5f, new Vector3(x, y, z));
        var mesh = key.Build();

        // Each pair of opposite faces has the same grid, and a cell is two triangles. The ground
        // gives 2 * (75 + 75 + 5625) = 11550 cells, the wall 2 * 3 = 6.
        Assert.Equal(2 * ((sx * sy) + (sy * sz) + (sx * sz)), mesh.TriangleCount / 2);
        // Keeps each vertex within reach of a 16-bit index, which sets a limit on how finely a box
        // may be split.
        Assert.True(mesh.VertexCount <= ushort.MaxValue);
        // Every triangle still winds outward, and the cells tile each face of the unit box exactly.
        for (int t = 0; t < mesh.Indices.Count; t += 3)
        {
            var (a, b, c) = (mesh.Positions[mesh.Indices[t]], mesh.Positions[mesh.Indices[t + 1]], mesh.Positions[mesh.Indices[t + 2]]);
            var n = mesh.Normals[mesh.Indices[t]];
            Assert.True(Vector3.Dot(Vector3.Cross(b - a, c - a), n) > 0, $"triangle {t / 3} winds inward");
        }

        // The largest absolute coordinate is 0.5 exactly on the surface of the unit box, so this
        // rejects points inside it as well as outside.
        Assert.All(mesh.Positions, p => Assert.Equal(0.5f, MathF.Max(MathF.Abs(p.X), MathF.Max(MathF.Abs(p.Y), MathF.Abs(p.Z))), 5));
    }

    /// <summary>
    /// The last value is the smallest Z expected: 0 for the flat triangle and -0.5 for the dome's
    /// point, the camera being on the negative Z side.
    /// </summary>
    public static TheoryData<string, MeshData, float> SparkMeshes => new()
    {
        { "flat spark", ShapeMeshBuilder.SparkTriangle(), 0f },
        { "dome", ShapeMeshBuilder.Dome(), -0.5f },
    };

    [Theory]
    [MemberData(nameof(SparkMeshes))]
    public void Sparks_cover_their_whole_round_cut_and_the_dome_rises_to_a_point_towards_the_camera(string what, MeshData dome, float nearest)
    {
        // The cut keeps texture coordinates within the circle of radius 0.5 round the middle; every point
        // of that circle must lie on a triangle, and the coordinates follow the positions as on a unit square.
        for (int i = 0; i < 64; i++)
        {
            float t = 2 * MathF.PI * i / 64;
            var p = new Vector2(0.5f * MathF.Cos(t), 0.5f * MathF.Sin(t));
            Assert.True(Enumerable.Range(0, dome.TriangleCount).Any(k => Inside(p, k)), $"{what}: {p} of the cut lies on no triangle");
        }

        // Texture coordinates are the position moved by half a unit, so (-0.5, 0.5) maps to (0,
        // 1). The comparison is exact, with no tolerance.
        Assert.All(Enumerable.Range(0, dome.VertexCount), i =>
            Assert.Equal(new Vector2(dome.Positions[i].X, dome.Positions[i].Y) + new Vector2(0.5f), dome.TexCoords[i]));
        Assert.Equal(nearest, dome.Positions.Min(static p => p.Z));
        Assert.Equal(0f, dome.Positions.Max(static p => p.Z));

        bool Inside(Vector2 p, int triangle)
        {
            var (a, b, c) = (At(triangle * 3), At((triangle * 3) + 1), At((triangle * 3) + 2));
            float d1 = Cross(b - a, p - a), d2 = Cross(c - b, p - b), d3 = Cross(a - c, p - c);
            // A point is inside when it lies on the same side of all three edges. Both signs are
            // accepted, so winding does not matter, and the tolerance lets in points on an edge
            // shared by two triangles.
            return (d1 >= -1e-6f && d2 >= -1e-6f && d3 >= -1e-6f) || (d1 <= 1e-6f && d2 <= 1e-6f && d3 <= 1e-6f);
        }

        Vector2 At(int index) => new(dome.Positions[dome.Indices[index]].X, dome.Positions[dome.Indices[index]].Y);

        static float Cross(Vector2 u, Vector2 v) => (u.X * v.Y) - (u.Y * v.X);
    }

    public static TheoryData<string, MeshData> RoundMeshes => new()
    {
        { "small sphere", ShapeMeshBuilder.Sphere(12) },
        { "fine sphere", ShapeMeshBuilder.Sphere(ShapeMeshBuilder.Segments) },
        { "capsule", ShapeMeshBuilder.Capsule(0.25f, 20) },
        { "capsule of any caps", ShapeMeshBuilder.CapsuleOfAnyCaps(8) },
    };

    [Theory]
    [MemberData(nameof(RoundMeshes))]
    public void Round_shapes_list_each_point_of_their_surface_once_and_use_every_vertex(string what, MeshData mesh)
    {
        // The software rasteriser shades each listed vertex of every instance: a pole or seam listed once a
        // segment was shaded that many times over.
        var seen = new HashSet<(int, int, int, int, int, int, int)>();
        for (int i = 0; i < mesh.VertexCount; i++)
        {
            var (p, n, t) = (mesh.Positions[i], mesh.Normals[i], mesh.TexCoords[i]);
            // Add returns false for a key already present. Values are rounded to steps of 0.0001,
            // so 0.5 becomes 5000. The key includes the normal and the X texture coordinate,
            // because vertices at one point may rightly differ in these, as with the cap tag the
            // next test reads from TexCoords.X.
            Assert.True(seen.Add((R(p.X), R(p.Y), R(p.Z), R(n.X), R(n.Y), R(n.Z), R(t.X))), $"{what}: vertex {i} at {p} is listed twice");
        }

        // The distinct indices in order must be exactly 0 to VertexCount - 1, so a vertex that no
        // triangle uses leaves a gap and fails.
        Assert.Equal(Enumerable.Range(0, mesh.VertexCount), mesh.Indices.Select(static i => (int)i).Distinct().Order());

        static int R(float v) => (int)MathF.Round(v * 1e4f);
    }

    [Theory]
    [InlineData(0.5f)]
    [InlineData(0.25f)]
    [InlineData(0.07f)]
    public void The_capsule_of_any_caps_becomes_the_capsule_of_a_cap_height_as_the_scene_shader_sizes_it(float cap)
    {
        // What the scene shader does with an instance's cap height c: y to ±(0.5 − c) + 2c·y by the
        // vertex's cap tag, the normal's y scaled by 0.5/c.
        var any = ShapeMeshBuilder.CapsuleOfAnyCaps(12);
        // For a cap height of 0.25 and a tag of 1, a top vertex at Y 0.5 goes to 0.25 + 0.5 * 0.5
        // = 0.5, and one at Y 0 goes to 0.25, where the cap meets the straight side. The formula
        // must stay in step with the scene shader.
        var sized = Enumerable.Range(0, any.VertexCount).Select(i =>
        {
            var p = any.Positions[i];
            var n = any.Normals[i];
            return Key(
                p with { Y = (any.TexCoords[i].X * (0.5f - cap)) + (2 * cap * p.Y) },
                Vector3.Normalize(n with { Y = n.Y * 0.5f / cap }));
        });
        var capsule = ShapeMeshBuilder.Capsule(cap, 12);

        // Both sides are reduced to sorted sets of rounded position and normal, so vertex order
        // and repeats do not matter; triangles are not compared.
        Assert.Equal(
            Enumerable.Range(0, capsule.VertexCount).Select(i => Key(capsule.Positions[i], capsule.Normals[i])).Distinct().Order(),
            sized.Distinct().Order());

        static (int, int, int, int, int, int) Key(Vector3 p, Vector3 n) =>
            (R(p.X), R(p.Y), R(p.Z), R(n.X), R(n.Y), R(n.Z));

        static int R(float v) => (int)MathF.Round(v * 1000);
    }
}
