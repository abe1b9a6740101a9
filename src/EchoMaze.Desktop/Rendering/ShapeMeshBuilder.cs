using System.Numerics;
using EchoMaze.Engine;

namespace EchoMaze.Desktop;

/// <summary>
/// Builds the unit meshes of the procedural shapes, each filling the box [−0.5, 0.5]³ (the disc lies
/// flat at y = 0), with outward winding and smooth normals on curved surfaces. Curved shapes come in
/// levels of detail: a number of segments round the axis (rings from pole to pole are half of it).
/// </summary>
public static class ShapeMeshBuilder
{
    public const int Segments = 32;
    public const int Rings = 16;

    /// <summary>The mesh of a shape; a capsule gets round caps for an upright, twice-as-tall-as-wide size.</summary>
    public static MeshData Build(MeshShape shape, int segments = Segments) => shape switch
    {
        MeshShape.Box => Box(),
        MeshShape.Sphere => Sphere(segments),
        MeshShape.Cylinder => Cylinder(segments),
        MeshShape.Capsule => Capsule(0.25f, segments),
        MeshShape.Cone => Cone(segments),
        MeshShape.Wedge => Wedge(),
        MeshShape.Disc => Disc(segments),
        _ => throw new ArgumentOutOfRangeException(nameof(shape), shape, "unknown shape"),
    };

    /// <summary>
    /// A spark: the triangle in the x–y plane whose sides touch the circle of radius 0.5 round the middle,
    /// facing −z (towards a camera it is turned to face), with the texture coordinates of a unit square
    /// across it (x + 0.5, y + 0.5), so that the shader's cut leaves that round glow. The software rasteriser
    /// sets up each triangle on the main thread: one instead of a square's two, for a few more fragments
    /// cut away.
    /// </summary>
    public static MeshData SparkTriangle()
    {
        var m = new MeshData();
        var n = -Vector3.UnitZ;
        // Corners at twice the circle's radius, a third of a turn apart; counter-clockwise seen from −z.
        foreach (float degrees in (ReadOnlySpan<float>)[90, 330, 210])
        {
            float t = degrees * MathF.PI / 180;
            var p = new Vector3(MathF.Cos(t), MathF.Sin(t), 0);
            m.AddVertex(p, n, new(p.X + 0.5f, p.Y + 0.5f));
        }

        m.AddTriangle(0, 1, 2);
        return m;
    }

    /// <summary>
    /// A spark with the depth of the ball it stands for: an octagon in the x–y plane just round the unit
    /// circle, rising to a point at z = −0.5 in the middle (towards the camera), with the texture
    /// coordinates of <see cref="SparkTriangle"/> so that the same round cut applies. Walls and floors a ball pokes
    /// into hide it much as they hid the ball; a flat disc would stand out of them or sink into them.
    /// </summary>
    public static MeshData Dome(int sides = 8)
    {
        var m = new MeshData();
        var n = -Vector3.UnitZ;
        ushort apex = m.AddVertex(new(0, 0, -0.5f), n, new(0.5f, 0.5f));
        float rim = 0.5f / MathF.Cos(MathF.PI / sides);
        int first = m.VertexCount;
        for (int s = 0; s < sides; s++)
        {
            float t = 2 * MathF.PI * s / sides;
            float x = rim * MathF.Cos(t), y = rim * MathF.Sin(t);
            m.AddVertex(new(x, y, 0), n, new(x + 0.5f, y + 0.5f));
        }

        for (int s = 0; s < sides; s++)
        {
            // Counter-clockwise seen from −z, as the spark triangle.
            m.AddTriangle(apex, (ushort)(first + ((s + 1) % sides)), (ushort)(first + s));
        }

        return m;
    }

    public static MeshData Box() => Box(1, 1, 1);

    /// <summary>
    /// The unit box's faces in the order its mesh lists them: corners counter-clockwise as seen from
    /// outside (the right-hand rule gives the outward normal), and the axes (0 x, 1 y, 2 z) whose splits
    /// cut the face along its first edge (a to b) and along its last (a to d). Each face's cells run along
    /// the first edge, then along the last, two triangles each.
    /// </summary>
    public static ReadOnlySpan<BoxFace> BoxFaces => BoxFaceTable;

    private static readonly BoxFace[] BoxFaceTable =
    [
        new(new(0.5f, -0.5f, -0.5f), new(0.5f, 0.5f, -0.5f), new(0.5f, 0.5f, 0.5f), new(0.5f, -0.5f, 0.5f), 1, 2), // +x
        new(new(-0.5f, -0.5f, -0.5f), new(-0.5f, -0.5f, 0.5f), new(-0.5f, 0.5f, 0.5f), new(-0.5f, 0.5f, -0.5f), 2, 1), // −x
        new(new(-0.5f, 0.5f, -0.5f), new(-0.5f, 0.5f, 0.5f), new(0.5f, 0.5f, 0.5f), new(0.5f, 0.5f, -0.5f), 2, 0), // +y
        new(new(-0.5f, -0.5f, -0.5f), new(0.5f, -0.5f, -0.5f), new(0.5f, -0.5f, 0.5f), new(-0.5f, -0.5f, 0.5f), 0, 2), // −y
        new(new(-0.5f, -0.5f, 0.5f), new(0.5f, -0.5f, 0.5f), new(0.5f, 0.5f, 0.5f), new(-0.5f, 0.5f, 0.5f), 0, 1), // +z
        new(new(-0.5f, -0.5f, -0.5f), new(-0.5f, 0.5f, -0.5f), new(0.5f, 0.5f, -0.5f), new(0.5f, -0.5f, -0.5f), 1, 0), // −z
    ];

    /// <summary>The unit box with its faces split into cells: <paramref name="x"/> along x, and so on.</summary>
    public static MeshData Box(int x, int y, int z)
    {
        var m = new MeshData();
        Span<int> splits = [x, y, z];
        foreach (var f in BoxFaces)
        {
            Face(m, f.A, f.B, f.C, f.D, splits[f.AlongAb], splits[f.AlongAd]);
        }

        return m;
    }

    private static void Face(MeshData m, Vector3 a, Vector3 b, Vector3 c, Vector3 d, int alongAb, int alongAd)
    {
        if (alongAb <= 1 && alongAd <= 1)
        {
            m.AddQuad(a, b, c, d);
            return;
        }

        var n = Vector3.Cross(b - a, c - a);
        int first = m.VertexCount;
        for (int i = 0; i <= alongAb; i++)
        {
            for (int j = 0; j <= alongAd; j++)
            {
                // Bilinear across the face: i runs from a to b, j from a to d.
                float u = (float)i / alongAb, v = (float)j / alongAd;
                m.AddVertex(a + ((b - a) * u) + ((d - a) * v), n);
            }
        }

        for (int i = 0; i < alongAb; i++)
        {
            for (int j = 0; j < alongAd; j++)
            {
                ushort p00 = (ushort)(first + (i * (alongAd + 1)) + j);
                ushort p10 = (ushort)(p00 + alongAd + 1);
                ushort p11 = (ushort)(p10 + 1);
                ushort p01 = (ushort)(p00 + 1);
                // a → b → c order round each cell, as the whole face.
                m.AddTriangle(p00, p10, p11);
                m.AddTriangle(p00, p11, p01);
            }
        }
    }

    public static MeshData Sphere(int segments = Segments) => Capsule(0.5f, segments);

    /// <summary>
    /// An upright capsule: a side of radius 0.5 and two end caps that are half-ellipsoids of height
    /// <paramref name="capHeight"/> (0.5 makes a sphere). Drawn with a size whose width is
    /// 2 × capHeight × height, the caps come out round.
    /// </summary>
    public static MeshData Capsule(float capHeight, int segments = Segments) => Capsule(capHeight, segments, anyCaps: false);

    /// <summary>
    /// The capsule whose caps the scene shader sizes per instance: a sphere cut at its equator, the side
    /// between the halves still there (flat until the caps are lowered), each vertex tagged with its cap
    /// (+1 top, −1 bottom) in texture coordinate x. With cap height c, y becomes ±(0.5 − c) + 2c·y and the
    /// normal's y is scaled by 0.5/c: exactly <see cref="Capsule(float, int)"/> of c.
    /// </summary>
    public static MeshData CapsuleOfAnyCaps(int segments = Segments) => Capsule(0.5f, segments, anyCaps: true);

    private static MeshData Capsule(float capHeight, int segments, bool anyCaps)
    {
        float c = Math.Clamp(capHeight, 0.01f, 0.5f);
        var m = new MeshData();
        int half = Math.Max(2, segments / 4);
        // Rows from the top pole down: the top cap's rings, then the bottom cap's (the side joins them).
        var rows = new List<(float Y, float Radius, float NormalY, float NormalR)>();
        for (int i = 0; i <= half; i++)
        {
            float a = MathF.PI / 2 * (1 - ((float)i / half)); // 90° at the pole, 0 at the equator
            rows.Add(((0.5f - c) + (c * MathF.Sin(a)), 0.5f * MathF.Cos(a), MathF.Sin(a) / c, MathF.Cos(a) / 0.5f));
        }

        for (int i = 0; i <= half; i++)
        {
            float a = -MathF.PI / 2 * i / half;
            rows.Add((-(0.5f - c) + (c * MathF.Sin(a)), 0.5f * MathF.Cos(a), MathF.Sin(a) / c, MathF.Cos(a) / 0.5f));
        }

        // The software rasteriser shades every vertex an instance lists, so a point is listed once where
        // the grid repeats it: a pole's row is one point, a ring closes on its first vertex, and a sphere's
        // two equator rows are one ring.
        var grid = new ushort[rows.Count, segments + 1];
        for (int r = 0; r < rows.Count; r++)
        {
            var (y, radius, ny, nr) = rows[r];
            var tag = anyCaps ? new Vector2(r <= half ? 1 : -1, 0) : default;
            bool pole = radius <= 1e-6f;
            bool repeatsRowAbove = !anyCaps && r > 0 && rows[r - 1] == rows[r];
            for (int s = 0; s <= segments; s++)
            {
                if (repeatsRowAbove || (s > 0 && (pole || s == segments)))
                {
                    grid[r, s] = repeatsRowAbove ? grid[r - 1, s] : grid[r, 0];
                    continue;
                }

                float t = 2 * MathF.PI * s / segments;
                float x = MathF.Cos(t), z = MathF.Sin(t);
                // Ellipsoid normal: the gradient of (x/rx)² + (y/ry)², so it stays right after the size scaling.
                grid[r, s] = m.AddVertex(new Vector3(x * radius, y, z * radius), new Vector3(x * nr, ny, z * nr), tag);
            }
        }

        for (int r = 0; r < rows.Count - 1; r++)
        {
            if (!anyCaps && rows[r].Y - rows[r + 1].Y < 1e-6f)
            {
                continue; // a sphere's two equator rows meet: no side band
            }

            for (int s = 0; s < segments; s++)
            {
                ushort a = grid[r, s], b = grid[r, s + 1], d = grid[r + 1, s], e = grid[r + 1, s + 1];
                // Angle t runs from +x towards +z and y falls by row, so (a, b, d) and (b, e, d) wind outward.
                if (rows[r].Radius > 1e-6f)
                {
                    m.AddTriangle(a, b, d);
                }

                if (rows[r + 1].Radius > 1e-6f)
                {
                    m.AddTriangle(b, e, d);
                }
            }
        }

        return m;
    }

    public static MeshData Cylinder(int segments = Segments)
    {
        var m = new MeshData();
        for (int s = 0; s < segments; s++)
        {
            var (p0, p1) = (Rim(s, segments), Rim(s + 1, segments));
            ushort a = m.AddVertex(p0 + new Vector3(0, 0.5f, 0), p0);
            ushort b = m.AddVertex(p1 + new Vector3(0, 0.5f, 0), p1);
            ushort c = m.AddVertex(p0 - new Vector3(0, 0.5f, 0), p0);
            ushort d = m.AddVertex(p1 - new Vector3(0, 0.5f, 0), p1);
            m.AddTriangle(a, b, c);
            m.AddTriangle(b, d, c);
        }

        AddCap(m, 0.5f, up: true, segments);
        AddCap(m, -0.5f, up: false, segments);
        return m;
    }

    public static MeshData Cone(int segments = Segments)
    {
        var m = new MeshData();
        var apex = new Vector3(0, 0.5f, 0);
        for (int s = 0; s < segments; s++)
        {
            var (r0, r1) = (Rim(s, segments), Rim(s + 1, segments));
            var b0 = r0 - new Vector3(0, 0.5f, 0);
            var b1 = r1 - new Vector3(0, 0.5f, 0);
            // Slope normal: radial 1 part, up 0.5 part (radius 0.5 over height 1).
            var n0 = Vector3.Normalize(r0) + new Vector3(0, 0.5f, 0);
            var n1 = Vector3.Normalize(r1) + new Vector3(0, 0.5f, 0);
            var nApex = Vector3.Normalize(r0 + r1) + new Vector3(0, 0.5f, 0);
            ushort a = m.AddVertex(apex, nApex);
            ushort c = m.AddVertex(b0, n0);
            ushort d = m.AddVertex(b1, n1);
            m.AddTriangle(a, d, c);
        }

        AddCap(m, -0.5f, up: false, segments);
        return m;
    }

    /// <summary>A stair ramp: bottom face, a slope from the −x bottom edge up to the +x top edge, a tall +x end.</summary>
    public static MeshData Wedge()
    {
        var m = new MeshData();
        const float h = 0.5f;
        m.AddQuad(new(-h, -h, -h), new(h, -h, -h), new(h, -h, h), new(-h, -h, h)); // bottom
        m.AddQuad(new(-h, -h, -h), new(-h, -h, h), new(h, h, h), new(h, h, -h)); // slope
        m.AddQuad(new(h, -h, -h), new(h, h, -h), new(h, h, h), new(h, -h, h)); // +x end
        m.AddFlatTriangle(new(-h, -h, h), new(h, -h, h), new(h, h, h)); // +z side
        m.AddFlatTriangle(new(-h, -h, -h), new(h, h, -h), new(h, -h, -h)); // −z side
        return m;
    }

    /// <summary>A flat round disc at y = 0, seen from above and below.</summary>
    public static MeshData Disc(int segments = Segments)
    {
        var m = new MeshData();
        AddCap(m, 0, up: true, segments);
        AddCap(m, 0, up: false, segments);
        return m;
    }

    private static Vector3 Rim(int segment, int segments)
    {
        float t = 2 * MathF.PI * (segment % segments) / segments;
        return new Vector3(0.5f * MathF.Cos(t), 0, 0.5f * MathF.Sin(t));
    }

    private static void AddCap(MeshData m, float y, bool up, int segments)
    {
        var n = up ? Vector3.UnitY : -Vector3.UnitY;
        ushort centre = m.AddVertex(new Vector3(0, y, 0), n);
        for (int s = 0; s < segments; s++)
        {
            ushort a = m.AddVertex(Rim(s, segments) + new Vector3(0, y, 0), n);
            ushort b = m.AddVertex(Rim(s + 1, segments) + new Vector3(0, y, 0), n);
            // The rim angle runs from +x towards +z, which is clockwise seen from above.
            if (up)
            {
                m.AddTriangle(centre, b, a);
            }
            else
            {
                m.AddTriangle(centre, a, b);
            }
        }
    }
}

/// <summary>One face of the unit box: its corners in order round it, and the axes whose splits cut it along a–b and a–d.</summary>
public readonly record struct BoxFace(Vector3 A, Vector3 B, Vector3 C, Vector3 D, int AlongAb, int AlongAd);
