using System.Numerics;
using EchoMaze.Engine;

namespace EchoMaze.Desktop;

/// <summary>
/// The block of the ground's top cells that the maze hides wholly: every point of them lies under a
/// solid stone of the merged stage geometry that stands on the ground (its foot at or below the ground's
/// top, its top above it) and is drawn in place this frame. The ground is drawn after the maze, so these
/// cells only cost the software rasteriser a failed depth test per pixel: at 1080p over a million a
/// frame. A stone that is faded, recoloured or off gives its cells back at once, so the ground shows at
/// a faded wall's foot as before.
/// </summary>
public sealed class GroundCover
{
    // The camera must be this far above the stones' tops: among them it may look past their faces, or
    // its near plane may cut into them.
    private const float CameraClearance = 1f;
    private const float Touch = 1e-4f;

    private readonly List<StaticBatch.Slot> footings = [];
    private readonly List<(float MinX, float MaxX, float MinZ, float MaxZ)> rects = [];
    private readonly List<int> cellFootings = [];
    private readonly List<float> xs = [];
    private readonly List<float> zs = [];

    private int[] cellStart = [];
    private bool[] covered = [];
    private int[] open = [];
    private int builds = -1;
    private Matrix4x4 builtFor;
    private MeshKey keyFor;
    private int row0, col0, rows, cols;
    private float highestTop;

    /// <summary>
    /// The block of cells of the +y face of the split box (rows along z, columns along x, as its mesh
    /// lists them) that no view from the camera can see; empty (zero rows) when there is none.
    /// </summary>
    public (int Row0, int Row1, int Col0, int Col1) Block(StaticBatch batch, MeshKey key, in Matrix4x4 world, Vector3 camera)
    {
        if (batch.Builds != builds || key != keyFor || world != builtFor)
        {
            Rebuild(batch, key, world);
        }

        if (rows == 0 || camera.Y < highestTop + CameraClearance)
        {
            return default;
        }

        for (int cell = 0; cell < rows * cols; cell++)
        {
            bool hidden = covered[cell];
            for (int f = cellStart[cell]; hidden && f < cellStart[cell + 1]; f++)
            {
                hidden = footings[cellFootings[f]].Shown;
            }

            open[cell] = hidden ? 0 : 1;
        }

        var (r0, r1, c0, c1) = LargestHidden();
        return r1 > r0 ? (row0 + r0, row0 + r1, col0 + c0, col0 + c1) : default;
    }

    private void Rebuild(StaticBatch batch, MeshKey key, in Matrix4x4 world)
    {
        builds = batch.Builds;
        keyFor = key;
        builtFor = world;
        rows = cols = 0;
        footings.Clear();
        rects.Clear();
        // Only a box that is not turned nor mirrored: its cells then run along x and z as its mesh lists them.
        if (!IsUpright(world, out var groundMin, out var groundMax) || world.M11 <= 0 || world.M22 <= 0 || world.M33 <= 0)
        {
            return;
        }

        float top = groundMax.Y;
        highestTop = float.NegativeInfinity;
        foreach (var chunk in batch.Chunks)
        {
            foreach (var slot in chunk.Slots)
            {
                if (slot.Renderer.Shape == MeshShape.Box && IsUpright(DrawList.WorldOf(slot.Renderer), out var min, out var max)
                    && min.Y <= top + Touch && max.Y > top + (10 * Touch))
                {
                    footings.Add(slot);
                    rects.Add((min.X, max.X, min.Z, max.Z));
                    highestTop = MathF.Max(highestTop, max.Y);
                }
            }
        }

        if (footings.Count == 0)
        {
            return;
        }

        var (nx, _, nz) = key.BoxSplits;
        float cellX = (groundMax.X - groundMin.X) / nx, cellZ = (groundMax.Z - groundMin.Z) / nz;
        float minX = float.PositiveInfinity, maxX = float.NegativeInfinity, minZ = float.PositiveInfinity, maxZ = float.NegativeInfinity;
        foreach (var r in rects)
        {
            (minX, maxX, minZ, maxZ) = (MathF.Min(minX, r.MinX), MathF.Max(maxX, r.MaxX), MathF.Min(minZ, r.MinZ), MathF.Max(maxZ, r.MaxZ));
        }

        // The cells wholly inside the stones' bounds.
        col0 = Math.Max(0, (int)MathF.Ceiling((minX - groundMin.X) / cellX));
        int col1 = Math.Min(nx, (int)MathF.Floor((maxX - groundMin.X) / cellX));
        row0 = Math.Max(0, (int)MathF.Ceiling((minZ - groundMin.Z) / cellZ));
        int row1 = Math.Min(nz, (int)MathF.Floor((maxZ - groundMin.Z) / cellZ));
        if (col1 <= col0 || row1 <= row0)
        {
            return;
        }

        (rows, cols) = (row1 - row0, col1 - col0);
        cellStart = new int[(rows * cols) + 1];
        covered = new bool[rows * cols];
        open = new int[rows * cols];
        cellFootings.Clear();
        for (int r = 0; r < rows; r++)
        {
            for (int c = 0; c < cols; c++)
            {
                int cell = (r * cols) + c;
                cellStart[cell] = cellFootings.Count;
                float x0 = groundMin.X + ((col0 + c) * cellX), z0 = groundMin.Z + ((row0 + r) * cellZ);
                covered[cell] = Covers(x0, x0 + cellX, z0, z0 + cellZ);
            }
        }

        cellStart[rows * cols] = cellFootings.Count;
    }

    /// <summary>Whether the footings' rectangles cover the cell wholly; notes the footings that overlap it.</summary>
    private bool Covers(float x0, float x1, float z0, float z1)
    {
        int first = cellFootings.Count;
        xs.Clear();
        zs.Clear();
        xs.Add(x0);
        xs.Add(x1);
        zs.Add(z0);
        zs.Add(z1);
        for (int i = 0; i < rects.Count; i++)
        {
            var r = rects[i];
            if (r.MinX < x1 && r.MaxX > x0 && r.MinZ < z1 && r.MaxZ > z0)
            {
                cellFootings.Add(i);
                AddInside(xs, r.MinX, x0, x1);
                AddInside(xs, r.MaxX, x0, x1);
                AddInside(zs, r.MinZ, z0, z1);
                AddInside(zs, r.MaxZ, z0, z1);
            }
        }

        xs.Sort(AscendingOrder<float>.Comparison);
        zs.Sort(AscendingOrder<float>.Comparison);
        // Every piece between the edges must lie in some footing: checked at its middle.
        for (int i = 0; i + 1 < xs.Count; i++)
        {
            for (int k = 0; k + 1 < zs.Count; k++)
            {
                float x = (xs[i] + xs[i + 1]) / 2, z = (zs[k] + zs[k + 1]) / 2;
                if (xs[i + 1] > xs[i] && zs[k + 1] > zs[k] && !InAFooting(first, x, z))
                {
                    return false;
                }
            }
        }

        return true;
    }

    private bool InAFooting(int first, float x, float z)
    {
        for (int f = first; f < cellFootings.Count; f++)
        {
            var r = rects[cellFootings[f]];
            if (x > r.MinX && x < r.MaxX && z > r.MinZ && z < r.MaxZ)
            {
                return true;
            }
        }

        return false;
    }

    private static void AddInside(List<float> edges, float edge, float from, float to)
    {
        if (edge > from && edge < to)
        {
            edges.Add(edge);
        }
    }

    /// <summary>The largest block of hidden cells, by area (the grid is a few cells across).</summary>
    private (int R0, int R1, int C0, int C1) LargestHidden()
    {
        (int R0, int R1, int C0, int C1) best = default;
        int bestArea = 0;
        for (int r0 = 0; r0 < rows; r0++)
        {
            for (int c0 = 0; c0 < cols; c0++)
            {
                // Grow down row by row, narrowing to the hidden run from c0.
                int width = cols - c0;
                for (int r1 = r0; r1 < rows && width > 0; r1++)
                {
                    int run = 0;
                    while (run < width && open[(r1 * cols) + c0 + run] == 0)
                    {
                        run++;
                    }

                    width = run;
                    int area = width * (r1 - r0 + 1);
                    if (area > bestArea)
                    {
                        bestArea = area;
                        best = (r0, r1 + 1, c0, c0 + width);
                    }
                }
            }
        }

        return best;
    }

    /// <summary>Whether the unit box goes into the world unturned (each axis onto an axis), and its bounds there.</summary>
    private static bool IsUpright(in Matrix4x4 m, out Vector3 min, out Vector3 max)
    {
        var half = new Vector3(MathF.Abs(m.M11) + MathF.Abs(m.M21) + MathF.Abs(m.M31), MathF.Abs(m.M12) + MathF.Abs(m.M22) + MathF.Abs(m.M32),
            MathF.Abs(m.M13) + MathF.Abs(m.M23) + MathF.Abs(m.M33)) / 2;
        min = m.Translation - half;
        max = m.Translation + half;
        float tilt = MathF.Abs(m.M12) + MathF.Abs(m.M13) + MathF.Abs(m.M21) + MathF.Abs(m.M23) + MathF.Abs(m.M31) + MathF.Abs(m.M32);
        bool turned = tilt > 1e-5f * (MathF.Abs(m.M11) + MathF.Abs(m.M22) + MathF.Abs(m.M33));
        // A quarter turn about y maps the axes onto each other: still upright, with x and z swapped.
        bool quarter = MathF.Abs(m.M11) + MathF.Abs(m.M33) <= 1e-5f * (MathF.Abs(m.M13) + MathF.Abs(m.M31))
            && MathF.Abs(m.M12) + MathF.Abs(m.M32) + MathF.Abs(m.M21) + MathF.Abs(m.M23) <= 1e-5f * MathF.Abs(m.M22);
        return !turned || quarter;
    }
}
