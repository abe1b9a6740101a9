/*
 * Checks which index ranges of the ground's split box are drawn for a given camera.
 * SplitBoxRanges.Of fills a list of ranges; the tests mark the indices they cover and compare them
 * with the triangles of the mesh built from the same key. One test asks only that nothing visible
 * is missing, the others that culling, no view at all, or a hidden block leaves the expected part
 * of the top.
 */
using System.Numerics;
using EchoMaze.Engine;

namespace EchoMaze.Desktop.Tests;

public class SplitBoxRangesTests
{
    private static readonly MeshKey Key = TheGround.Key;
    private static readonly Matrix4x4 Ground = TheGround.World;
    /// <summary>
    /// Static fields are set in the order they are written, so this has to stay below Key.
    /// </summary>
    private static readonly MeshData Mesh = Key.Build();

    /// <summary>
    /// The ground reaches 300 m from its centre along x and z. The cameras stand above it, near a
    /// corner, beyond its edge at x = 330 and beneath it looking up, so that different faces turn
    /// towards them.
    /// </summary>
    public static TheoryData<Vector3, float, float> Cameras => new()
    {
        // position, pitch, yaw
        { new Vector3(0, 14, -10), 55, 0 },
        { new Vector3(12, 40, -30), 43, 0 },
        { new Vector3(-5, 9, 3), 50, 135 },
        { new Vector3(0, 1.5f, 0), 0, 0 },
        { new Vector3(290, 3, 290), 10, 45 },
        { new Vector3(330, 20, 0), 30, -90 },
        { new Vector3(0, -6, 0), -60, 0 },
    };

    [Theory]
    [MemberData(nameof(Cameras))]
    public void Every_triangle_that_faces_the_camera_and_reaches_into_the_view_is_drawn(Vector3 position, float pitch, float yaw)
    {
        // System.Numerics multiplies row vectors from the left, so the view comes before the
        // projection.
        var vp = ViewMath.View(position, Quat.Euler(pitch, yaw, 0)) * ViewMath.Perspective(50, 16f / 9, 0.1f, 400);
        var frustum = new Frustum(vp);
        var ranges = new List<(int First, int Count)>();

        SplitBoxRanges.Of(Key, Ground, position, frustum, ranges);

        var drawn = new bool[Mesh.Indices.Count];
        foreach (var (first, count) in ranges)
        {
            // Ranges must hold whole triangles, which lets drawn[t] below speak for all three
            // corners.
            Assert.True(first % 3 == 0 && count % 3 == 0 && first + count <= drawn.Length, $"range {first} + {count}");
            Array.Fill(drawn, true, first, count);
        }

        for (int t = 0; t < Mesh.Indices.Count; t += 3)
        {
            var a = Vector3.Transform(Mesh.Positions[Mesh.Indices[t]], Ground);
            var b = Vector3.Transform(Mesh.Positions[Mesh.Indices[t + 1]], Ground);
            var c = Vector3.Transform(Mesh.Positions[Mesh.Indices[t + 2]], Ground);
            // The cross product is the triangle's normal, and a positive dot product puts the
            // camera on its front side. Only triangles left out are tested; drawing more than
            // needed does not fail here.
            if (!drawn[t] && Vector3.Dot(position - a, Vector3.Cross(b - a, c - a)) > 0)
            {
                Assert.False(ReachesIntoView(frustum, a, b, c), $"triangle {t / 3} at {a} shows but is not drawn");
            }
        }
    }

    [Fact]
    public void Looking_down_onto_the_ground_draws_a_few_rows_of_its_top_and_nothing_of_its_sides_or_bottom()
    {
        var position = new Vector3(0, 14, -10);
        var frustum = new Frustum(ViewMath.View(position, Quat.Euler(55, 0, 0)) * ViewMath.Perspective(50, 16f / 9, 0.1f, 400));
        var ranges = new List<(int First, int Count)>();

        SplitBoxRanges.Of(Key, Ground, position, frustum, ranges);

        // The top is the third face, after the two 75 × 1 cell ends of x.
        int top = 2 * 75 * 6, topEnd = top + (75 * 75 * 6);
        var (first, count) = Assert.Single(ranges);
        Assert.InRange(first, top, topEnd);
        Assert.InRange(first + count, top, topEnd);
        Assert.True(count < Mesh.Indices.Count / 10, $"{count} of {Mesh.Indices.Count} indices drawn");
    }

    [Fact]
    public void Without_a_view_to_cull_by_every_face_turned_to_the_camera_is_drawn_whole()
    {
        var ranges = new List<(int First, int Count)>();

        SplitBoxRanges.Of(Key, Ground, new Vector3(0, 5, 0), null, ranges);

        // From 5 m above the centre only the top faces the camera, so the one range is (900,
        // 33750).
        Assert.Equal([(2 * 75 * 6, 75 * 75 * 6)], ranges);
    }

    [Fact]
    public void A_hidden_block_of_the_tops_cells_is_left_out_and_nothing_else()
    {
        var ranges = new List<(int First, int Count)>();

        // Rows 37–39 along z and columns 37–38 along x: from −4 to 20 m and from −4 to 12 m.
        SplitBoxRanges.Of(Key, Ground, new Vector3(0, 5, 0), null, ranges, (37, 40, 37, 39));

        var drawn = new bool[Mesh.Indices.Count];
        foreach (var (first, count) in ranges)
        {
            Array.Fill(drawn, true, first, count);
        }

        for (int t = 2 * 75 * 6; t < (2 * 75 * 6) + (75 * 75 * 6); t += 3)
        {
            var centre = (Vector3.Transform(Mesh.Positions[Mesh.Indices[t]], Ground) + Vector3.Transform(Mesh.Positions[Mesh.Indices[t + 1]], Ground)
                + Vector3.Transform(Mesh.Positions[Mesh.Indices[t + 2]], Ground)) / 3;
            // A triangle's centre lies well inside its own cell, so none falls on the edge of the
            // block.
            bool inBlock = centre.X is > -4 and < 12 && centre.Z is > -4 and < 20;
            // Fails both for a hidden triangle that is drawn and for any other of the top that is
            // left out.
            Assert.True(drawn[t] != inBlock, $"the triangle at {centre} is {(drawn[t] ? "drawn" : "left out")}");
        }
    }

    /// <summary>Whether some point of the triangle (a grid of points across it) lies inside the view.</summary>
    private static bool ReachesIntoView(Frustum frustum, Vector3 a, Vector3 b, Vector3 c)
    {
        const int steps = 6;
        for (int i = 0; i <= steps; i++)
        {
            // Keeping i + j within steps keeps the point inside the triangle, 28 points in all. A
            // triangle that enters the view only between them counts as outside, so the check
            // leans towards passing.
            for (int j = 0; i + j <= steps; j++)
            {
                var p = a + ((b - a) * i / steps) + ((c - a) * j / steps);
                // A radius of 0 makes this a test of the point alone.
                if (frustum.Intersects(p, 0))
                {
                    return true;
                }
            }
        }

        return false;
    }
}
