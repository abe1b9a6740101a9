using System.Numerics;
using System.Runtime.InteropServices;
using EchoMaze.Engine;

namespace EchoMaze.Desktop;

/// <summary>
/// What one frame draws, read from the engine: every enabled mesh renderer on an active object that the
/// camera can see and that the merged stage geometry does not already hold, and every live particle.
/// Solid shapes are grouped by mesh, one instanced run each. See-through ones go from far to near so they
/// blend over what is behind them, but only where that order can be seen: small ones (sparks, bullet
/// glows, a companion's parts) are grouped by mesh, since their order among themselves cannot be told
/// apart, and they keep their place among the large see-through shapes (faded walls, shadows) only when
/// they cover one of them on screen. However the shapes lie, the see-through pass takes at most
/// <see cref="MaxSeeThroughRuns"/> runs (or one per mesh, if more meshes are see-through): past that, the
/// large shapes are taken in fewer, coarser layers.
/// </summary>
public sealed class DrawList
{
    /// <summary>See-through shapes at least this large (bounding radius in metres) keep their exact place in the order.</summary>
    public const float OrderedRadius = 0.75f;

    /// <summary>
    /// Balls whose light and shade show at most this much (the share their emission leaves to shading,
    /// times their alpha) look flat: camera-facing round discs draw them.
    /// </summary>
    public const float FlatShading = 0.1f;

    /// <summary>Most runs the see-through pass takes, unless it holds more meshes than this.</summary>
    public const int MaxSeeThroughRuns = 16;

    /// <summary>Solid boxes at least this large (bounding radius in metres) are kept as covers of the sky.</summary>
    public const float CoverRadius = 50f;

    private static readonly Matrix4x4 FlipX = Matrix4x4.CreateScale(-1, 1, 1);
    private static readonly Matrix4x4 FlipZ = Matrix4x4.CreateScale(1, 1, -1);

    private readonly List<DrawItem> opaque = [];
    private readonly List<DrawItem> transparent = [];
    private readonly List<float> transparentRadius = [];
    private readonly List<Vector3> transparentDisc = [];
    private readonly List<DrawItem> layered = [];
    private readonly List<(Vector3 Disc, int Layer, int Shadow)> largeDiscs = [];
    private readonly List<int> afterShadow = [];
    private readonly List<(int Shadow, int Index)> shadowCovers = [];
    private readonly List<int> layerOf = [];
    private readonly List<int> layerStarts = [];
    private readonly List<ulong> keys = [];
    private readonly Dictionary<MeshKey, int> kindOf = [];
    private readonly List<MeshKey> kinds = [];
    private readonly List<int> kindCounts = [];
    private readonly List<int> kindStarts = [];
    private readonly List<int> itemKinds = [];
    private DrawItem[] items = new DrawItem[256];
    private Matrix4x4 facing = Matrix4x4.Identity;
    private Vector3 camera;
    private readonly List<DrawRun> runs = [];
    private readonly List<Matrix4x4> covers = [];

    /// <summary>Every item of the frame in draw order: the solid runs first, then the see-through ones.</summary>
    public ReadOnlySpan<DrawItem> Items => items.AsSpan(0, ItemCount);

    public int ItemCount { get; private set; }

    /// <summary>Runs over <see cref="Items"/>; the first <see cref="OpaqueRunCount"/> are solid.</summary>
    public IReadOnlyList<DrawRun> Runs => runs;

    public int OpaqueRunCount { get; private set; }

    /// <summary>The world matrices of the frame's large solid boxes (the ground): what hides the sky.</summary>
    public ReadOnlySpan<Matrix4x4> SkyCovers => CollectionsMarshal.AsSpan(covers);

    /// <summary>Solid items in draw order.</summary>
    public IEnumerable<DrawItem> Opaque => RunItems(0, OpaqueRunCount);

    /// <summary>See-through items in draw order (far to near, small glows grouped).</summary>
    public IEnumerable<DrawItem> Transparent => RunItems(OpaqueRunCount, runs.Count);

    /// <summary>
    /// The matrix a renderer is drawn with: the one place that decides where a shape stands in the
    /// picture. Shapes on moving bodies are drawn between the bodies' last two poses (<see cref="PoseHistory"/>).
    /// </summary>
    public static Matrix4x4 WorldOf(MeshRenderer renderer) => WorldOf(renderer, PoseHistory.Of(renderer.GameObject.Engine));

    private static Matrix4x4 WorldOf(MeshRenderer renderer, PoseHistory poses) => poses.DrawMatrix(renderer.Transform, renderer.WorldMatrix);

    public void Gather(GameEngine engine, in DrawView view, StaticBatch? batch = null)
    {
        facing = Matrix4x4.CreateFromQuaternion(Quaternion.Normalize(view.Rotation));
        camera = view.Position;
        opaque.Clear();
        transparent.Clear();
        transparentRadius.Clear();
        transparentDisc.Clear();
        covers.Clear();
        var poses = PoseHistory.Of(engine);
        // The engine's lists by type: a walk over every component would read some ten thousand of them,
        // cold after the frame's simulation, for the few thousand that draw.
        foreach (var r in engine.ComponentsOf<MeshRenderer>())
        {
            AddRenderer(r, poses, view, batch);
        }

        foreach (var emitter in engine.ComponentsOf<ParticleEmitter>())
        {
            AddParticles(emitter, view);
        }

        ItemCount = 0;
        runs.Clear();
        OpaqueRunCount = 0;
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

    private void AddRenderer(MeshRenderer r, PoseHistory poses, in DrawView view, StaticBatch? batch)
    {
        if (!r.IsAlive || !r.Enabled || r.Size.X == 0 || r.Size.Y == 0 || r.Size.Z == 0 || !r.GameObject.ActiveInHierarchy)
        {
            return;
        }

        if (r.Static && batch is not null && batch.Claim(r))
        {
            return;
        }

        var world = WorldOf(r, poses);
        if (world.GetDeterminant() < 0)
        {
            // A mirror turns the triangles' winding. Every mesh is symmetric across one of its own planes,
            // so the same surface comes out of an unmirrored matrix: no run of its own, no other culling.
            world = (r.Shape == MeshShape.Wedge ? FlipZ : FlipX) * world;
        }

        float radius = BoundingRadius(world);
        var position = world.Translation;
        if (!view.Sees(position, radius))
        {
            return;
        }

        float distance = Vector3.Distance(position, view.Position);
        var edges = Edges(world);
        if (IsFlatBall(r, edges) && distance > 2 * edges.X)
        {
            AddTransparent(FlatDisc(r, edges.X / 2, position, distance), radius, view);
            return;
        }

        float pixels = DetailSize(r.Shape, edges) * view.FocalPixels / MathF.Max(distance, 0.01f);
        var detail = r.Shape == MeshShape.Sphere ? MeshKey.BallDetailFor(pixels) : MeshKey.DetailFor(pixels);
        // Capsules of every proportion share a mesh per detail; each brings the height of its caps.
        var item = r.Shape == MeshShape.Capsule
            ? new DrawItem(MeshKey.AnyCapsule(detail), world, r.Color, Math.Clamp(r.Emission, 0, 1), distance, CapHeightOf(r))
            : new DrawItem(MeshKey.Of(r.Shape, detail, CapHeightOf(r), edges), world, r.Color, Math.Clamp(r.Emission, 0, 1), distance);
        if (r.Transparent)
        {
            AddTransparent(item, radius, view);
        }
        else
        {
            opaque.Add(item);
            if (r.Shape == MeshShape.Box && radius >= CoverRadius)
            {
                covers.Add(world);
            }
        }
    }

    /// <summary>
    /// The size, in metres, that a curved shape's cut into segments follows on screen.
    /// A sphere is round every way. A capsule, cylinder, cone or disc is round only about its own y axis
    /// and is cut no finer along it for its length (a capsule's caps are as tall as it is wide), so its
    /// round width is what counts; but its light and shade run in bands along the whole length, which
    /// shows a coarse cut sooner than a ball does, so it is cut as finely as a ball twice as wide. A long
    /// thin leg then takes a fraction of the triangles its length asked for, a short thick body the same.
    /// </summary>
    public static float DetailSize(MeshShape shape, Vector3 edges)
    {
        float longest = MathF.Max(edges.X, MathF.Max(edges.Y, edges.Z));
        return shape == MeshShape.Sphere ? longest : MathF.Min(longest, 2 * MathF.Max(edges.X, edges.Z));
    }

    /// <summary>
    /// A ball that glows (a bullet's core and glow, a breath shot's haze) shows hardly any light and shade:
    /// on screen it is a round disc of its colour. A camera-facing spark draws it with two triangles
    /// instead of a sphere's dozens, with the see-through shapes, solid ones at full alpha.
    /// </summary>
    private static bool IsFlatBall(MeshRenderer r, Vector3 edges) =>
        r.Shape == MeshShape.Sphere && (1 - Math.Clamp(r.Emission, 0, 1)) * r.Color.A <= FlatShading
        && MathF.Abs(edges.X - edges.Y) <= 0.01f * edges.X && MathF.Abs(edges.X - edges.Z) <= 0.01f * edges.X;

    /// <summary>
    /// The spark a flat ball shows: as wide as its outline, its rim across the ball's centre and its middle
    /// at the near pole (<see cref="MeshKey.SparkDome"/>), so that walls and floors the ball pokes into hide
    /// it as they hid the ball; ordered by the near pole, so that it lies over whatever the ball holds (a
    /// bullet's core shows through its glow).
    /// </summary>
    private DrawItem FlatDisc(MeshRenderer r, float ballRadius, Vector3 centre, float distance)
    {
        float width = 2 * ballRadius * distance / MathF.Sqrt((distance * distance) - (ballRadius * ballRadius));
        var world = Matrix4x4.CreateScale(width, width, 2 * ballRadius) * facing * Matrix4x4.CreateTranslation(centre);
        return new DrawItem(MeshKey.SparkDome, world, r.Color, Math.Clamp(r.Emission, 0, 1), distance - ballRadius);
    }

    private void AddParticles(ParticleEmitter emitter, in DrawView view)
    {
        if (!emitter.IsAlive || !emitter.Enabled || emitter.ParticleCount == 0 || !emitter.GameObject.ActiveInHierarchy)
        {
            return;
        }

        // A trail out of the picture is passed over without reading its particles, cold after the frame's step.
        var (min, max) = emitter.Bounds;
        if (!view.Sees((min + max) / 2, Vector3.Distance(min, max) / 2))
        {
            return;
        }

        // Particles glow and fade: camera-facing round sparks with the see-through shapes.
        int count = emitter.ParticleCount;
        for (int i = 0; i < count; i++)
        {
            ref readonly var p = ref emitter.ParticleAt(i);
            ref readonly var look = ref emitter.LookAt(i);
            float age = emitter.AgeOf(p);
            float size = look.SizeOf(p, age);
            var color = look.ColorOf(p, age);
            var position = emitter.PositionOf(p, age);
            if (size <= 0 || color.A <= 0.01f || !view.Sees(position, size / 2))
            {
                continue;
            }

            var world = Matrix4x4.CreateScale(size) * facing * Matrix4x4.CreateTranslation(position);
            AddTransparent(new DrawItem(MeshKey.SparkTriangle, world, color, 1f, Vector3.Distance(position, view.Position)), size / 2, view);
        }
    }

    private void AddTransparent(in DrawItem item, float radius, in DrawView view)
    {
        transparent.Add(item);
        transparentRadius.Add(radius);
        transparentDisc.Add(view.ScreenDisc(item.Position, radius));
    }

    private void AppendTransparent()
    {
        // Far first; equal distances keep the order gathered (shapes, then particles, each in creation
        // order), the same in every frame, so overlapping glass does not flicker.
        keys.Clear();
        for (int i = 0; i < transparent.Count; i++)
        {
            keys.Add(FarFirst(transparent[i].Distance, i));
        }

        keys.Sort(AscendingOrder<ulong>.Comparison);

        // Layer 0 lies behind the farthest large shape; each large shape (and each shadow) opens the next
        // layer, which also holds the small ones in front of it that cover a large shape on screen. Small
        // ones that cover none can go anywhere: they join the farthest layer, drawn before any large one.
        // A shadow lies on the ground under what flies over it, yet its centre may be nearer than a shot
        // over its far half: what covers a shadow is drawn after it, so the shadow never darkens it.
        largeDiscs.Clear();
        int layer = 0;
        for (int i = 0; i < keys.Count; i++)
        {
            int index = IndexAt(i);
            if (IsLarge(index))
            {
                largeDiscs.Add((transparentDisc[index], ++layer, IsShadow(index) ? i : -1));
            }
        }

        layerOf.Clear();
        afterShadow.Clear();
        shadowCovers.Clear();
        layer = 0;
        for (int i = 0; i < keys.Count; i++)
        {
            int index = IndexAt(i);
            if (IsLarge(index))
            {
                layerOf.Add(++layer);
                afterShadow.Add(-1);
                continue;
            }

            var (small, shadow) = LayerOfSmall(transparentDisc[index], layer);
            layerOf.Add(small);
            afterShadow.Add(shadow);
            if (shadow >= 0)
            {
                shadowCovers.Add((shadow, i));
            }
        }

        // By the shadow they follow, in order.
        shadowCovers.Sort(AscendingOrder<(int Shadow, int Index)>.Comparison);

        int layers = layer + 1;
        int firstItem = ItemCount, firstRun = runs.Count;
        for (int bands = layers; ; bands = (bands + 1) / 2)
        {
            AppendLayers(layers, bands);
            if (runs.Count - firstRun <= MaxSeeThroughRuns || bands == 1)
            {
                return;
            }

            // Too many runs: take the large shapes in fewer, coarser layers.
            ItemCount = firstItem;
            runs.RemoveRange(firstRun, runs.Count - firstRun);
        }
    }

    /// <summary>
    /// A key whose plain order is far to near, then the order gathered: the distance's bits, made to sort
    /// as the numbers do and turned round, above the item's index. A thousand sparks sort as plain numbers
    /// instead of through a comparison called some ten thousand times. As the comparison did, −0 ties
    /// with 0 and a distance that is not a number counts as the nearest.
    /// </summary>
    internal static ulong FarFirst(float distance, int index)
    {
        uint bits = BitConverter.SingleToUInt32Bits(distance == 0 ? 0 : distance);
        uint ascending = float.IsNaN(distance) ? 0 : (bits & 0x8000_0000) != 0 ? ~bits : bits | 0x8000_0000;
        return ((ulong)~ascending << 32) | (uint)index;
    }

    /// <summary>The index in the gathered see-through items of the one at this place in the far-to-near order.</summary>
    private int IndexAt(int place) => (int)(uint)keys[place];

    private bool IsLarge(int index) => (transparentRadius[index] >= OrderedRadius || IsShadow(index)) && !transparent[index].Key.Spark;

    /// <summary>See-through flat discs are the shadows under bodies.</summary>
    private bool IsShadow(int index) => transparent[index].Key is { Shape: MeshShape.Disc, Spark: false };

    /// <summary>
    /// The layer of a small see-through shape that lies in <paramref name="layer"/> by its distance, and
    /// the place in the order of the nearer shadow it covers that it must follow (−1: none).
    /// </summary>
    private (int Layer, int AfterShadow) LayerOfSmall(Vector3 disc, int layer)
    {
        bool covers = false;
        int shadowLayer = layer, shadowAt = -1;
        foreach (var (large, largeLayer, shadow) in largeDiscs)
        {
            float reach = disc.Z + large.Z;
            if (Vector2.DistanceSquared(new Vector2(disc.X, disc.Y), new Vector2(large.X, large.Y)) < reach * reach)
            {
                covers = true;
                if (shadow >= 0 && largeLayer > shadowLayer)
                {
                    (shadowLayer, shadowAt) = (largeLayer, shadow);
                }
            }
        }

        return covers ? (shadowLayer, shadowAt) : (0, -1);
    }

    /// <summary>Appends the sorted see-through items with their <paramref name="layers"/> layers taken in <paramref name="bands"/> bands, each grouped by mesh.</summary>
    private void AppendLayers(int layers, int bands)
    {
        // Counting sort by band, stable, so each band's items stay far to near.
        layerStarts.Clear();
        for (int b = 0; b <= bands; b++)
        {
            layerStarts.Add(0);
        }

        for (int i = 0; i < layerOf.Count; i++)
        {
            layerStarts[BandOf(layerOf[i], layers, bands) + 1]++;
        }

        for (int b = 1; b <= bands; b++)
        {
            layerStarts[b] += layerStarts[b - 1];
        }

        layered.Clear();
        for (int i = 0; i < keys.Count; i++)
        {
            layered.Add(default);
        }

        // A small shape that covers a shadow nearer than itself goes right after that shadow.
        int next = 0;
        for (int i = 0; i < keys.Count; i++)
        {
            if (afterShadow[i] < 0)
            {
                Place(i);
            }

            for (; next < shadowCovers.Count && shadowCovers[next].Shadow == i; next++)
            {
                Place(shadowCovers[next].Index);
            }
        }

        void Place(int i) => layered[layerStarts[BandOf(layerOf[i], layers, bands)]++] = transparent[IndexAt(i)];

        // layerStarts[b] now holds the end of band b.
        int from = 0;
        for (int b = 0; b < bands; b++)
        {
            AppendGrouped(layered, from, layerStarts[b]);
            from = layerStarts[b];
        }
    }

    private static int BandOf(int layer, int layers, int bands) => (int)((long)layer * bands / layers);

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
            if (k == 0 && runs.Count > OpaqueRunCount && runs[^1] is var last && last.Key == kinds[0] && last.Start + last.Count == next)
            {
                // The same mesh as the run before: one run, the order unchanged.
                runs[^1] = last with { Count = last.Count + kindCounts[0] };
            }
            else
            {
                runs.Add(new DrawRun(kinds[k], next, kindCounts[k]));
            }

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
