using System.Numerics;
using EchoMaze.Engine;

namespace EchoMaze.Desktop.Tests;

/// <summary>
/// The batch leaves out faces that solid neighbours hide. Checked against the geometry itself: a point of
/// a face can be seen when the space just in front of it lies inside no solid box that is drawn in place.
/// </summary>
public class HiddenFacesTests
{
    /// <summary>
    /// Which shape of the fixture is faded see-through (-1: none), so that the faces it hid, whole or in
    /// part, must show. The fixture's box sides cut space into cells in which what can be seen does not
    /// change, so a few points in each cell of each face tell the whole face.
    /// </summary>
    [Theory]
    [InlineData(-1)]
    [InlineData(0)]
    [InlineData(4)]
    [InlineData(5)]
    [InlineData(9)]
    [InlineData(10)]
    [InlineData(12)]
    public void Every_part_of_a_face_that_can_be_seen_is_drawn_and_parts_solid_neighbours_hide_are_left_out(int faded)
    {
        var (shapes, chunk) = Bake(clip: true, faded);
        var solid = shapes.Where((_, i) => i != faded).Select(Bounds).ToList();
        var drawn = Drawn(chunk);
        var cells = Cells(shapes);
        var hiddenButDrawn = new HashSet<string>();
        foreach (var shape in shapes.Where((_, i) => i != faded))
        {
            foreach (var (normal, min, max) in Faces(Bounds(shape)))
            {
                foreach (var p in CellPoints(cells, normal, min, max))
                {
                    bool seen = !solid.Any(box => Inside(box, p + (normal * 0.01f)));
                    bool covered = drawn.Any(t => Covers(t, normal, p));
                    if (seen)
                    {
                        Assert.True(covered, $"a face of {shape.GameObject.Name} facing {Direction(normal)} can be seen at {p} but is not drawn there");
                    }
                    else if (covered)
                    {
                        hiddenButDrawn.Add($"{shape.GameObject.Name} facing {Direction(normal)}");
                    }
                }
            }
        }

        // Without any stone cut out, nothing unseen is drawn but for two faces whose hidden part is not a
        // band across the face from its foot nor the ground under one sunk stone: the column top under both
        // steps, and the side of the column beside them that the high step covers in part above the low column.
        if (faded < 0)
        {
            Assert.Equal(["column 0,0 facing +y", "column 1,0 facing -x"], hiddenButDrawn.Order());
        }
    }

    /// <summary>
    /// A corner that ends in the middle of another triangle's edge (a T-junction) leaves pinholes once the
    /// rasteriser rounds the corners. Cutting faces brings new corners and takes away the faces that were
    /// behind such pinholes before, so no edge may run past a cut corner.
    /// </summary>
    [Theory]
    [InlineData(-1)]
    [InlineData(4)]
    [InlineData(10)]
    public void Cutting_faces_leaves_no_corner_in_the_middle_of_another_drawn_edge(int faded)
    {
        var whole = TJunctions(Drawn(Bake(clip: false, faded).Chunk), uprightOnly: false);
        var drawn = Drawn(Bake(clip: true, faded).Chunk);

        Assert.Subset(whole, TJunctions(drawn, uprightOnly: false));
        // Up the upright edges only the cap's corners remain: they lie on the edges of the column standing
        // diagonally to the capped one, which they cover nowhere, just as when every face is drawn whole.
        Assert.Equal([(40000, 30000, 40000), (40000, 32000, 40000)], TJunctions(drawn, uprightOnly: true).Order());
    }

    [Fact]
    public void Only_boxes_along_the_axes_hide_faces_and_only_faces_along_the_axes_are_left_out()
    {
        var engine = new GameEngine();
        Box("left", new Vector3(1, 1, 1), new Vector3(2, 2, 2));
        var turned = Box("turned", new Vector3(2, 1, 1), new Vector3(2, 2, 2));
        turned.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.3f);
        Box("right", new Vector3(3.8f, 1, 1), new Vector3(2, 2, 2));
        var (list, batch) = (new DrawList(), new StaticBatch());
        Frame(engine, list, batch);
        Frame(engine, list, batch);

        // The turned box reaches into both others, which stand apart: each keeps all of its 36 indices.
        var chunk = Assert.Single(batch.Chunks);
        Assert.Equal(3, chunk.Slots.Count);
        Assert.All(chunk.Slots, s => Assert.Equal(36, s.IndexCount));
        Assert.Empty(chunk.Spares);
    }

    private static (List<MeshRenderer> Shapes, StaticBatch.Chunk Chunk) Bake(bool clip, int faded)
    {
        var engine = new GameEngine();
        var shapes = Fixture();
        var (list, batch) = (new DrawList(), new StaticBatch { ClipPartlyHidden = clip });
        Frame(engine, list, batch);
        Frame(engine, list, batch);
        if (faded >= 0)
        {
            shapes[faded].Color = shapes[faded].Color.WithAlpha(0.3f);
            Frame(engine, list, batch);
        }

        return (shapes, Assert.Single(batch.Chunks));
    }

    /// <summary>The corners of every triangle the chunk draws this frame.</summary>
    private static List<(Vector3 A, Vector3 B, Vector3 C)> Drawn(StaticBatch.Chunk chunk)
    {
        var mesh = chunk.Mesh!;
        return [.. chunk.Ranges.SelectMany(r => Enumerable.Range(r.First / 3, r.Count / 3))
            .Select(t => (mesh.Positions[mesh.Indices[3 * t]], mesh.Positions[mesh.Indices[(3 * t) + 1]], mesh.Positions[mesh.Indices[(3 * t) + 2]]))];
    }

    /// <summary>True when the triangle faces along <paramref name="normal"/> and holds the point.</summary>
    private static bool Covers((Vector3 A, Vector3 B, Vector3 C) t, Vector3 normal, Vector3 p)
    {
        var n = Vector3.Cross(t.B - t.A, t.C - t.A);
        if (Vector3.Dot(Vector3.Normalize(n), normal) < 0.999f || MathF.Abs(Vector3.Dot(normal, p - t.A)) > 1e-3f)
        {
            return false;
        }

        // Each edge must have the point on its inner side.
        return Vector3.Dot(Vector3.Cross(t.B - t.A, p - t.A), n) >= -1e-6f
            && Vector3.Dot(Vector3.Cross(t.C - t.B, p - t.B), n) >= -1e-6f
            && Vector3.Dot(Vector3.Cross(t.A - t.C, p - t.C), n) >= -1e-6f;
    }

    /// <summary>
    /// Corners of drawn triangles that lie strictly inside an edge of another drawn triangle (only the
    /// edges that run straight up, if asked), in tenths of a millimetre.
    /// </summary>
    private static HashSet<(int, int, int)> TJunctions(List<(Vector3 A, Vector3 B, Vector3 C)> drawn, bool uprightOnly)
    {
        var corners = drawn.SelectMany(t => new[] { t.A, t.B, t.C }).Distinct().ToList();
        var edges = drawn.SelectMany(t => new[] { (t.A, t.B), (t.B, t.C), (t.C, t.A) })
            .Where(e => !uprightOnly || (MathF.Abs(e.Item1.X - e.Item2.X) < 1e-5f && MathF.Abs(e.Item1.Z - e.Item2.Z) < 1e-5f)).ToList();
        var found = new HashSet<(int, int, int)>();
        foreach (var v in corners)
        {
            foreach (var (p, q) in edges)
            {
                var along = q - p;
                float s = Vector3.Dot(v - p, along) / along.LengthSquared();
                float length = along.Length();
                if (s * length > 1e-4f && (1 - s) * length > 1e-4f && Vector3.Distance(p + (s * along), v) < 1e-5f)
                {
                    found.Add(((int)MathF.Round(v.X * 1e4f), (int)MathF.Round(v.Y * 1e4f), (int)MathF.Round(v.Z * 1e4f)));
                }
            }
        }

        return found;
    }

    /// <summary>
    /// For each axis, points between neighbouring box sides of the fixture: a quarter, half and three
    /// quarters of the way, so that a cell's points also tell whether both triangles across it are drawn.
    /// </summary>
    private static float[][] Cells(List<MeshRenderer> shapes)
    {
        var boxes = shapes.Select(Bounds).ToList();
        return [.. Enumerable.Range(0, 3).Select(axis =>
        {
            var sides = boxes.SelectMany(b => new[] { Component(b.Min, axis), Component(b.Max, axis) })
                .Select(v => MathF.Round(v, 4)).Distinct().Order().ToArray();
            return sides.Zip(sides.Skip(1)).SelectMany(p => new[] { 0.25f, 0.5f, 0.75f }.Select(t => p.First + ((p.Second - p.First) * t))).ToArray();
        })];
    }

    /// <summary>The cells' points on the face.</summary>
    private static IEnumerable<Vector3> CellPoints(float[][] cells, Vector3 normal, Vector3 min, Vector3 max)
    {
        int axis = MathF.Abs(normal.X) > 0.5f ? 0 : MathF.Abs(normal.Y) > 0.5f ? 1 : 2;
        int ua = (axis + 1) % 3, va = (axis + 2) % 3;
        foreach (float u in cells[ua].Where(u => u > Component(min, ua) && u < Component(max, ua)))
        {
            foreach (float v in cells[va].Where(v => v > Component(min, va) && v < Component(max, va)))
            {
                var p = min;
                p = With(With(p, ua, u), va, v);
                yield return With(p, axis, Component(normal, axis) > 0 ? Component(max, axis) : Component(min, axis));
            }
        }
    }

    /// <summary>The six faces of a box: outward normal and the face's bounds.</summary>
    private static IEnumerable<(Vector3 Normal, Vector3 Min, Vector3 Max)> Faces((Vector3 Min, Vector3 Max) box)
    {
        for (int axis = 0; axis < 3; axis++)
        {
            var n = With(Vector3.Zero, axis, 1);
            yield return (n, With(box.Min, axis, Component(box.Max, axis)), box.Max);
            yield return (-n, box.Min, With(box.Max, axis, Component(box.Min, axis)));
        }
    }

    private static string Direction(Vector3 n)
    {
        int axis = MathF.Abs(n.X) > 0.5f ? 0 : MathF.Abs(n.Y) > 0.5f ? 1 : 2;
        return (Component(n, axis) > 0 ? "+" : "-") + "xyz"[axis];
    }

    private static float Component(Vector3 v, int axis) => axis == 0 ? v.X : axis == 1 ? v.Y : v.Z;

    private static Vector3 With(Vector3 v, int axis, float value) =>
        axis == 0 ? v with { X = value } : axis == 1 ? v with { Y = value } : v with { Z = value };

    /// <summary>
    /// Stones of the maze's kinds on a 2 m grid: columns of different heights, a wall with its cap, a floor
    /// with its inset tile, a stair's steps, and one stone standing apart.
    /// </summary>
    private static List<MeshRenderer> Fixture()
    {
        var shapes = new List<MeshRenderer>();
        float[,] heights = { { 1, 3, 2 }, { 3, 3, 1 }, { 2, 1, 4 } };
        for (int x = 0; x < 3; x++)
        {
            for (int z = 0; z < 3; z++)
            {
                float h = heights[x, z];
                shapes.Add(Box($"column {x},{z}", new Vector3(1 + (2 * x), h / 2, 1 + (2 * z)), new Vector3(2, h, 2)));
            }
        }

        // 9: a cap on the column at (1, 1); 10: a tile sunk half into the column at (2, 1).
        shapes.Add(Box("cap", new Vector3(3, 3.1f, 3), new Vector3(2, 0.2f, 2)));
        shapes.Add(Box("tile", new Vector3(5, 1, 3), new Vector3(1.94f, 0.1f, 1.94f)));
        // 11, 12: two steps on the column at (0, 0), the higher one against the column at (1, 0).
        shapes.Add(Box("low step", new Vector3(0.5f, 1.25f, 1), new Vector3(1, 0.5f, 1.94f)));
        shapes.Add(Box("high step", new Vector3(1.5f, 1.5f, 1), new Vector3(1, 1, 1.94f)));
        shapes.Add(Box("apart", new Vector3(12, 1, 12), new Vector3(2, 2, 2)));
        return shapes;
    }

    private static MeshRenderer Box(string name, Vector3 centre, Vector3 size)
    {
        var o = new GameObject(name);
        o.Transform.Position = centre;
        var r = o.AddComponent<MeshRenderer>();
        r.Size = size;
        r.Color = Color.FromHex(0x6677AA);
        r.Static = true;
        return r;
    }

    private static (Vector3 Min, Vector3 Max) Bounds(MeshRenderer r) =>
        (r.Transform.Position - (r.Size / 2), r.Transform.Position + (r.Size / 2));

    private static bool Inside((Vector3 Min, Vector3 Max) box, Vector3 p) =>
        p.X > box.Min.X && p.X < box.Max.X && p.Y > box.Min.Y && p.Y < box.Max.Y && p.Z > box.Min.Z && p.Z < box.Max.Z;




    private static void Frame(GameEngine engine, DrawList list, StaticBatch batch)
    {
        batch.BeginFrame();
        list.Gather(engine, DrawView.Unbounded(new Vector3(0, 30, -20)), batch);
        batch.EndFrame();
    }
}
