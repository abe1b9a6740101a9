using System.Numerics;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace EchoMaze.Desktop;

/// <summary>
/// Uploads the chunks of a <see cref="StaticBatch"/> and draws the shown ranges of those the camera sees, less
/// the shapes off the picture or certainly hidden behind nearer stones (<see cref="OcclusionMask"/>).
/// </summary>
public sealed class StaticBatchRenderer : IDisposable
{
    /// <summary>How far down from its top a stone goes into the mask of what hides the rest, in metres.</summary>
    private const float OccluderDepth = 3f;

    private readonly StaticBatch batch;
    private readonly List<(float Distance, StaticBatch.Chunk Chunk)> order = [];
    private readonly OcclusionMask mask = new();
    private readonly JoinedIndexRanges shownIndices = new();
    private readonly List<(StaticBatch.Chunk Chunk, int First, int Count)> shown = [];
    private ushort[] joined = [];

    public StaticBatchRenderer(StaticBatch batch) => this.batch = batch;

    /// <summary>
    /// Whether shapes off the picture or certainly hidden behind nearer stones are left out of the frame (the
    /// default); off, every shown shape is drawn, for the tests to compare. The picture is the same either way.
    /// </summary>
    public bool CullHidden { get; set; } = true;

    /// <summary>Triangles sent to be drawn in the last frame.</summary>
    public int LastTriangles { get; private set; }

    /// <summary>Triangles of shown shapes left out in the last frame: off the picture, or hidden behind stones.</summary>
    public int LastCulled { get; private set; }

    /// <summary>
    /// Draws with the scene shader bound, from a camera with this row-vector view-projection into a target of
    /// these pixels (zero when unknown: nothing is left out); returns the draw calls made.
    /// </summary>
    public unsafe int Draw(in DrawView view, SceneShader shader, in Matrix4x4 viewProjection, int targetWidth, int targetHeight, bool multisampled)
    {
        foreach (var gone in batch.Removed)
        {
            Unload(gone);
        }

        batch.Removed.Clear();
        // Indexed loops: a foreach over the read-only list would allocate an enumerator every frame.
        var chunks = batch.Chunks;
        for (int i = 0; i < chunks.Count; i++)
        {
            var chunk = chunks[i];
            if (chunk.MeshChanged)
            {
                Unload(chunk);
                chunk.Gpu = chunk.Mesh is { VertexCount: > 0 } data ? GpuMeshes.Upload(data, chunk.Colours) : null;
                chunk.MeshChanged = false;
                Uploads++;
            }
        }

        // Uploading sets resting attribute values of its own; the merged geometry's go on after it.
        shader.SetRestingInstance();
        // Near chunks first, so the depth test spares the shading of what they hide.
        order.Clear();
        for (int i = 0; i < chunks.Count; i++)
        {
            var chunk = chunks[i];
            var centre = (chunk.Min + chunk.Max) / 2;
            order.Add((Vector3.DistanceSquared(centre, view.Position), chunk));
        }

        order.Sort(static (a, b) => a.Distance.CompareTo(b.Distance));
        LastTriangles = 0;
        LastCulled = 0;
        if (CullHidden && targetWidth > 0 && targetHeight > 0)
        {
            return DrawSeen(view, viewProjection, targetWidth, targetHeight, multisampled);
        }

        int calls = 0;
        foreach (var (_, chunk) in order)
        {
            if (!InView(chunk, view, out var mesh))
            {
                continue;
            }

            Rlgl.EnableVertexArray(mesh.VaoId);
            foreach (var (first, count) in chunk.Ranges)
            {
                Rlgl.DrawVertexArrayElements(first, count, null);
                LastTriangles += count / 3;
                calls++;
            }

            Rlgl.DisableVertexArray();
        }

        return calls;
    }

    private static bool InView(StaticBatch.Chunk chunk, in DrawView view, out Mesh mesh)
    {
        mesh = default;
        if (chunk.Gpu is not Mesh gpu || chunk.Ranges.Count == 0
            || (view.Frustum is { } frustum && !frustum.Intersects(chunk.Min, chunk.Max)))
        {
            return false;
        }

        mesh = gpu;
        return true;
    }

    /// <summary>
    /// The shown shapes that can show: the stones drawn in place, nearest chunk first, go into the mask, then
    /// each chunk's shapes that the mask hides are left out. All chunks' kept triangles go up in one index
    /// buffer; each chunk draws its part of it in one call.
    /// </summary>
    private unsafe int DrawSeen(in DrawView view, in Matrix4x4 viewProjection, int targetWidth, int targetHeight, bool multisampled)
    {
        mask.Reset(viewProjection, targetWidth, targetHeight, multisampled);
        foreach (var (_, chunk) in order)
        {
            if (!InView(chunk, view, out _))
            {
                continue;
            }

            foreach (var slot in chunk.Slots)
            {
                if (slot.Shown && slot.SolidBox)
                {
                    // Only its top: a maze seen from above shows little of a stone's foot, and a deep foot
                    // would make the depths of its tiles (its farthest) reach past what lies behind it.
                    var min = slot.Min;
                    min.Y = MathF.Max(min.Y, slot.Max.Y - OccluderDepth);
                    mask.AddBox(min, slot.Max);
                }
            }
        }

        shown.Clear();
        int total = 0;
        foreach (var (_, chunk) in order)
        {
            if (!InView(chunk, view, out _))
            {
                continue;
            }

            int start = total;
            foreach (var slot in chunk.Slots)
            {
                if (slot.Shown && slot.IndexCount > 0)
                {
                    // A stone off the picture or wholly behind nearer ones goes out with all its triangles.
                    if (mask.HidesBox(slot.Min, slot.Max))
                    {
                        LastCulled += slot.IndexCount / 3;
                        continue;
                    }

                    Keep(chunk, slot.FirstIndex, slot.IndexCount, ref total);
                }
            }

            // Faces a box hid show while that box is not drawn in place (faded, recoloured or switched off).
            foreach (var spare in chunk.Spares)
            {
                if (!spare.Cover.Shown && spare.Owner.Shown)
                {
                    Keep(chunk, spare.First, spare.Count, ref total);
                }
            }

            if (total > start)
            {
                shown.Add((chunk, start, total - start));
            }
        }

        LastTriangles = total / 3;
        int calls = 0;
        foreach (var (chunk, first, count) in shown)
        {
            var mesh = (Mesh)chunk.Gpu!;
            Rlgl.EnableVertexArray(mesh.VaoId);
            if (calls == 0)
            {
                shownIndices.Upload(joined.AsSpan(0, total));
            }
            else
            {
                shownIndices.Bind();
            }

            Rlgl.DrawVertexArrayElements(first, count, null);
            Rlgl.EnableVertexBufferElement(mesh.VboId[JoinedIndexRanges.IndexBufferSlot]);
            Rlgl.DisableVertexArray();
            calls++;
        }

        return calls;
    }

    /// <summary>Adds indices [first, first + count) of the chunk to the frame's indices.</summary>
    private void Keep(StaticBatch.Chunk chunk, int first, int count, ref int total)
    {
        if (joined.Length < total + count)
        {
            Array.Resize(ref joined, Math.Max(total + count, 2 * joined.Length));
        }

        Array.Copy(chunk.Triangles, first, joined, total, count);
        total += count;
    }

    /// <summary>Chunk meshes uploaded so far (a stage uploads each once unless its shapes change).</summary>
    public int Uploads { get; private set; }

    public void Dispose()
    {
        shownIndices.Dispose();
        foreach (var chunk in batch.Chunks)
        {
            Unload(chunk);
        }

        foreach (var chunk in batch.Removed)
        {
            Unload(chunk);
        }
    }

    private static void Unload(StaticBatch.Chunk chunk)
    {
        if (chunk.Gpu is Mesh mesh)
        {
            Rl.UnloadMesh(mesh);
        }

        chunk.Gpu = null;
    }
}
