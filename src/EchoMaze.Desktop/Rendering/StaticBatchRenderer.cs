using System.Numerics;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace EchoMaze.Desktop;

/// <summary>Uploads the chunks of a <see cref="StaticBatch"/> and draws the shown ranges of those the camera sees.</summary>
public sealed class StaticBatchRenderer : IDisposable
{
    private readonly StaticBatch batch;
    private readonly List<(float Distance, StaticBatch.Chunk Chunk)> order = [];

    public StaticBatchRenderer(StaticBatch batch) => this.batch = batch;

    /// <summary>Draws with the scene shader bound; returns the draw calls made.</summary>
    public unsafe int Draw(in DrawView view, SceneShader shader)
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
        int calls = 0;
        foreach (var (_, chunk) in order)
        {
            if (chunk.Gpu is not Mesh mesh || chunk.Ranges.Count == 0
                || (view.Frustum is { } frustum && !frustum.Intersects(chunk.Min, chunk.Max)))
            {
                continue;
            }

            Rlgl.EnableVertexArray(mesh.VaoId);
            foreach (var (first, count) in chunk.Ranges)
            {
                Rlgl.DrawVertexArrayElements(first, count, null);
                calls++;
            }

            Rlgl.DisableVertexArray();
        }

        return calls;
    }

    /// <summary>Chunk meshes uploaded so far (a stage uploads each once unless its shapes change).</summary>
    public int Uploads { get; private set; }

    public void Dispose()
    {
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
