using Raylib_cs;

namespace EchoMaze.Desktop;

/// <summary>
/// Index ranges of one mesh copied, frame by frame, into an index buffer of their own, so that a mesh
/// drawn in many pieces (the ground's rows around the cells hidden under the maze, one piece a row) takes
/// a single draw call. The triangles and their order are the same as the pieces'.
/// </summary>
public sealed unsafe class JoinedIndexRanges : IDisposable
{
    // Where raylib keeps a mesh's index buffer among its vertex buffers.
    private const int IndexBufferSlot = 6;

    private ushort[] joined = [];
    private uint buffer;
    private int capacity;

    /// <summary>
    /// Draws one instance of the ranges of <paramref name="mesh"/>'s indices, with its vertex array and the
    /// instance attributes bound; returns the draw calls taken. The mesh's own index buffer is bound again after.
    /// </summary>
    public int Draw(in Mesh mesh, ReadOnlySpan<(int First, int Count)> ranges)
    {
        int total = 0;
        foreach (var (_, count) in ranges)
        {
            total += count;
        }

        if (ranges.Length <= 1 || mesh.Indices == null || total == 0)
        {
            return DrawPieces(ranges);
        }

        if (joined.Length < total)
        {
            joined = new ushort[Math.Max(total, mesh.TriangleCount * 3)];
        }

        int at = 0;
        foreach (var (first, count) in ranges)
        {
            new ReadOnlySpan<ushort>(mesh.Indices + first, count).CopyTo(joined.AsSpan(at));
            at += count;
        }

        fixed (ushort* data = joined)
        {
            if (capacity < total)
            {
                if (buffer != 0)
                {
                    Rlgl.UnloadVertexBuffer(buffer);
                }

                capacity = joined.Length;
                // Binding it here also puts it into the bound vertex array, in place of the mesh's own.
                buffer = Rlgl.LoadVertexBufferElement(data, capacity * sizeof(ushort), true);
            }
            else
            {
                // Binds it as well, into the bound vertex array.
                Rlgl.UpdateVertexBufferElements(buffer, data, total * sizeof(ushort), 0);
            }
        }

        Rlgl.DrawVertexArrayElementsInstanced(0, total, null, 1);
        Rlgl.EnableVertexBufferElement(mesh.VboId[IndexBufferSlot]);
        return 1;
    }

    /// <summary>Draws one instance of each range on its own, with the mesh's own indices; returns the draw calls taken.</summary>
    public static int DrawPieces(ReadOnlySpan<(int First, int Count)> ranges)
    {
        foreach (var (first, count) in ranges)
        {
            Rlgl.DrawVertexArrayElementsInstanced(first, count, null, 1);
        }

        return ranges.Length;
    }

    public void Dispose()
    {
        if (buffer != 0)
        {
            Rlgl.UnloadVertexBuffer(buffer);
            buffer = 0;
            capacity = 0;
        }
    }
}
