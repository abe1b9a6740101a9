using System.Numerics;

namespace EchoMaze.Desktop;

/// <summary>
/// Cuts the faces of a chunk's solid boxes that neighbours hide in part down to what can show, so that the
/// rasteriser spends nothing on the rest. An upright side covered across its width from its foot up (a wall
/// beside a lower floor, a column beside a lower one) keeps the band above its cover; a top with a smaller
/// stone sunk into it (a floor column under its tile) keeps the rim around that stone. The hidden part is
/// kept aside, like a hidden face, for the frames its cover is not drawn in place.
/// <para>
/// Cuts must not open cracks. A band's cut edge takes the cover's own corners where the cover's top edge
/// runs along the band, so the two meet exactly; a rim's inner corners are the very points at which the
/// sunk stone's sides are cut. Every cut corner also becomes a vertex of each other upright face whose
/// side edge runs past it: an edge that ends in the middle of a neighbour's edge (a T-junction) leaves
/// pinholes once the rasteriser rounds the corners.
/// </para>
/// </summary>
internal sealed class FaceClipper
{
    private const float Tolerance = HiddenFaces.Tolerance;

    private readonly HiddenFaces hidden;
    private readonly List<Plan> plans = [];
    private readonly List<(Vector3 Left, Vector3 Right)> bandCuts = [];
    private readonly List<int> planFirst = [];
    private readonly List<int> coverPool = [];
    private readonly List<int> found = [];
    private readonly List<(long Line, Vector3 Point)> cutPoints = [];
    private readonly List<ushort> left = [];
    private readonly List<ushort> right = [];
    private int[] boxFirst = new int[64];
    private IReadOnlyList<Vector3>? positions;
    private bool sorted;

    /// <summary>Faces with this many vertices to spare in the chunk are cut; near the limit they stay whole.</summary>
    private const int VertexReserve = 64;

    private const float Flat = 0.99999f;

    public FaceClipper(HiddenFaces hidden) => this.hidden = hidden;

    private enum Cut : byte
    {
        Whole,
        Hidden,
        Band,
        Rim,
    }

    /// <summary>Starts over for a chunk of <paramref name="shapes"/> shapes whose vertices are all in <paramref name="chunkPositions"/>.</summary>
    public void Reset(IReadOnlyList<Vector3> chunkPositions, int shapes)
    {
        plans.EnsureCapacity(6 * shapes);
        positions = chunkPositions;
        plans.Clear();
        bandCuts.Clear();
        planFirst.Clear();
        coverPool.Clear();
        cutPoints.Clear();
        sorted = false;
    }

    /// <summary>Tells where the corners of box number <paramref name="box"/> (a plain box) begin.</summary>
    public void SetBoxCorners(int box, int first)
    {
        if (box >= boxFirst.Length)
        {
            Array.Resize(ref boxFirst, Math.Max(box + 1, boxFirst.Length * 2));
        }

        boxFirst[box] = first;
    }

    /// <summary>True when the unit mesh is a box of six quads, four corners each, as the clipper reads them.</summary>
    public static bool IsPlainBox(MeshData unit)
    {
        if (unit.VertexCount != 24 || unit.Indices.Count != 36)
        {
            return false;
        }

        ReadOnlySpan<int> quad = [0, 1, 2, 0, 2, 3];
        for (int i = 0; i < 36; i++)
        {
            if (unit.Indices[i] != (4 * (i / 6)) + quad[i % 6])
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>
    /// Works out which faces of shape number <paramref name="shape"/>, plain box number <paramref name="box"/>,
    /// are whole, hidden, or cut to a band or a rim. Every box is planned before any is emitted.
    /// </summary>
    public void PlanBox(int shape, int box)
    {
        while (planFirst.Count <= shape)
        {
            planFirst.Add(-1);
        }

        planFirst[shape] = plans.Count;
        for (int f = 0; f < 6; f++)
        {
            plans.Add(PlanFace(box, boxFirst[box] + (4 * f)));
        }
    }

    /// <summary>
    /// Adds the faces of a planned shape: what can show to the mesh's triangles, what is hidden to
    /// <paramref name="spare"/> once for each box that hides it (cover box, shape, corners).
    /// </summary>
    public void EmitBox(int shape, MeshData mesh, List<Raylib_cs.Color> colours, List<(int Box, int Owner, ushort A, ushort B, ushort C)> spare)
    {
        if (!sorted)
        {
            cutPoints.Sort(static (x, y) => x.Line != y.Line ? x.Line.CompareTo(y.Line) : x.Point.Y.CompareTo(y.Point.Y));
            sorted = true;
        }

        var p = positions!;
        for (int f = 0; f < 6; f++)
        {
            var plan = plans[planFirst[shape] + f];
            int a = boxFirst[plan.Box] + (4 * f);
            bool room = mesh.VertexCount < StaticBatch.MaxChunkVertices - VertexReserve;
            var target = new Target(mesh, colours, spare, coverPool, shape, mesh.Normals[a], colours[a]);
            switch (room ? plan.Kind : plan.Kind == Cut.Hidden ? Cut.Hidden : Cut.Whole)
            {
                case Cut.Hidden:
                    Face(a, room, target with { Covers = (plan.CoverFirst, plan.CoverCount) });
                    break;
                case Cut.Band:
                    {
                        var (b0, b1, t1, t0) = Upright(a, p);
                        var (left, right) = bandCuts[plan.Extra];
                        ushort l = target.Vertex(left), r = target.Vertex(right);
                        Ladder(l, r, (ushort)t1, (ushort)t0, target);
                        Ladder((ushort)b0, (ushort)b1, r, l, target with { Covers = (plan.CoverFirst, plan.CoverCount) });
                        break;
                    }

                case Cut.Rim:
                    Rim(a, plan, target);
                    break;
                default:
                    Face(a, room, target);
                    break;
            }
        }
    }

    private Plan PlanFace(int box, int a)
    {
        var p = positions!;
        var plan = new Plan { Box = box };
        if (hidden.FindCovers(p[a], p[a + 1], p[a + 2], found))
        {
            return Covered(plan, Cut.Hidden, found);
        }

        var n = Vector3.Normalize(Vector3.Cross(p[a + 1] - p[a], p[a + 2] - p[a]));
        var min = Vector3.Min(Vector3.Min(p[a], p[a + 1]), Vector3.Min(p[a + 2], p[a + 3]));
        var max = Vector3.Max(Vector3.Max(p[a], p[a + 1]), Vector3.Max(p[a + 2], p[a + 3]));
        if (MathF.Abs(n.Y) > Flat)
        {
            plan.Extra = hidden.FindInset(min, max, MathF.Sign(n.Y));
            plan.Kind = plan.Extra < 0 ? Cut.Whole : Cut.Rim;
            return plan;
        }

        int axis = MathF.Abs(n.X) > Flat ? 0 : MathF.Abs(n.Z) > Flat ? 2 : -1;
        if (axis < 0 || !IsUpright(a, p))
        {
            return plan;
        }

        float height = hidden.CoveredHeight(min, max, axis, axis == 0 ? MathF.Sign(n.X) : MathF.Sign(n.Z), found);
        if (height <= min.Y + Tolerance)
        {
            return plan;
        }

        if (height >= max.Y - Tolerance)
        {
            return Covered(plan, Cut.Hidden, found);
        }

        plan = Covered(plan, Cut.Band, found);
        var (b0, b1, _, _) = Upright(a, p);
        var cut = (Left: CutCorner(p[b0], height, found[^1]), Right: CutCorner(p[b1], height, found[^1]));
        plan.Extra = bandCuts.Count;
        bandCuts.Add(cut);
        cutPoints.Add((Line(p[b0]), cut.Left));
        cutPoints.Add((Line(p[b1]), cut.Right));
        return plan;
    }

    private Plan Covered(Plan plan, Cut kind, List<int> covers)
    {
        plan.Kind = kind;
        plan.CoverFirst = coverPool.Count;
        plan.CoverCount = covers.Count;
        coverPool.AddRange(covers);
        return plan;
    }

    /// <summary>
    /// Where a band's cut meets the side edge through <paramref name="foot"/>: the cover's own corner when it
    /// has one there, so that the cut runs exactly along the cover's top edge; else that edge at the cut's height.
    /// </summary>
    private Vector3 CutCorner(Vector3 foot, float height, int cover)
    {
        var p = positions!;
        for (int v = boxFirst[cover]; v < boxFirst[cover] + 24; v++)
        {
            var c = p[v];
            if (MathF.Abs(c.X - foot.X) < Tolerance && MathF.Abs(c.Z - foot.Z) < Tolerance && MathF.Abs(c.Y - height) < Tolerance)
            {
                return c;
            }
        }

        return new Vector3(foot.X, height, foot.Z);
    }

    /// <summary>
    /// A flat face with a stone sunk into it: the four strips between its edges and the stone's, mitred at
    /// the corners, drawn; the part under the stone kept aside for the frames the stone is not drawn in place.
    /// </summary>
    private void Rim(int a, Plan plan, Target target)
    {
        var p = positions!;
        float plane = p[a].Y;
        float up = Vector3.Cross(p[a + 1] - p[a], p[a + 2] - p[a]).Y > 0 ? 1 : -1;
        // The sunk stone's side edges are cut where they pass the plane, at the points its cut sides take:
        // their foot corners (those beyond the plane) raised or lowered to it.
        Span<ushort> inner = stackalloc ushort[4];
        float ownPlane = up > 0 ? hidden.BoxMax(plan.Box).Y : hidden.BoxMin(plan.Box).Y;
        for (int k = 0; k < 4; k++)
        {
            var foot = InsetFoot(p[a + k], plan.Extra, up);
            bool onPlane = MathF.Abs(foot.Y - plane) < Tolerance;
            inner[k] = target.Vertex(onPlane ? foot : new Vector3(foot.X, ownPlane, foot.Z));
        }

        for (int k = 0; k < 4; k++)
        {
            int next = (k + 1) % 4;
            target.Triangle((ushort)(a + k), (ushort)(a + next), inner[next]);
            target.Triangle((ushort)(a + k), inner[next], inner[k]);
        }

        var under = target with { Covers = (-1, plan.Extra) };
        under.Triangle(inner[0], inner[1], inner[2]);
        under.Triangle(inner[0], inner[2], inner[3]);
    }

    /// <summary>The sunk box's corner nearest the face's corner, on the side of the plane away from the face's front.</summary>
    private Vector3 InsetFoot(Vector3 corner, int inset, float up)
    {
        var p = positions!;
        int best = -1;
        for (int v = boxFirst[inset]; v < boxFirst[inset] + 24; v++)
        {
            if (best < 0)
            {
                best = v;
                continue;
            }

            var c = p[v];
            var b = p[best];
            float d = MathF.Abs(c.X - corner.X) + MathF.Abs(c.Z - corner.Z);
            float db = MathF.Abs(b.X - corner.X) + MathF.Abs(b.Z - corner.Z);
            if (d < db - Tolerance || (d < db + Tolerance && up * (c.Y - b.Y) < 0))
            {
                best = v;
            }
        }

        return p[best];
    }

    /// <summary>A face kept whole: its own two triangles, or an upright one broken at the cut corners on its edges.</summary>
    private void Face(int a, bool room, Target target)
    {
        if (room && IsUpright(a, positions!))
        {
            var (b0, b1, t1, t0) = Upright(a, positions!);
            Ladder((ushort)b0, (ushort)b1, (ushort)t1, (ushort)t0, target, wholeQuad: a);
        }
        else
        {
            Quad(a, target);
        }
    }

    private static void Quad(int a, Target target)
    {
        target.Triangle((ushort)a, (ushort)(a + 1), (ushort)(a + 2));
        target.Triangle((ushort)a, (ushort)(a + 2), (ushort)(a + 3));
    }

    /// <summary>
    /// An upright quad from foot (b0, b1) to head (t1, t0) as a strip between its two side edges, each edge
    /// broken at every cut corner on its line between its ends, so that no neighbour's cut ends mid-edge.
    /// </summary>
    private void Ladder(ushort b0, ushort b1, ushort t1, ushort t0, Target target, int wholeQuad = -1)
    {
        var p = positions!;
        Chain(left, b0, t0, target);
        Chain(right, b1, t1, target);
        if (wholeQuad >= 0 && left.Count == 2 && right.Count == 2)
        {
            // Nothing to break the edges at: the face keeps its own two triangles.
            Quad(wholeQuad, target);
            return;
        }

        int i = 0, j = 0;
        while (i < left.Count - 1 || j < right.Count - 1)
        {
            bool climbRight = j < right.Count - 1 && (i == left.Count - 1 || p[right[j + 1]].Y <= p[left[i + 1]].Y);
            if (climbRight)
            {
                target.Triangle(left[i], right[j], right[j + 1]);
                j++;
            }
            else
            {
                target.Triangle(left[i], right[j], left[i + 1]);
                i++;
            }
        }
    }

    /// <summary>The vertices up a side edge: its foot, the cut corners strictly between, its head.</summary>
    private void Chain(List<ushort> chain, ushort foot, ushort head, Target target)
    {
        var p = positions!;
        chain.Clear();
        chain.Add(foot);
        float low = p[foot].Y + Tolerance, high = p[head].Y - Tolerance, last = low;
        long line = Line(p[foot]);
        int at = FirstOn(line);
        for (int i = at; i >= 0 && i < cutPoints.Count && cutPoints[i].Line == line; i++)
        {
            var point = cutPoints[i].Point;
            if (point.Y > last && point.Y < high)
            {
                chain.Add(target.Vertex(point));
                last = point.Y + Tolerance;
            }
        }

        chain.Add(head);
    }

    /// <summary>Index of the first cut corner on the line (they are sorted by line, then height); -1 when none.</summary>
    private int FirstOn(long line)
    {
        int lo = 0, hi = cutPoints.Count;
        while (lo < hi)
        {
            int mid = (lo + hi) >>> 1;
            if (cutPoints[mid].Line < line)
            {
                lo = mid + 1;
            }
            else
            {
                hi = mid;
            }
        }

        return lo < cutPoints.Count && cutPoints[lo].Line == line ? lo : -1;
    }

    private static bool IsUpright(int a, IReadOnlyList<Vector3> p)
    {
        var (b0, b1, t1, t0) = Upright(a, p);
        return MathF.Abs(p[b0].Y - p[b1].Y) < Tolerance && MathF.Abs(p[t0].Y - p[t1].Y) < Tolerance
            && p[t0].Y - p[b0].Y > 4 * Tolerance;
    }

    /// <summary>The corners of an upright quad in its winding order: foot, foot, head, head (b0 below t0, b1 below t1).</summary>
    private static (int B0, int B1, int T1, int T0) Upright(int a, IReadOnlyList<Vector3> p)
    {
        int k = 0;
        float lowest = float.MaxValue;
        for (int i = 0; i < 4; i++)
        {
            float sum = p[a + i].Y + p[a + ((i + 1) % 4)].Y;
            if (sum < lowest)
            {
                lowest = sum;
                k = i;
            }
        }

        return (a + k, a + ((k + 1) % 4), a + ((k + 2) % 4), a + ((k + 3) % 4));
    }

    /// <summary>The upright line through a point, to a millimetre.</summary>
    private static long Line(Vector3 p) =>
        ((long)(int)MathF.Round(p.X / Tolerance) << 32) | (uint)(int)MathF.Round(p.Z / Tolerance);

    private struct Plan
    {
        public Cut Kind;
        public int Box;
        public int CoverFirst;
        public int CoverCount;
        /// <summary>A rim's sunk box; a band's cut corners in <see cref="bandCuts"/>.</summary>
        public int Extra;
    }

    /// <summary>
    /// Where a face's triangles go: drawn (no covers), or kept aside once per cover, the covers given as a
    /// range of the cover pool or, with a first of -1, as one box.
    /// </summary>
    private readonly record struct Target(
        MeshData Mesh,
        List<Raylib_cs.Color> Colours,
        List<(int Box, int Owner, ushort A, ushort B, ushort C)> Spare,
        List<int> Pool,
        int Owner,
        Vector3 Normal,
        Raylib_cs.Color Colour)
    {
        public (int First, int Count) Covers { get; init; } = (0, 0);

        public ushort Vertex(Vector3 position)
        {
            Colours.Add(Colour);
            return Mesh.AddVertex(position, Normal);
        }

        public void Triangle(ushort a, ushort b, ushort c)
        {
            var (first, count) = Covers;
            if (first < 0)
            {
                Spare.Add((count, Owner, a, b, c));
            }
            else if (count == 0)
            {
                Mesh.AddTriangle(a, b, c);
            }
            else
            {
                for (int i = first; i < first + count; i++)
                {
                    Spare.Add((Pool[i], Owner, a, b, c));
                }
            }
        }
    }
}
