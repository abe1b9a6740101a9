using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace EchoMaze.Engine;

/// <summary>
/// The static colliders' shapes filed by columns of the ground plan, for the triggers without a body to
/// look up their neighbours. A thousand projectiles asking Jitter2's tree each step took about a third of
/// a game frame; the maze is a grid of stones, so a grid of columns finds the same few stones directly.
/// The colliders' own boxes are kept with their poses in flat arrays. Level geometry hardly ever changes,
/// so any change files everything again before the next look-up.
/// </summary>
internal sealed class StaticGrid
{
    /// <summary>Smallest column width: one maze cell.</summary>
    private const float MinCellSize = 2f;

    /// <summary>A shape that spans more columns than this (the ground) is tested by every look-up instead.</summary>
    private const int LargeCells = 64;

    /// <summary>Widening of a look-up so that rounding never loses a shape that only touches it.</summary>
    private const float Margin = 1e-3f;

    private ColliderShape[] shapes = [];
    private Collider[] colliders = [];
    private int[] ids = [];
    private GameObject[] objects = [];
    private Rigidbody?[] owners = [];
    private JBoundingBox[] boxes = [];
    private JVector[] positions = [];
    private JQuaternion[] orientations = [];
    private JVector[] halves = [];
    private float[] bands = [];
    private int[] seen = [];
    private int[] large = [];
    private int[] cellStart = [];
    private int[] cellItems = [];
    private int count;
    private int largeCount;
    private int stamp;
    private float originX;
    private float originZ;
    private float inverseCell;
    private int columns;
    private int rows;

    /// <summary>Whether the shapes have to be filed again before the next look-up.</summary>
    public bool Dirty { get; private set; } = true;

    public void MarkDirty() => Dirty = true;

    public ColliderShape Shape(int entry) => shapes[entry];

    public Collider Collider(int entry) => colliders[entry];

    /// <summary>The collider's id in the world, kept here so that a found pair needs no visit to the stone's binding.</summary>
    public int Id(int entry) => ids[entry];

    /// <summary>Whether a trigger on <paramref name="triggerObject"/> with <paramref name="triggerOwner"/> may meet the shape.</summary>
    public bool IsPairable(int entry, Collider trigger, GameObject triggerObject, Rigidbody? triggerOwner) =>
        colliders[entry] != trigger && objects[entry] != triggerObject && (triggerOwner is null || triggerOwner != owners[entry]);

    public ref readonly JVector Position(int entry) => ref positions[entry];

    public ref readonly JQuaternion Orientation(int entry) => ref orientations[entry];

    /// <summary>
    /// For a sphere against a filed box: +1 clearly apart, -1 clearly meeting (see <see cref="SphereBoxCheck"/>);
    /// 0 when the exact test has to decide, and always for shapes that are not plain boxes.
    /// </summary>
    public int ClassifySphere(int entry, in JVector center, float radius) =>
        bands[entry] < 0 ? 0 : SphereBoxCheck.Classify(center, radius, positions[entry], orientations[entry], halves[entry], bands[entry] + (2e-3f * radius));

    /// <summary>Files the static colliders (placed as static bodies) anew.</summary>
    public void Rebuild(IndexedList<Collider> statics)
    {
        Dirty = false;
        count = 0;
        largeCount = 0;
        Grow(statics.Count);
        float minX = float.PositiveInfinity;
        float minZ = float.PositiveInfinity;
        float maxX = float.NegativeInfinity;
        float maxZ = float.NegativeInfinity;
        foreach (var c in statics)
        {
            if (c.Binding.Shape is not { } shape)
            {
                continue;
            }

            var body = shape.RigidBody;
            int i = count++;
            shapes[i] = shape;
            colliders[i] = c;
            ids[i] = c.Binding.Id;
            objects[i] = c.GameObject;
            owners[i] = c.Binding.Owner;
            boxes[i] = shape.WorldBoundingBox;
            positions[i] = body.Position;
            orientations[i] = body.Orientation;
            if (shape.OriginalShape is BoxShape plainBox && shape.Translation == JVector.Zero && shape.Transformation == JMatrix.Identity)
            {
                halves[i] = plainBox.Size * 0.5f;
                bands[i] = SphereBoxCheck.Band(halves[i], 0);
            }
            else
            {
                bands[i] = -1;
            }

            seen[i] = 0;
            ref readonly var box = ref boxes[i];
            if (IsLarge(box))
            {
                large[largeCount++] = i;
                continue;
            }

            minX = MathF.Min(minX, box.Min.X);
            minZ = MathF.Min(minZ, box.Min.Z);
            maxX = MathF.Max(maxX, box.Max.X);
            maxZ = MathF.Max(maxZ, box.Max.Z);
        }

        stamp = 0;
        Plan(minX, minZ, maxX, maxZ);
        Fill();
    }

    /// <summary>
    /// Writes into <paramref name="hits"/> every filed shape whose box meets <paramref name="box"/> (touching
    /// counts), each once; returns how many.
    /// </summary>
    public int Query(in JBoundingBox box, ref int[] hits)
    {
        int n = 0;
        if (!float.IsFinite(box.Min.X + box.Min.Z + box.Max.X + box.Max.Z))
        {
            return 0;
        }

        if (++stamp == int.MaxValue)
        {
            Array.Clear(seen);
            stamp = 1;
        }

        for (int k = 0; k < largeCount; k++)
        {
            n = Consider(large[k], box, ref hits, n);
        }

        float fx0 = MathF.Floor((box.Min.X - Margin - originX) * inverseCell);
        float fx1 = MathF.Floor((box.Max.X + Margin - originX) * inverseCell);
        float fz0 = MathF.Floor((box.Min.Z - Margin - originZ) * inverseCell);
        float fz1 = MathF.Floor((box.Max.Z + Margin - originZ) * inverseCell);
        if (fx1 < 0 || fz1 < 0 || fx0 >= columns || fz0 >= rows)
        {
            return n;
        }

        int x0 = (int)MathF.Max(fx0, 0);
        int x1 = (int)MathF.Min(fx1, columns - 1);
        int z0 = (int)MathF.Max(fz0, 0);
        int z1 = (int)MathF.Min(fz1, rows - 1);
        for (int z = z0; z <= z1; z++)
        {
            int row = z * columns;
            for (int x = x0; x <= x1; x++)
            {
                int end = cellStart[row + x + 1];
                for (int k = cellStart[row + x]; k < end; k++)
                {
                    n = Consider(cellItems[k], box, ref hits, n);
                }
            }
        }

        return n;
    }

    /// <summary>Whether two boxes meet; touching counts.</summary>
    public static bool Meets(in JBoundingBox a, in JBoundingBox b) =>
        a.Min.X <= b.Max.X && a.Max.X >= b.Min.X
        && a.Min.Y <= b.Max.Y && a.Max.Y >= b.Min.Y
        && a.Min.Z <= b.Max.Z && a.Max.Z >= b.Min.Z;

    private static bool IsLarge(in JBoundingBox box)
    {
        float w = (box.Max.X - box.Min.X) / MinCellSize;
        float d = (box.Max.Z - box.Min.Z) / MinCellSize;
        // Not finite (a broken pose) counts as large: it is then only ever tested box against box.
        return !(((w + 1) * (d + 1)) <= LargeCells);
    }

    private int Consider(int entry, in JBoundingBox box, ref int[] hits, int n)
    {
        if (seen[entry] == stamp)
        {
            return n;
        }

        seen[entry] = stamp;
        if (!Meets(boxes[entry], box))
        {
            return n;
        }

        if (n == hits.Length)
        {
            Array.Resize(ref hits, Math.Max(16, n * 2));
        }

        hits[n] = entry;
        return n + 1;
    }

    private void Grow(int capacity)
    {
        if (shapes.Length >= capacity)
        {
            return;
        }

        int size = Math.Max(capacity, shapes.Length * 2);
        Array.Resize(ref shapes, size);
        Array.Resize(ref colliders, size);
        Array.Resize(ref ids, size);
        Array.Resize(ref objects, size);
        Array.Resize(ref owners, size);
        Array.Resize(ref boxes, size);
        Array.Resize(ref positions, size);
        Array.Resize(ref orientations, size);
        Array.Resize(ref halves, size);
        Array.Resize(ref bands, size);
        Array.Resize(ref seen, size);
        Array.Resize(ref large, size);
    }

    /// <summary>Chooses the columns: maze cells, wider where the shapes lie far apart, so the grid stays small.</summary>
    private void Plan(float minX, float minZ, float maxX, float maxZ)
    {
        if (!(minX <= maxX && minZ <= maxZ))
        {
            columns = rows = 0;
            originX = originZ = 0;
            inverseCell = 1 / MinCellSize;
            return;
        }

        float cell = MinCellSize;
        long limit = Math.Max(4096, 4L * count);
        while (true)
        {
            double c = Math.Floor((maxX - minX) / cell) + 1;
            double r = Math.Floor((maxZ - minZ) / cell) + 1;
            if (c * r <= limit)
            {
                columns = (int)c;
                rows = (int)r;
                break;
            }

            cell *= 2;
        }

        originX = minX;
        originZ = minZ;
        inverseCell = 1 / cell;
    }

    /// <summary>Lists each shape in the columns its box covers, column by column.</summary>
    private void Fill()
    {
        int cells = columns * rows;
        if (cellStart.Length < cells + 1)
        {
            cellStart = new int[cells + 1];
        }
        else
        {
            Array.Clear(cellStart, 0, cells + 1);
        }

        int total = 0;
        for (int pass = 0; pass < 2; pass++)
        {
            int nextLarge = 0;
            for (int i = 0; i < count; i++)
            {
                if (nextLarge < largeCount && large[nextLarge] == i)
                {
                    nextLarge++;
                    continue;
                }

                CellsOf(boxes[i], out int x0, out int x1, out int z0, out int z1);
                for (int z = z0; z <= z1; z++)
                {
                    for (int x = x0; x <= x1; x++)
                    {
                        int cell = (z * columns) + x;
                        if (pass == 0)
                        {
                            cellStart[cell + 1]++;
                            total++;
                        }
                        else
                        {
                            cellItems[cellStart[cell]++] = i;
                        }
                    }
                }
            }

            if (pass == 0)
            {
                if (cellItems.Length < total)
                {
                    cellItems = new int[total];
                }

                for (int cell = 0; cell < cells; cell++)
                {
                    cellStart[cell + 1] += cellStart[cell];
                }
            }
        }

        // The second pass moved each start to the next column's: shift back.
        for (int cell = cells; cell > 0; cell--)
        {
            cellStart[cell] = cellStart[cell - 1];
        }

        cellStart[0] = 0;
    }

    private void CellsOf(in JBoundingBox box, out int x0, out int x1, out int z0, out int z1)
    {
        x0 = Column(box.Min.X - originX, columns);
        z0 = Column(box.Min.Z - originZ, rows);
        x1 = Math.Max(x0, LastColumn(box.Max.X - originX, columns));
        z1 = Math.Max(z0, LastColumn(box.Max.Z - originZ, rows));
    }

    private int Column(float offset, int size) => Math.Clamp((int)MathF.Floor(offset * inverseCell), 0, size - 1);

    /// <summary>
    /// The last column a box reaches into: one that it only touches at its edge is left out (a stone two
    /// units wide fills one column, not two), since look-ups are widened by <see cref="Margin"/>.
    /// </summary>
    private int LastColumn(float offset, int size) => Math.Clamp((int)MathF.Ceiling(offset * inverseCell) - 1, 0, size - 1);
}
