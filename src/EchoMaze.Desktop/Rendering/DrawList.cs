using System.Numerics;
using EchoMaze.Engine;

namespace EchoMaze.Desktop;

/// <summary>
/// What one frame draws, read from the engine: every enabled mesh renderer on an active object that the
/// camera can see and that the merged stage geometry does not already hold, and every live particle.
/// Solid shapes are grouped by mesh, one instanced run each. See-through ones go from far to near so they
/// blend over what is behind them; small glowing ones (sparks, bullet glows) lying between two larger
/// see-through shapes are grouped by mesh too, since their order among themselves cannot be told apart.
/// </summary>
public sealed class DrawList
{
    /// <summary>See-through shapes at least this large (bounding radius in metres) keep their exact place in the order.</summary>
    public const float OrderedRadius = 0.75f;

    private readonly List<DrawItem> opaque = [];
    private readonly List<DrawItem> transparent = [];
    private readonly List<float> transparentRadius = [];
    private readonly List<(float Distance, int Index)> keys = [];
    private readonly Dictionary<MeshKey, int> kindOf = [];
    private readonly List<MeshKey> kinds = [];
    private readonly List<int> kindCounts = [];
    private readonly List<int> kindStarts = [];
    private readonly List<int> itemKinds = [];
    private DrawItem[] items = new DrawItem[256];
    private readonly List<DrawRun> runs = [];

    /// <summary>Every item of the frame in draw order: the solid runs first, then the see-through ones.</summary>
    public ReadOnlySpan<DrawItem> Items => items.AsSpan(0, ItemCount);

    public int ItemCount { get; private set; }

    /// <summary>Runs over <see cref="Items"/>; the first <see cref="OpaqueRunCount"/> are solid.</summary>
    public IReadOnlyList<DrawRun> Runs => runs;

    public int OpaqueRunCount { get; private set; }

    /// <summary>Solid items in draw order.</summary>
    public IEnumerable<DrawItem> Opaque => RunItems(0, OpaqueRunCount);

    /// <summary>See-through items in draw order (far to near, small glows grouped).</summary>
    public IEnumerable<DrawItem> Transparent => RunItems(OpaqueRunCount, runs.Count);

    /// <summary>
    /// The matrix a renderer is drawn with: the one place that decides where a shape stands in the
    /// picture. Shapes on moving bodies are drawn between the bodies' last two poses (<see cref="PoseHistory"/>).
    /// </summary>
    public static Matrix4x4 WorldOf(MeshRenderer renderer) =>
        PoseHistory.Of(renderer.GameObject.Engine).DrawMatrix(renderer.Transform, renderer.WorldMatrix);

    public void Gather(GameEngine engine, in DrawView view, StaticBatch? batch = null)
    {
        opaque.Clear();
        transparent.Clear();
        transparentRadius.Clear();
        var components = engine.Components;
        for (int i = 0; i < components.Count; i++)
        {
            switch (components[i])
            {
                case MeshRenderer r:
                    AddRenderer(r, view, batch);
                    break;
                case ParticleEmitter emitter:
                    AddParticles(emitter, view);
                    break;
            }
        }

        ItemCount = 0;
        runs.Clear();
        AppendGrouped(opaque, 0, opaque.Count);
        OpaqueRunCount = runs.Count;
        AppendTransparent();
    }

    /// <summary>Height of a capsule's caps in its unit box that makes them round once sized and scaled.</summary>
    public static float CapHeightOf(MeshRenderer renderer)
    {
        if (renderer.Shape != MeshShape.Capsule)
        {
            return 0.5f;
        }

        var size = Vector3.Abs(renderer.Size * renderer.Transform.LossyScale);
        float width = MathF.Min(size.X, size.Z);
        return size.Y <= 0 ? 0.5f : Math.Clamp(width / (2 * size.Y), 0.02f, 0.5f);
    }

    /// <summary>Radius of the ball round the unit box [−0.5, 0.5]³ once taken into the world by the matrix.</summary>
    public static float BoundingRadius(in Matrix4x4 world) =>
        0.5f * MathF.Sqrt(
            new Vector3(world.M11, world.M12, world.M13).LengthSquared()
            + new Vector3(world.M21, world.M22, world.M23).LengthSquared()
            + new Vector3(world.M31, world.M32, world.M33).LengthSquared());

    /// <summary>The lengths of the unit box's three edges once taken into the world: a shape's size along its axes.</summary>
    public static Vector3 Edges(in Matrix4x4 world) => new(
        new Vector3(world.M11, world.M12, world.M13).Length(),
        new Vector3(world.M21, world.M22, world.M23).Length(),
        new Vector3(world.M31, world.M32, world.M33).Length());

    private void AddRenderer(MeshRenderer r, in DrawView view, StaticBatch? batch)
    {
        if (!r.IsAlive || !r.Enabled || r.Size.X == 0 || r.Size.Y == 0 || r.Size.Z == 0 || !r.GameObject.ActiveInHierarchy)
        {
            return;
        }

        if (r.Static && batch is not null && batch.Claim(r))
        {
            return;
        }

        var world = WorldOf(r);
        float radius = BoundingRadius(world);
        var position = world.Translation;
        if (!view.Sees(position, radius))
        {
            return;
        }

        float distance = Vector3.Distance(position, view.Position);
        var edges = Edges(world);
        float pixels = MathF.Max(edges.X, MathF.Max(edges.Y, edges.Z)) * view.FocalPixels / MathF.Max(distance, 0.01f);
        var key = MeshKey.Of(r.Shape, MeshKey.DetailFor(pixels), CapHeightOf(r), edges) with { Mirrored = world.GetDeterminant() < 0 };
        var item = new DrawItem(key, world, r.Color, Math.Clamp(r.Emission, 0, 1), distance);
        if (r.Transparent)
        {
            transparent.Add(item);
            transparentRadius.Add(radius);
        }
        else
        {
            opaque.Add(item);
        }
    }

    private void AddParticles(ParticleEmitter emitter, in DrawView view)
    {
        if (!emitter.IsAlive || !emitter.Enabled || emitter.ParticleCount == 0 || !emitter.GameObject.ActiveInHierarchy)
        {
            return;
        }

        // Particles glow and fade: camera-facing round sparks with the see-through shapes.
        var facing = Matrix4x4.CreateFromQuaternion(view.Rotation);
        foreach (ref readonly var p in emitter.Particles)
        {
            if (p.Size <= 0 || p.Color.A <= 0.01f || !view.Sees(p.Position, p.Size / 2))
            {
                continue;
            }

            var world = Matrix4x4.CreateScale(p.Size) * facing * Matrix4x4.CreateTranslation(p.Position);
            transparent.Add(new DrawItem(MeshKey.SparkQuad, world, p.Color, 1f, Vector3.Distance(p.Position, view.Position)));
            transparentRadius.Add(p.Size / 2);
        }
    }

    private void AppendTransparent()
    {
        // Far first; equal distances keep creation order, so overlapping glass does not flicker.
        keys.Clear();
        for (int i = 0; i < transparent.Count; i++)
        {
            keys.Add((transparent[i].Distance, i));
        }

        keys.Sort(static (a, b) => a.Distance != b.Distance ? b.Distance.CompareTo(a.Distance) : a.Index.CompareTo(b.Index));
        // Reorder in place through the spare list: sorted items go to the opaque list's tail as scratch.
        int scratch = opaque.Count;
        foreach (var (_, index) in keys)
        {
            opaque.Add(transparent[index]);
        }

        int start = scratch;
        for (int i = 0; i < keys.Count; i++)
        {
            if (transparentRadius[keys[i].Index] >= OrderedRadius && !opaque[scratch + i].Key.Spark)
            {
                AppendGrouped(opaque, start, scratch + i);
                AppendGrouped(opaque, scratch + i, scratch + i + 1);
                start = scratch + i + 1;
            }
        }

        AppendGrouped(opaque, start, opaque.Count);
    }

    /// <summary>Appends source[from..to) grouped by mesh (kinds in order of first appearance, items in order).</summary>
    private void AppendGrouped(List<DrawItem> source, int from, int to)
    {
        if (to <= from)
        {
            return;
        }

        kindOf.Clear();
        kinds.Clear();
        kindCounts.Clear();
        itemKinds.Clear();
        for (int i = from; i < to; i++)
        {
            var key = source[i].Key;
            if (!kindOf.TryGetValue(key, out int kind))
            {
                kind = kinds.Count;
                kindOf[key] = kind;
                kinds.Add(key);
                kindCounts.Add(0);
            }

            kindCounts[kind]++;
            itemKinds.Add(kind);
        }

        EnsureCapacity(ItemCount + (to - from));
        kindStarts.Clear();
        int next = ItemCount;
        for (int k = 0; k < kinds.Count; k++)
        {
            kindStarts.Add(next);
            runs.Add(new DrawRun(kinds[k], next, kindCounts[k]));
            next += kindCounts[k];
        }

        for (int i = from; i < to; i++)
        {
            int kind = itemKinds[i - from];
            items[kindStarts[kind]++] = source[i];
        }

        ItemCount = next;
    }

    private void EnsureCapacity(int count)
    {
        if (items.Length < count)
        {
            Array.Resize(ref items, Math.Max(count, items.Length * 2));
        }
    }

    private IEnumerable<DrawItem> RunItems(int firstRun, int endRun)
    {
        for (int r = firstRun; r < endRun; r++)
        {
            for (int i = runs[r].Start; i < runs[r].Start + runs[r].Count; i++)
            {
                yield return items[i];
            }
        }
    }
}
