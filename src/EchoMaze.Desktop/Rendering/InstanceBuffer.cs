using System.Runtime.InteropServices;
using Raylib_cs;

namespace EchoMaze.Desktop;

/// <summary>
/// The frame's instance data (world matrix, colour, emission per drawn shape) in one GPU buffer,
/// uploaded once per frame, and the instanced draw calls that read their runs out of it.
/// </summary>
public sealed class InstanceBuffer : IDisposable
{
    private const int GlFloat = 0x1406;
    private const int Stride = SceneShader.InstanceFloats * sizeof(float);

    private float[] data = new float[256 * SceneShader.InstanceFloats];
    private uint buffer;
    private int capacityBytes;

    /// <summary>Puts the items in the buffer, in order, and uploads them.</summary>
    public unsafe void Upload(ReadOnlySpan<DrawItem> items)
    {
        int floats = items.Length * SceneShader.InstanceFloats;
        if (data.Length < floats)
        {
            Array.Resize(ref data, Math.Max(floats, data.Length * 2));
        }

        var target = data.AsSpan();
        for (int i = 0; i < items.Length; i++)
        {
            ref readonly var item = ref items[i];
            var slot = target.Slice(i * SceneShader.InstanceFloats, SceneShader.InstanceFloats);
            // A row-vector matrix laid out row by row is the column-vector matrix column by column: what a mat4 attribute takes.
            var world = item.World;
            MemoryMarshal.Write(MemoryMarshal.AsBytes(slot[..16]), in world);
            var c = item.Color;
            slot[16] = c.R;
            slot[17] = c.G;
            slot[18] = c.B;
            slot[19] = c.A;
            slot[20] = item.Emission;
            slot[21] = item.Key.Spark ? 1 : 0;
            slot[22] = item.CapHeight;
            slot[23] = 0;
        }

        int bytes = floats * sizeof(float);
        if (bytes == 0)
        {
            return;
        }

        fixed (float* p = data)
        {
            if (bytes > capacityBytes)
            {
                if (buffer != 0)
                {
                    Rlgl.UnloadVertexBuffer(buffer);
                }

                capacityBytes = Math.Max(bytes, capacityBytes * 2);
                buffer = Rlgl.LoadVertexBuffer(null, capacityBytes, true);
            }

            Rlgl.UpdateVertexBuffer(buffer, p, bytes, 0);
        }
    }

    /// <summary>Draws <paramref name="count"/> instances of a mesh from the buffer's instance <paramref name="first"/> on.</summary>
    public unsafe void Draw(in Mesh mesh, SceneShader shader, int first, int count)
    {
        Bind(mesh, shader, first);
        Rlgl.DrawVertexArrayElementsInstanced(0, mesh.TriangleCount * 3, null, count);
        Unbind();
    }

    /// <summary>Draws the given index ranges of a mesh once, for the instance <paramref name="instance"/> of the buffer, joined into one call where <paramref name="joined"/> is given; returns the calls taken.</summary>
    public int DrawRanges(in Mesh mesh, SceneShader shader, int instance, ReadOnlySpan<(int First, int Count)> ranges, JoinedIndexRanges? joined)
    {
        Bind(mesh, shader, instance);
        int calls = joined?.Draw(mesh, ranges) ?? JoinedIndexRanges.DrawPieces(ranges);
        Unbind();
        return calls;
    }

    private void Bind(in Mesh mesh, SceneShader shader, int first)
    {
        Rlgl.EnableVertexArray(mesh.VaoId);
        Rlgl.EnableVertexBuffer(buffer);
        int offset = first * Stride;
        for (int column = 0; column < 4; column++)
        {
            Attribute(shader.ModelLocation + column, offset + (column * 4 * sizeof(float)));
        }

        Attribute(shader.ColorLocation, offset + (16 * sizeof(float)));
        Attribute(shader.ParamsLocation, offset + (20 * sizeof(float)));
    }

    private static void Unbind()
    {
        Rlgl.DisableVertexBuffer();
        Rlgl.DisableVertexArray();
    }

    public void Dispose()
    {
        if (buffer != 0)
        {
            Rlgl.UnloadVertexBuffer(buffer);
            buffer = 0;
        }
    }

    private static void Attribute(int location, int offset)
    {
        Rlgl.SetVertexAttribute((uint)location, 4, GlFloat, false, Stride, offset);
        Rlgl.EnableVertexAttribute((uint)location);
        Rlgl.SetVertexAttributeDivisor((uint)location, 1);
    }
}
