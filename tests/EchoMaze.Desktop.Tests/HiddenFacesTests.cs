using System.Numerics;
using EchoMaze.Engine;

namespace EchoMaze.Desktop.Tests;

/// <summary>
/// The batch leaves out faces that solid neighbours hide. Checked against the geometry itself: a point of
/// a face can be seen when the space just in front of it lies inside no solid box that is drawn in place.
/// </summary>
public class HiddenFacesTests
{
    /// <summary>Which shape of the fixture is faded see-through (-1: none), so that the faces it hid must show.</summary>
    [Theory]
    [InlineData(-1)]
    [InlineData(0)]
    [InlineData(4)]
    [InlineData(9)]
    [InlineData(10)]
    [InlineData(12)]
    public void Every_face_that_can_be_seen_is_drawn_and_faces_pressed_against_solid_neighbours_are_left_out(int faded)
    {
        var engine = new GameEngine();
        var shapes = Fixture();
        var (list, batch) = (new DrawList(), new StaticBatch());
        Frame(engine, list, batch);
        Frame(engine, list, batch);
        var chunk = Assert.Single(batch.Chunks);
        int allDrawn = chunk.Ranges.Sum(r => r.Count);
        if (faded >= 0)
        {
            shapes[faded].Color = shapes[faded].Color.WithAlpha(0.3f);
            Frame(engine, list, batch);
        }

        var mesh = chunk.Mesh!;
        var solid = shapes.Where((_, i) => i != faded).Select(Bounds).ToList();
        // A hidden triangle is kept once for each box that hides it: tell triangles by their corners.
        var drawn = new HashSet<(int, int, int)>(chunk.Ranges.SelectMany(r => Enumerable.Range(r.First / 3, r.Count / 3)).Select(t => CornerIndices(mesh, t)));
        int visible = 0;
        foreach (var slot in chunk.Slots.Where(s => s.Renderer != shapes.ElementAtOrDefault(faded)))
        {
            foreach (var t in TrianglesOf(chunk, slot).Select(t => CornerIndices(mesh, t)).Distinct())
            {
                var (a, b, c) = (mesh.Positions[t.Item1], mesh.Positions[t.Item2], mesh.Positions[t.Item3]);
                var normal = Vector3.Normalize(Vector3.Cross(b - a, c - a));
                bool seen = Samples(a, b, c).Any(p => !solid.Any(box => Inside(box, p + (normal * 0.01f))));
                if (seen)
                {
                    visible++;
                    Assert.True(drawn.Contains(t), $"a face of {slot.Renderer.GameObject.Name} facing {normal} at {(a + b + c) / 3} can be seen but is not drawn");
                }
            }
        }

        // Without any stone cut out, every triangle that cannot be seen is left out as well.
        if (faded < 0)
        {
            Assert.Equal(visible * 3, allDrawn);
        }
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

    /// <summary>The slot's triangles, the ones drawn in place and the ones kept aside as hidden.</summary>
    private static IEnumerable<int> TrianglesOf(StaticBatch.Chunk chunk, StaticBatch.Slot slot) =>
        Enumerable.Range(slot.FirstIndex / 3, slot.IndexCount / 3)
            .Concat(chunk.Spares.Where(s => s.Owner == slot).SelectMany(s => Enumerable.Range(s.First / 3, s.Count / 3)));

    private static (int, int, int) CornerIndices(MeshData mesh, int triangle) =>
        (mesh.Indices[3 * triangle], mesh.Indices[(3 * triangle) + 1], mesh.Indices[(3 * triangle) + 2]);

    /// <summary>Points spread over the triangle, kept off its edges.</summary>
    private static IEnumerable<Vector3> Samples(Vector3 a, Vector3 b, Vector3 c)
    {
        const int steps = 12;
        for (int i = 0; i <= steps; i++)
        {
            for (int j = 0; i + j <= steps; j++)
            {
                float u = (i + 0.02f) / (steps + 0.06f), v = (j + 0.02f) / (steps + 0.06f);
                yield return a + (u * (b - a)) + (v * (c - a));
            }
        }
    }

    private static void Frame(GameEngine engine, DrawList list, StaticBatch batch)
    {
        batch.BeginFrame();
        list.Gather(engine, DrawView.Unbounded(new Vector3(0, 30, -20)), batch);
        batch.EndFrame();
    }
}
