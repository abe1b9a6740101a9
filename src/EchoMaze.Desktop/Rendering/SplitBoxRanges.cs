using System.Numerics;

namespace EchoMaze.Desktop;

/// <summary>
/// The parts of a box split into cells (the ground, 600 m across in 8 m cells) that a view needs: the
/// faces turned to the camera, and of each only the run of cell rows the view can see. Drawn whole, the
/// ground cost the main thread the shading of some 12 000 vertices a frame, nearly all of them behind
/// the camera, outside the picture or on faces turned away.
/// </summary>
public static class SplitBoxRanges
{
    /// <summary>Where the +y face comes in the box's list of faces.</summary>
    private const int TopFace = 2;

    /// <summary>Whether a box mesh is split into cells, so that drawing parts of it pays.</summary>
    public static bool IsSplit(MeshKey key) => key.Shape == Engine.MeshShape.Box && key.BoxSplits is not (1, 1, 1);

    /// <summary>
    /// Fills <paramref name="ranges"/> with the index ranges (first index, count) of the mesh of
    /// <paramref name="key"/> to draw for a box taken into the world by <paramref name="world"/>; none
    /// when nothing of it can be seen. The ranges cover every triangle that can show in the view, less
    /// the <paramref name="hidden"/> block of cells of its top (rows along z, columns along x; see
    /// <see cref="GroundCover"/>).
    /// </summary>
    public static void Of(MeshKey key, in Matrix4x4 world, Vector3 camera, Frustum? frustum, List<(int First, int Count)> ranges,
        (int Row0, int Row1, int Col0, int Col1) hidden = default)
    {
        int faceIndex = 0;
        ranges.Clear();
        var (x, y, z) = key.BoxSplits;
        Span<int> splits = [x, y, z];
        int first = 0;
        foreach (var face in ShapeMeshBuilder.BoxFaces)
        {
            int along = splits[face.AlongAb], across = splits[face.AlongAd];
            int rowIndices = across * 6;
            var a = Vector3.Transform(face.A, world);
            var ab = Vector3.Transform(face.B, world) - a;
            var ad = Vector3.Transform(face.D, world) - a;
            // Seen from behind, a face is culled whole: its triangles need not be sent at all.
            if (Vector3.Dot(camera - a, Vector3.Cross(ab, ad)) > 0)
            {
                var (from, to) = SeenRows(a, ab, ad, along, frustum);
                if (faceIndex == TopFace)
                {
                    AddAround(ranges, first, across, from, to, hidden);
                }
                else if (to > from)
                {
                    Add(ranges, first + (from * rowIndices), (to - from) * rowIndices);
                }
            }

            first += along * rowIndices;
            faceIndex++;
        }
    }

    /// <summary>The first and past-the-last of the face's rows of cells along a–b whose bounds the view meets.</summary>
    private static (int From, int To) SeenRows(Vector3 a, Vector3 ab, Vector3 ad, int rows, Frustum? frustum)
    {
        if (frustum is not { } view)
        {
            return (0, rows);
        }

        // The rows the view meets are one run: the view is convex and the rows lie side by side.
        int from = -1, to = -1;
        for (int i = 0; i < rows; i++)
        {
            var start = a + (ab * ((float)i / rows));
            var end = a + (ab * ((float)(i + 1) / rows));
            var min = Vector3.Min(Vector3.Min(start, end), Vector3.Min(start + ad, end + ad));
            var max = Vector3.Max(Vector3.Max(start, end), Vector3.Max(start + ad, end + ad));
            if (view.Intersects(min, max))
            {
                from = from < 0 ? i : from;
                to = i + 1;
            }
        }

        return from < 0 ? (0, 0) : (from, to);
    }

    /// <summary>Rows [from, to) of the top face, each less the hidden block's cells where it crosses them.</summary>
    private static void AddAround(List<(int First, int Count)> ranges, int face, int across, int from, int to, (int Row0, int Row1, int Col0, int Col1) hidden)
    {
        int Cell(int row, int column) => face + (((row * across) + column) * 6);
        int start = Cell(from, 0);
        if (hidden.Col1 > hidden.Col0)
        {
            // One row's cells after the block and the next row's before it lie side by side in the mesh.
            for (int row = Math.Max(from, hidden.Row0); row < Math.Min(to, hidden.Row1); row++)
            {
                Add(ranges, start, Cell(row, hidden.Col0) - start);
                start = Cell(row, hidden.Col1);
            }
        }

        Add(ranges, start, Cell(to, 0) - start);
    }

    private static void Add(List<(int First, int Count)> ranges, int first, int count)
    {
        if (count <= 0)
        {
            return;
        }

        if (ranges.Count > 0 && ranges[^1] is var last && last.First + last.Count == first)
        {
            ranges[^1] = (last.First, last.Count + count);
            return;
        }

        ranges.Add((first, count));
    }
}
