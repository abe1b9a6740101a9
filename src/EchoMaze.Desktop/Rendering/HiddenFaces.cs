using System.Numerics;

namespace EchoMaze.Desktop;

/// <summary>
/// Finds the triangles of merged stage geometry that solid axis-aligned boxes hide whatever the camera
/// does: faces pressed against a neighbour as tall or taller, a wall's top under its cap, a tile's
/// underside inside its column. A triangle counts as hidden only when it lies flat on an axis plane and
/// the boxes just outside it cover its whole bounding rectangle; the boxes that cover it are reported,
/// since it shows again once any of them stops being drawn solid. Where in doubt a face is kept.
/// </summary>
public sealed class HiddenFaces
{
    /// <summary>How far apart two surfaces may be and still count as touching, in metres.</summary>
    public const float Tolerance = 1e-3f;

    // Stones are 2 m across: a stone's boxes mostly fall into one cell of the grid.
    private const float CellSize = 2f;

    private readonly List<(float U0, float U1, float V0, float V1)> open = [];
    private readonly List<(float U0, float U1, float V0, float V1)> next = [];
    private readonly List<int> partial = [];
    private readonly List<int> lastCovers = [];
    private Vector3[] mins = new Vector3[64];
    private Vector3[] maxs = new Vector3[64];
    private int[] stamps = new int[64];
    private List<int>[] cells = [];
    private int stamp;
    private float originX, originZ;
    private int columns, rows;
    private (int Axis, float Outward, float Plane, Vector3 Min, Vector3 Max)? last;
    private bool lastHidden;
    private (int, float, float, Vector3, Vector3, float)? gathered;

    public int BoxCount { get; private set; }

    /// <summary>Starts over for boxes lying within these bounds (others are ignored).</summary>
    public void Reset(Vector3 min, Vector3 max)
    {
        BoxCount = 0;
        last = null;
        gathered = null;
        originX = min.X;
        originZ = min.Z;
        columns = Math.Clamp((int)MathF.Ceiling((max.X - min.X) / CellSize) + 1, 1, 256);
        rows = Math.Clamp((int)MathF.Ceiling((max.Z - min.Z) / CellSize) + 1, 1, 256);
        if (cells.Length < columns * rows)
        {
            Array.Resize(ref cells, columns * rows);
        }

        for (int i = 0; i < columns * rows; i++)
        {
            (cells[i] ??= []).Clear();
        }
    }

    /// <summary>Adds a solid box that may hide faces; returns its number, as <see cref="FindCovers"/> reports it.</summary>
    public int AddBox(Vector3 min, Vector3 max)
    {
        gathered = null;
        int index = BoxCount++;
        if (index == mins.Length)
        {
            Array.Resize(ref mins, index * 2);
            Array.Resize(ref maxs, index * 2);
            Array.Resize(ref stamps, index * 2);
        }

        mins[index] = min;
        maxs[index] = max;
        stamps[index] = 0;
        // Filed by its extent drawn in a little, so that a box ending on a cell border stays out of the next
        // cell; a face looks a little beyond its own extent, so it still finds the box.
        var (x0, z0) = Cell(min.X + Tolerance, min.Z + Tolerance);
        var (x1, z1) = Cell(max.X - Tolerance, max.Z - Tolerance);
        for (int x = x0; x <= x1; x++)
        {
            for (int z = z0; z <= z1; z++)
            {
                cells[(z * columns) + x].Add(index);
            }
        }

        return index;
    }

    /// <summary>
    /// True when the boxes hide the triangle (a, b, c), wound so that its front faces outward; the boxes
    /// that cover it go into <paramref name="covers"/>.
    /// </summary>
    public bool FindCovers(Vector3 a, Vector3 b, Vector3 c, List<int> covers)
    {
        covers.Clear();
        var normal = Vector3.Cross(b - a, c - a);
        float length = normal.Length();
        if (length < 1e-9f)
        {
            return false;
        }

        normal /= length;
        int axis = AxisOf(normal);
        if (axis < 0)
        {
            return false;
        }

        float plane = Component(a, axis);
        if (MathF.Abs(Component(b, axis) - plane) > Tolerance || MathF.Abs(Component(c, axis) - plane) > Tolerance)
        {
            return false;
        }

        float outward = Component(normal, axis) > 0 ? 1 : -1;
        var min = Vector3.Min(a, Vector3.Min(b, c));
        var max = Vector3.Max(a, Vector3.Max(b, c));
        // The two triangles of a box's face share their bounding rectangle.
        if (last is { } l && l.Axis == axis && l.Outward == outward && l.Plane == plane && l.Min == min && l.Max == max)
        {
            covers.AddRange(lastCovers);
            return lastHidden;
        }

        lastHidden = Covered(axis, outward, plane, min, max, covers);
        last = (axis, outward, plane, min, max);
        lastCovers.Clear();
        lastCovers.AddRange(covers);
        return lastHidden;
    }

    private bool Covered(int axis, float outward, float plane, Vector3 min, Vector3 max, List<int> covers)
    {
        int ua = (axis + 1) % 3, va = (axis + 2) % 3;
        var face = (U0: Component(min, ua), U1: Component(max, ua), V0: Component(min, va), V1: Component(max, va));
        Gather(axis, outward, plane, min, max, Tolerance);
        foreach (int i in partial)
        {
            float u0 = Component(mins[i], ua) - Tolerance, u1 = Component(maxs[i], ua) + Tolerance;
            float v0 = Component(mins[i], va) - Tolerance, v1 = Component(maxs[i], va) + Tolerance;
            if (u0 <= face.U0 && u1 >= face.U1 && v0 <= face.V0 && v1 >= face.V1)
            {
                // One box covers it all (a neighbour as tall or taller): the usual case.
                covers.Add(i);
                return true;
            }
        }

        if (partial.Count < 2)
        {
            return false;
        }

        // Several boxes together, as a lower neighbour's column and cap: take each out of what is still open.
        open.Clear();
        open.Add(face);
        foreach (int i in partial)
        {
            var cut = (Component(mins[i], ua) - Tolerance, Component(maxs[i], ua) + Tolerance, Component(mins[i], va) - Tolerance, Component(maxs[i], va) + Tolerance);
            if (Subtract(cut))
            {
                covers.Add(i);
            }

            if (open.Count == 0)
            {
                return true;
            }
        }

        covers.Clear();
        return false;
    }

    /// <summary>
    /// For an upright face (its normal along x or z, bounds <paramref name="min"/> to <paramref name="max"/>):
    /// how high the boxes just in front of it cover it across its whole width, from its foot up. The boxes
    /// that do, lowest first, go into <paramref name="covers"/>; the face's foot comes back when none does.
    /// </summary>
    public float CoveredHeight(Vector3 min, Vector3 max, int axis, float outward, List<int> covers)
    {
        covers.Clear();
        Gather(axis, outward, Component(min, axis), min, max, Tolerance);
        int across = axis == 0 ? 2 : 0;
        float u0 = Component(min, across), u1 = Component(max, across);
        float height = min.Y;
        while (true)
        {
            int best = -1;
            float reach = height + Tolerance;
            foreach (int i in partial)
            {
                if (Component(mins[i], across) - Tolerance <= u0 && Component(maxs[i], across) + Tolerance >= u1
                    && mins[i].Y - Tolerance <= height && maxs[i].Y > reach)
                {
                    best = i;
                    reach = maxs[i].Y;
                }
            }

            if (best < 0)
            {
                return height;
            }

            covers.Add(best);
            height = reach;
        }
    }

    /// <summary>
    /// For a flat face (its normal along y): the one box just in front of it that lies inside it with room
    /// on every side, as a tile sunk into its column; -1 when there is none, or something else touches it.
    /// </summary>
    public int FindInset(Vector3 min, Vector3 max, float outward)
    {
        // Only boxes that really overlap the face count here: a wall beside a floor touches its edge and no more.
        Gather(1, outward, min.Y, min, max, -Tolerance);
        if (partial.Count != 1)
        {
            return -1;
        }

        int i = partial[0];
        bool inside = mins[i].X > min.X + Tolerance && maxs[i].X < max.X - Tolerance
            && mins[i].Z > min.Z + Tolerance && maxs[i].Z < max.Z - Tolerance;
        return inside ? i : -1;
    }

    public Vector3 BoxMin(int box) => mins[box];

    public Vector3 BoxMax(int box) => maxs[box];

    /// <summary>
    /// Lists in <see cref="partial"/> the boxes that hold the space just in front of the face and overlap it,
    /// their sides pushed out by <paramref name="grow"/> (drawn in, when negative).
    /// </summary>
    private void Gather(int axis, float outward, float plane, Vector3 min, Vector3 max, float grow)
    {
        // A face is asked about more than once in a row: whether it is hidden, then how far it is covered.
        var key = (axis, outward, plane, min, max, grow);
        if (gathered == key)
        {
            return;
        }

        gathered = key;
        // Just in front of the face: a covering box must hold this side of the plane.
        float probe = plane + (outward * 2 * Tolerance);
        int ua = (axis + 1) % 3, va = (axis + 2) % 3;
        float fu0 = Component(min, ua), fu1 = Component(max, ua), fv0 = Component(min, va), fv1 = Component(max, va);
        var reach = new Vector3(Tolerance * 3);
        var (x0, z0) = Cell(min.X - reach.X, min.Z - reach.Z);
        var (x1, z1) = Cell(max.X + reach.X, max.Z + reach.Z);
        stamp++;
        partial.Clear();
        for (int x = x0; x <= x1; x++)
        {
            for (int z = z0; z <= z1; z++)
            {
                foreach (int i in cells[(z * columns) + x])
                {
                    if (stamps[i] == stamp)
                    {
                        continue;
                    }

                    stamps[i] = stamp;
                    if (Component(mins[i], axis) > probe || Component(maxs[i], axis) < probe)
                    {
                        continue;
                    }

                    float u0 = Component(mins[i], ua) - grow, u1 = Component(maxs[i], ua) + grow;
                    float v0 = Component(mins[i], va) - grow, v1 = Component(maxs[i], va) + grow;
                    if (u0 < fu1 && u1 > fu0 && v0 < fv1 && v1 > fv0)
                    {
                        partial.Add(i);
                    }
                }
            }
        }
    }

    /// <summary>Takes the rectangle out of what is still open; true when it covered some of it.</summary>
    private bool Subtract((float U0, float U1, float V0, float V1) cut)
    {
        bool any = false;
        next.Clear();
        foreach (var r in open)
        {
            if (cut.U0 >= r.U1 || cut.U1 <= r.U0 || cut.V0 >= r.V1 || cut.V1 <= r.V0)
            {
                next.Add(r);
                continue;
            }

            any = true;
            // What is left of the rectangle: the strips below and above the cut, then beside it.
            if (r.V0 < cut.V0)
            {
                next.Add((r.U0, r.U1, r.V0, cut.V0));
            }

            if (r.V1 > cut.V1)
            {
                next.Add((r.U0, r.U1, cut.V1, r.V1));
            }

            float v0 = MathF.Max(r.V0, cut.V0), v1 = MathF.Min(r.V1, cut.V1);
            if (r.U0 < cut.U0)
            {
                next.Add((r.U0, cut.U0, v0, v1));
            }

            if (r.U1 > cut.U1)
            {
                next.Add((cut.U1, r.U1, v0, v1));
            }
        }

        open.Clear();
        open.AddRange(next);
        return any;
    }

    private (int X, int Z) Cell(float x, float z) => (
        Math.Clamp((int)MathF.Floor((x - originX) / CellSize), 0, columns - 1),
        Math.Clamp((int)MathF.Floor((z - originZ) / CellSize), 0, rows - 1));

    private static int AxisOf(Vector3 n)
    {
        const float flat = 0.99999f;
        return MathF.Abs(n.X) > flat ? 0 : MathF.Abs(n.Y) > flat ? 1 : MathF.Abs(n.Z) > flat ? 2 : -1;
    }

    private static float Component(Vector3 v, int axis) => axis == 0 ? v.X : axis == 1 ? v.Y : v.Z;
}
