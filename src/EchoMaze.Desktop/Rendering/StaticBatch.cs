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
    private readonly HiddenFaces hidden;
    private readonly FaceClipper clipper;
    private readonly List<(Slot Slot, MeshData Unit, int FirstVertex, int Box, Vector3 Min, Vector3 Max)> baking = [];
    private readonly List<(int Box, int Owner, ushort A, ushort B, ushort C)> spare = [];
    private readonly List<int> covers = [];
    private readonly List<Slot> boxSlots = [];
    private readonly List<(float Top, int Index)> order = [];
    private readonly List<(Slot Slot, MeshData Unit, int FirstVertex, int Box, Vector3 Min, Vector3 Max)> sorted = [];
    private int frame;

    public StaticBatch()
    {
        hidden = new HiddenFaces();
        clipper = new FaceClipper(hidden);
    }

    public IReadOnlyList<Chunk> Chunks => chunks;

    /// <summary>
    /// Whether faces that neighbours hide in part are cut down to what can show (the default); off, they are
    /// drawn whole, as a check that the cut picture is the same. Takes effect at a chunk's next build.
    /// </summary>
    public bool ClipPartlyHidden { get; set; } = true;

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
        // The shape carries its slot, which spares a lookup a stone a frame; a shape another batch baked
        // last (two renderers drawing one scene) is looked up.
        if ((renderer.RendererState is Slot { Baked: true } mine && mine.Batch == this ? mine : slots.GetValueOrDefault(renderer)) is { } slot)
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
            slot.Baked = false;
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
        baking.Clear();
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
            var slot = new Slot(renderer, renderer.Color, EmissionOf(renderer), renderer.GeometryVersion)
            {
                SeenFrame = lastSeen.TryGetValue(renderer, out int seen) ? seen : frame - 1,
                Batch = this,
            };
            renderer.RendererState = slot;
            var (first, slotMin, slotMax) = AppendVertices(mesh, colours, unit, world, slot);
            min = Vector3.Min(min, slotMin);
            max = Vector3.Max(max, slotMax);
            bool solidBox = renderer.Shape == MeshShape.Box && IsAxisAligned(world) && FaceClipper.IsPlainBox(unit);
            baking.Add((slot, unit, first, solidBox ? 0 : -1, slotMin, slotMax));
            chunk.Slots.Add(slot);
            slots[renderer] = slot;
        }

        hidden.Reset(min, max);
        clipper.Reset(mesh.Positions, baking.Count);
        boxSlots.Clear();
        for (int s = 0; s < baking.Count; s++)
        {
            if (baking[s].Box == 0)
            {
                baking[s] = baking[s] with { Box = hidden.AddBox(baking[s].Min, baking[s].Max) };
                clipper.SetBoxCorners(baking[s].Box, baking[s].FirstVertex);
                boxSlots.Add(baking[s].Slot);
            }
        }

        DrawHighestFirst(chunk);
        AppendTriangles(chunk, mesh, colours);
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

    private static (int First, Vector3 Min, Vector3 Max) AppendVertices(MeshData mesh, List<Raylib_cs.Color> colours, MeshData unit, in Matrix4x4 world, Slot slot)
    {
        Matrix4x4.Invert(world, out var inverse);
        var normalMatrix = Matrix4x4.Transpose(inverse);
        var c = slot.Color;
        var colour = new Raylib_cs.Color(ToByte(c.R), ToByte(c.G), ToByte(c.B), ToByte(1 - slot.Emission));
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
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

        return (first, min, max);
    }

    /// <summary>
    /// Orders the chunk's shapes by their tops, highest first. Seen from above, as the maze is, a higher
    /// shape hides lower ones (a floor tile the top of its column, a wall the floor behind it); drawn first,
    /// it lets the depth test skip the shading of what it hides. Equal tops keep their order.
    /// </summary>
    private void DrawHighestFirst(Chunk chunk)
    {
        order.Clear();
        for (int s = 0; s < baking.Count; s++)
        {
            order.Add((baking[s].Max.Y, s));
        }

        order.Sort(static (x, y) => x.Top != y.Top ? y.Top.CompareTo(x.Top) : x.Index.CompareTo(y.Index));
        sorted.Clear();
        chunk.Slots.Clear();
        foreach (var (_, s) in order)
        {
            sorted.Add(baking[s]);
            chunk.Slots.Add(baking[s].Slot);
        }

        baking.Clear();
        baking.AddRange(sorted);
    }

    /// <summary>
    /// Each shape's triangles that can show, shape after shape (a solid box's faces cut down to what its
    /// neighbours leave in sight); then those that solid boxes of the chunk hide, once per box that hides
    /// them, grouped by that box, for the frames it is not drawn in place.
    /// </summary>
    private void AppendTriangles(Chunk chunk, MeshData mesh, List<Raylib_cs.Color> colours)
    {
        spare.Clear();
        var positions = mesh.Positions;
        if (ClipPartlyHidden)
        {
            for (int s = 0; s < baking.Count; s++)
            {
                if (baking[s].Box >= 0)
                {
                    clipper.PlanBox(s, baking[s].Box);
                }
            }
        }

        for (int s = 0; s < baking.Count; s++)
        {
            var (slot, unit, first, box, _, _) = baking[s];
            slot.FirstIndex = mesh.Indices.Count;
            if (ClipPartlyHidden && box >= 0)
            {
                clipper.EmitBox(s, mesh, colours, spare);
                slot.IndexCount = mesh.Indices.Count - slot.FirstIndex;
                continue;
            }

            for (int i = 0; i < unit.Indices.Count; i += 3)
            {
                ushort a = (ushort)(first + unit.Indices[i]), b = (ushort)(first + unit.Indices[i + 1]), c = (ushort)(first + unit.Indices[i + 2]);
                if (hidden.FindCovers(positions[a], positions[b], positions[c], covers))
                {
                    foreach (int cover in covers)
                    {
                        spare.Add((cover, s, a, b, c));
                    }

                    continue;
                }

                mesh.AddTriangle(a, b, c);
            }

            slot.IndexCount = mesh.Indices.Count - slot.FirstIndex;
        }

        // Box numbers follow the shapes' order, so sorting by box then shape keeps each pair together.
        spare.Sort(static (x, y) => x.Box != y.Box ? x.Box.CompareTo(y.Box) : x.Owner.CompareTo(y.Owner));
        chunk.Spares.Clear();
        for (int i = 0; i < spare.Count; i++)
        {
            var (box, owner, a, b, c) = spare[i];
            if (i == 0 || spare[i - 1].Box != box || spare[i - 1].Owner != owner)
            {
                chunk.Spares.Add(new Spare(boxSlots[box], baking[owner].Slot, mesh.Indices.Count, 0));
            }

            mesh.AddTriangle(a, b, c);
            var last = chunk.Spares[^1];
            chunk.Spares[^1] = last with { Count = last.Count + 3 };
        }
    }

    /// <summary>True when the matrix takes the unit box to a box with its edges along the world axes.</summary>
    private static bool IsAxisAligned(in Matrix4x4 m)
    {
        return Single(m.M11, m.M12, m.M13) && Single(m.M21, m.M22, m.M23) && Single(m.M31, m.M32, m.M33);

        static bool Single(float x, float y, float z)
        {
            float limit = 1e-5f * MathF.Max(MathF.Abs(x), MathF.Max(MathF.Abs(y), MathF.Abs(z)));
            int count = (MathF.Abs(x) > limit ? 1 : 0) + (MathF.Abs(y) > limit ? 1 : 0) + (MathF.Abs(z) > limit ? 1 : 0);
            return count == 1;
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
            if (slot.Shown)
            {
                Extend(chunk.Ranges, ref start, ref end, slot.FirstIndex, slot.IndexCount);
            }
        }

        // Faces a box hid show while that box is not drawn in place (faded, recoloured or switched off).
        foreach (var spare in chunk.Spares)
        {
            if (!spare.Cover.Shown && spare.Owner.Shown)
            {
                Extend(chunk.Ranges, ref start, ref end, spare.First, spare.Count);
            }
        }

        if (start >= 0 && end > start)
        {
            chunk.Ranges.Add((start, end - start));
        }
    }

    /// <summary>Adds indices [first, first + count) to the ranges, joined to the open range when they follow it.</summary>
    private static void Extend(List<(int First, int Count)> ranges, ref int start, ref int end, int first, int count)
    {
        if (count == 0)
        {
            return;
        }

        if (first == end)
        {
            end += count;
            return;
        }

        if (start >= 0 && end > start)
        {
            ranges.Add((start, end - start));
        }

        start = first;
        end = first + count;
    }

    /// <summary>One baked shape: where its triangles lie in its chunk and what it looked like when baked.</summary>
    public sealed class Slot(MeshRenderer renderer, Color color, float emission, long geometryVersion)
    {
        public MeshRenderer Renderer { get; } = renderer;

        /// <summary>Where the shape's triangles that can show begin in the chunk's indices.</summary>
        public int FirstIndex { get; internal set; }

        /// <summary>Indices of the shape's triangles that can show (those other shapes hide are spares).</summary>
        public int IndexCount { get; internal set; }

        public Color Color { get; } = color;

        public float Emission { get; } = emission;

        public long GeometryVersion { get; } = geometryVersion;

        internal int SeenFrame { get; set; }

        internal bool Shown { get; set; } = true;

        internal bool Moved { get; set; }

        /// <summary>The batch that baked the shape, and whether the shape is still baked there in this slot.</summary>
        internal StaticBatch? Batch { get; init; }

        internal bool Baked { get; set; } = true;
    }

    /// <summary>Indices [First, First + Count) of the owner's triangles hidden by the cover while it is drawn in place.</summary>
    public readonly record struct Spare(Slot Cover, Slot Owner, int First, int Count);

    /// <summary>A square of the maze: its merged mesh, its bounds, and the index ranges to draw this frame.</summary>
    public sealed class Chunk
    {
        public List<Slot> Slots { get; } = [];

        /// <summary>Triangles of <see cref="Spare.Owner"/> that <see cref="Spare.Cover"/> hides, in the indices after every slot's.</summary>
        public List<Spare> Spares { get; } = [];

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
