using System.Numerics;
using EchoMaze.Engine;

namespace EchoMaze.Desktop;

/// <summary>
/// The stage's static shapes merged into a few meshes, one per square chunk of the maze, with each
/// vertex carrying its shape's colour and glow, so a chunk draws in one call whatever its materials.
/// A shape is baked the first frame it is seen; a chunk is rebuilt when shapes join it, leave it for
/// good or move. A baked shape that is switched off, hidden or no longer looks as baked (a wall faded
/// to see-through, a recoloured stone) is cut out of its chunk's index ranges and drawn on its own
/// until it matches again. CPU side only: <see cref="StaticBatchRenderer"/> uploads and draws it.
/// </summary>
public sealed class StaticBatch
{
    /// <summary>Side of a chunk in metres: 12 × 12 stones.</summary>
    public const float ChunkSize = 24f;

    /// <summary>Vertices a chunk's mesh may hold (16-bit indices).</summary>
    public const int MaxChunkVertices = ushort.MaxValue;

    private readonly Dictionary<MeshRenderer, Slot> slots = [];
    private readonly Dictionary<(int X, int Z), Chunk> chunkAt = [];
    private readonly List<Chunk> chunks = [];
    private readonly List<MeshRenderer> pending = [];
    private readonly HashSet<MeshRenderer> unbatchable = [];
    private readonly Dictionary<MeshKey, MeshData> unitMeshes = [];
    private readonly Dictionary<MeshRenderer, int> lastSeen = [];
    private int frame;

    public IReadOnlyList<Chunk> Chunks => chunks;

    /// <summary>Chunk meshes built so far: once per chunk for a stage, plus one whenever a chunk's shapes change.</summary>
    public int Builds { get; private set; }

    /// <summary>Shapes currently baked into some chunk.</summary>
    public int BakedCount => slots.Count;

    /// <summary>Starts a frame's gathering: every baked shape counts as unseen until claimed.</summary>
    public void BeginFrame()
    {
        frame++;
        pending.Clear();
    }

    /// <summary>
    /// True when the batch draws this shown static shape as it is now; false when the caller must draw
    /// it itself (not baked yet, or changed since it was).
    /// </summary>
    public bool Claim(MeshRenderer renderer)
    {
        if (slots.TryGetValue(renderer, out var slot))
        {
            if (slot.GeometryVersion != renderer.GeometryVersion)
            {
                slot.Moved = true;
                return false;
            }

            if (slot.Color == renderer.Color && slot.Emission == EmissionOf(renderer))
            {
                slot.SeenFrame = frame;
                return true;
            }

            return false;
        }

        if (!renderer.Transparent && !unbatchable.Contains(renderer))
        {
            pending.Add(renderer);
        }

        return false;
    }

    /// <summary>Ends a frame: bakes new shapes, drops gone ones, and works out which index ranges each chunk draws.</summary>
    public void EndFrame()
    {
        foreach (var chunk in chunks)
        {
            foreach (var slot in chunk.Slots)
            {
                if (!slot.Renderer.IsAlive || slot.Moved)
                {
                    chunk.NeedsBuild = true;
                }
            }
        }

        foreach (var renderer in pending)
        {
            var centre = DrawList.WorldOf(renderer).Translation;
            var at = ((int)MathF.Floor(centre.X / ChunkSize), (int)MathF.Floor(centre.Z / ChunkSize));
            if (!chunkAt.TryGetValue(at, out var chunk))
            {
                chunk = new Chunk();
                chunkAt[at] = chunk;
                chunks.Add(chunk);
            }

            chunk.Joining.Add(renderer);
            chunk.NeedsBuild = true;
        }

        for (int i = chunks.Count - 1; i >= 0; i--)
        {
            var chunk = chunks[i];
            if (chunk.NeedsBuild)
            {
                Build(chunk);
            }

            if (chunk.Slots.Count == 0)
            {
                chunk.Mesh = null;
                chunk.MeshChanged = true;
                chunks.RemoveAt(i);
                foreach (var (key, value) in chunkAt)
                {
                    if (value == chunk)
                    {
                        chunkAt.Remove(key);
                        break;
                    }
                }

                Removed.Add(chunk);
                continue;
            }

            UpdateRanges(chunk);
        }
    }

    /// <summary>Chunks emptied since the caller last cleared this list (their GPU meshes can go).</summary>
    public List<Chunk> Removed { get; } = [];

    private static float EmissionOf(MeshRenderer r) => Math.Clamp(r.Emission, 0, 1);

    private void Build(Chunk chunk)
    {
        // A rebaked shape stays shown only if the batch drew it this frame; a new one was drawn on its own.
        lastSeen.Clear();
        foreach (var slot in chunk.Slots)
        {
            slots.Remove(slot.Renderer);
            if (slot.Renderer.IsAlive)
            {
                chunk.Joining.Add(slot.Renderer);
                lastSeen[slot.Renderer] = slot.Moved ? frame - 1 : slot.SeenFrame;
            }
        }

        chunk.Slots.Clear();
        var mesh = new MeshData();
        var colours = new List<Raylib_cs.Color>();
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var renderer in chunk.Joining)
        {
            // A see-through shape (a wall faded for the camera) is drawn on its own; it joins again once solid.
            if (!renderer.IsAlive || renderer.Transparent)
            {
                continue;
            }

            var unit = UnitMesh(renderer);
            if (mesh.VertexCount + unit.VertexCount > MaxChunkVertices)
            {
                unbatchable.Add(renderer);
                continue;
            }

            var world = DrawList.WorldOf(renderer);
            var slot = new Slot(renderer, mesh.Indices.Count, unit.Indices.Count, renderer.Color, EmissionOf(renderer), renderer.GeometryVersion)
            {
                SeenFrame = lastSeen.TryGetValue(renderer, out int seen) ? seen : frame - 1,
            };
            Append(mesh, colours, unit, world, slot, ref min, ref max);
            chunk.Slots.Add(slot);
            slots[renderer] = slot;
        }

        chunk.Joining.Clear();
        Builds++;
        chunk.Mesh = mesh;
        chunk.Colours = colours;
        chunk.Min = min;
        chunk.Max = max;
        chunk.MeshChanged = true;
        chunk.NeedsBuild = false;
        chunk.RangesFor = -1;
    }

    private MeshData UnitMesh(MeshRenderer renderer)
    {
        // Baked shapes sit close to the camera as often as far from it: cut curved ones medium fine.
        var key = MeshKey.Of(renderer.Shape, MeshDetail.Medium, DrawList.CapHeightOf(renderer));
        if (!unitMeshes.TryGetValue(key, out var mesh))
        {
            mesh = key.Build();
            unitMeshes[key] = mesh;
        }

        return mesh;
    }

    private static void Append(MeshData mesh, List<Raylib_cs.Color> colours, MeshData unit, in Matrix4x4 world, Slot slot, ref Vector3 min, ref Vector3 max)
    {
        Matrix4x4.Invert(world, out var inverse);
        var normalMatrix = Matrix4x4.Transpose(inverse);
        var c = slot.Color;
        var colour = new Raylib_cs.Color(ToByte(c.R), ToByte(c.G), ToByte(c.B), ToByte(1 - slot.Emission));
        int first = mesh.VertexCount;
        for (int v = 0; v < unit.VertexCount; v++)
        {
            var p = Vector3.Transform(unit.Positions[v], world);
            var n = Vector3.TransformNormal(unit.Normals[v], normalMatrix);
            mesh.AddVertex(p, n.LengthSquared() > 1e-12f ? n : Vector3.UnitY);
            colours.Add(colour);
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
        }

        for (int i = 0; i < unit.Indices.Count; i += 3)
        {
            mesh.AddTriangle((ushort)(first + unit.Indices[i]), (ushort)(first + unit.Indices[i + 1]), (ushort)(first + unit.Indices[i + 2]));
        }
    }

    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);

    private void UpdateRanges(Chunk chunk)
    {
        bool changed = chunk.RangesFor < 0;
        foreach (var slot in chunk.Slots)
        {
            bool shown = slot.SeenFrame == frame;
            changed |= shown != slot.Shown;
            slot.Shown = shown;
        }

        if (!changed)
        {
            return;
        }

        chunk.RangesFor = frame;
        chunk.Ranges.Clear();
        int start = -1, end = -1;
        foreach (var slot in chunk.Slots)
        {
            if (!slot.Shown)
            {
                continue;
            }

            if (slot.FirstIndex == end)
            {
                end += slot.IndexCount;
                continue;
            }

            if (start >= 0)
            {
                chunk.Ranges.Add((start, end - start));
            }

            start = slot.FirstIndex;
            end = start + slot.IndexCount;
        }

        if (start >= 0)
        {
            chunk.Ranges.Add((start, end - start));
        }
    }

    /// <summary>One baked shape: where its triangles lie in its chunk and what it looked like when baked.</summary>
    public sealed class Slot(MeshRenderer renderer, int firstIndex, int indexCount, Color color, float emission, long geometryVersion)
    {
        public MeshRenderer Renderer { get; } = renderer;

        public int FirstIndex { get; } = firstIndex;

        public int IndexCount { get; } = indexCount;

        public Color Color { get; } = color;

        public float Emission { get; } = emission;

        public long GeometryVersion { get; } = geometryVersion;

        internal int SeenFrame { get; set; }

        internal bool Shown { get; set; } = true;

        internal bool Moved { get; set; }
    }

    /// <summary>A square of the maze: its merged mesh, its bounds, and the index ranges to draw this frame.</summary>
    public sealed class Chunk
    {
        public List<Slot> Slots { get; } = [];

        /// <summary>Index ranges (first index, count) of the shown shapes, neighbours merged.</summary>
        public List<(int First, int Count)> Ranges { get; } = [];

        public MeshData? Mesh { get; internal set; }

        public List<Raylib_cs.Color> Colours { get; internal set; } = [];

        public Vector3 Min { get; internal set; }

        public Vector3 Max { get; internal set; }

        /// <summary>Set when <see cref="Mesh"/> was rebuilt and must be uploaded again; the uploader clears it.</summary>
        public bool MeshChanged { get; set; }

        /// <summary>The uploader's handle for the uploaded mesh.</summary>
        public object? Gpu { get; set; }

        internal List<MeshRenderer> Joining { get; } = [];

        internal bool NeedsBuild { get; set; }

        internal int RangesFor { get; set; } = -1;
    }
}
