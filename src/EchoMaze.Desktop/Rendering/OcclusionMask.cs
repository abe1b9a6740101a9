using System.Numerics;

namespace EchoMaze.Desktop;

/// <summary>
/// A coarse picture of what the nearest solid stones cover, drawn on the CPU before the frame's draws, so
/// that shapes certainly behind them can be left out: the rasteriser would only test their fragments
/// against the depth buffer and throw them away, after shading their corners.
/// <para>
/// Each stone drawn in place is a solid box. Whatever the frame draws at a pixel inside a box's outline lies
/// at or in front of the box's near surface there, since every face of a drawn box is either drawn or lies
/// behind a drawn neighbour. So the mask keeps, per pixel, whether some box's outline covers its centre, and
/// per 8 × 8 tile the farthest depth any such box has at its covered pixels there. A shape is hidden when
/// every pixel its bounds can touch is covered and lies in tiles nearer than the bounds' nearest corner.
/// </para>
/// <para>
/// It errs one way only. Outlines are drawn in by a margin, so that rounding in the rasteriser cannot make a
/// covered centre fall outside the box on screen; a box's depth at a row of its outline is the larger of its
/// depths at the row's two ends (the near surface of a convex body is a convex function of the screen
/// position, so nothing inside the row lies deeper); a shape is tested over its bounds grown by a pixel.
/// </para>
/// </summary>
public sealed class OcclusionMask
{
    /// <summary>Side of a depth tile in pixels.</summary>
    public const int TileSize = 8;

    // How far in from its outline a box covers a pixel centre: well above the rasteriser's rounding of
    // vertices (1/256 of a pixel) and the difference between its transform and ours.
    private const float Margin = 1f / 32;

    // Depths (0 to 1) closer than this count as a tie, which the shape might win.
    private const float DepthSlack = 1e-5f;

    private readonly Vector4[] corners = new Vector4[8];
    private readonly Vector2[] hull = new Vector2[16];
    private readonly float[] hullDepth = new float[16];
    private readonly int[] order = new int[8];
    private readonly Edge[] leftEdges = new Edge[16];
    private readonly Edge[] rightEdges = new Edge[16];
    private ulong[] bits = [];
    private float[] tileDepth = [];
    private Matrix4x4 viewProjection;
    private int width, height, words, tilesAcross;
    private float margin = Margin;
    private bool degenerate;
    private Vector3 cornersLow, cornersHigh;

    /// <summary>Boxes drawn into the mask since the last <see cref="Reset"/>.</summary>
    public int Occluders { get; private set; }

    /// <summary>
    /// Starts a frame drawn with this row-vector view-projection (OpenGL depth) into a target of these
    /// pixels. With multisampling a pixel shows several samples, so a box must cover the whole pixel.
    /// </summary>
    public void Reset(in Matrix4x4 viewProjectionMatrix, int targetWidth, int targetHeight, bool multisampled = false)
    {
        viewProjection = viewProjectionMatrix;
        width = Math.Max(targetWidth, 0);
        height = Math.Max(targetHeight, 0);
        margin = multisampled ? 0.75f : Margin;
        words = (width + 63) / 64;
        tilesAcross = (width + TileSize - 1) / TileSize;
        int tilesDown = (height + TileSize - 1) / TileSize;
        if (bits.Length < words * height)
        {
            bits = new ulong[words * height];
        }

        if (tileDepth.Length < tilesAcross * tilesDown)
        {
            tileDepth = new float[tilesAcross * tilesDown];
        }

        Array.Clear(bits, 0, words * height);
        Array.Clear(tileDepth, 0, tilesAcross * tilesDown);
        Occluders = 0;
    }

    /// <summary>Draws a solid box that the frame draws in place (all its faces drawn, or hidden behind drawn stones).</summary>
    public void AddBox(Vector3 min, Vector3 max)
    {
        if (width == 0 || height == 0)
        {
            return;
        }

        // A box reaching past the near or far plane is cut by it: its outline is no longer its corners'.
        if (!ProjectCorners(min, max))
        {
            return;
        }

        // A box behind boxes drawn before it (most of a maze seen from above) covers nothing new. Rows are
        // sampled: a box left out wrongly only covers less.
        if (AllCovered(cornersLow.X, cornersLow.Y, cornersHigh.X, cornersHigh.Y))
        {
            return;
        }

        int count = Outline();
        if (count < 3)
        {
            return;
        }

        Occluders++;
        Fill(count);
    }

    /// <summary>True when the box (a shape's bounds) lies behind the boxes drawn so far at every pixel it could touch.</summary>
    public bool HidesBox(Vector3 min, Vector3 max)
    {
        if (!ProjectCorners(min, max))
        {
            return false;
        }

        return HidesRectangle(cornersLow.X, cornersLow.Y, cornersHigh.X, cornersHigh.Y, cornersLow.Z - DepthSlack);
    }

    /// <summary>True when every pixel of the rectangle (grown by a pixel) is covered nearer than <paramref name="depth"/>.</summary>
    private bool HidesRectangle(float minX, float minY, float maxX, float maxY, float depth)
    {
        if (!(minX <= maxX && minY <= maxY))
        {
            return false;
        }

        // Pixels whose centres the shape could cover, with a pixel to spare each way.
        int x0 = (int)MathF.Max(MathF.Floor(minX) - 1, 0), x1 = (int)MathF.Min(MathF.Floor(maxX) + 1, width - 1);
        int y0 = (int)MathF.Max(MathF.Floor(minY) - 1, 0), y1 = (int)MathF.Min(MathF.Floor(maxY) + 1, height - 1);
        if (x0 > x1 || y0 > y1)
        {
            // Wholly off the target: nothing of it can show.
            return true;
        }

        for (int ty = y0 / TileSize; ty <= y1 / TileSize; ty++)
        {
            int row = ty * tilesAcross;
            for (int tx = x0 / TileSize; tx <= x1 / TileSize; tx++)
            {
                if (!(tileDepth[row + tx] < depth))
                {
                    return false;
                }
            }
        }

        return AllSet(x0, y0, x1, y1);
    }

    /// <summary>
    /// The box's eight corners on the target into <see cref="corners"/>, and their bounds (with the nearest and
    /// deepest depth); false when one lies behind the near plane or past the far one.
    /// </summary>
    private bool ProjectCorners(Vector3 min, Vector3 max)
    {
        // Corners share their coordinates: the transform is a sum of one term per axis.
        var m = viewProjection;
        var x0 = new Vector4(m.M11, m.M12, m.M13, m.M14) * min.X;
        var x1 = new Vector4(m.M11, m.M12, m.M13, m.M14) * max.X;
        var y0 = new Vector4(m.M21, m.M22, m.M23, m.M24) * min.Y;
        var y1 = new Vector4(m.M21, m.M22, m.M23, m.M24) * max.Y;
        var z0 = new Vector4(m.M31, m.M32, m.M33, m.M34) * min.Z + new Vector4(m.M41, m.M42, m.M43, m.M44);
        var z1 = new Vector4(m.M31, m.M32, m.M33, m.M34) * max.Z + new Vector4(m.M41, m.M42, m.M43, m.M44);
        cornersLow = new Vector3(float.MaxValue);
        cornersHigh = new Vector3(float.MinValue);
        for (int i = 0; i < 8; i++)
        {
            var clip = ((i & 1) == 0 ? x0 : x1) + ((i & 2) == 0 ? y0 : y1) + ((i & 4) == 0 ? z0 : z1);
            if (clip.W <= 1e-6f)
            {
                return false;
            }

            float inverse = 1f / clip.W;
            var c = new Vector4(
                (clip.X * inverse + 1) * 0.5f * width,
                (clip.Y * inverse + 1) * 0.5f * height,
                (clip.Z * inverse + 1) * 0.5f,
                clip.W);
            if (c.Z < 0 || c.Z > 1)
            {
                return false;
            }

            corners[i] = c;
            var at = new Vector3(c.X, c.Y, c.Z);
            cornersLow = Vector3.Min(cornersLow, at);
            cornersHigh = Vector3.Max(cornersHigh, at);
        }

        return true;
    }

    /// <summary>True when every pixel centre in the rectangle is covered already (or none lies on the target).</summary>
    private bool AllCovered(float minX, float minY, float maxX, float maxY)
    {
        int x0 = Math.Max((int)MathF.Ceiling(minX - 0.5f), 0), x1 = Math.Min((int)MathF.Floor(maxX - 0.5f), width - 1);
        int y0 = Math.Max((int)MathF.Ceiling(minY - 0.5f), 0), y1 = Math.Min((int)MathF.Floor(maxY - 0.5f), height - 1);
        return x0 > x1 || y0 > y1 || AllSet(x0, y0, x1, y1, 4);
    }

    /// <summary>Whether pixels x0..x1 are covered in rows y0..y1; with a step over one, only every so many rows and the last are looked at.</summary>
    private bool AllSet(int x0, int y0, int x1, int y1, int step = 1)
    {
        int w0 = x0 >> 6, w1 = x1 >> 6;
        ulong first = ulong.MaxValue << (x0 & 63);
        ulong last = ulong.MaxValue >> (63 - (x1 & 63));
        for (int y = y0; y <= y1; y = y == y1 || y + step <= y1 ? y + step : y1)
        {
            int at = y * words;
            for (int w = w0; w <= w1; w++)
            {
                ulong need = (w == w0 ? first : ulong.MaxValue) & (w == w1 ? last : ulong.MaxValue);
                if ((bits[at + w] & need) != need)
                {
                    return false;
                }
            }
        }

        return true;
    }

    /// <summary>The convex outline of the eight projected corners, counter-clockwise, into <see cref="hull"/>; returns its corner count.</summary>
    private int Outline()
    {
        for (int i = 0; i < 8; i++)
        {
            order[i] = i;
        }

        // Insertion sort by x then y: eight points.
        for (int i = 1; i < 8; i++)
        {
            int k = order[i];
            int j = i - 1;
            while (j >= 0 && Before(corners[k], corners[order[j]]))
            {
                order[j + 1] = order[j];
                j--;
            }

            order[j + 1] = k;
        }

        // Andrew's monotone chain. A hull edge then is a box edge, along which depth is linear on screen,
        // unless corners fall in line or on one another (a face seen edge-on): that box's rows take its
        // deepest corner instead.
        degenerate = false;
        int n = 0;
        for (int s = 0; s < 8; s++)
        {
            Push(order[s], 2);
        }

        int lower = n + 1;
        for (int s = 6; s >= 0; s--)
        {
            Push(order[s], lower);
        }

        return n - 1;

        void Push(int corner, int keep)
        {
            var p = new Vector2(corners[corner].X, corners[corner].Y);
            while (n >= keep)
            {
                float turn = Cross(hull[n - 2], hull[n - 1], p);
                if (MathF.Abs(turn) < 1e-2f)
                {
                    degenerate = true;
                }

                if (turn > 0)
                {
                    break;
                }

                n--;
            }

            hull[n] = p;
            hullDepth[n] = corners[corner].Z;
            n++;
        }

        static bool Before(Vector4 p, Vector4 q) => p.X < q.X || (p.X == q.X && p.Y < q.Y);
    }

    private static float Cross(Vector2 o, Vector2 a, Vector2 b) => ((a.X - o.X) * (b.Y - o.Y)) - ((a.Y - o.Y) * (b.X - o.X));

    /// <summary>Marks the pixel centres inside the outline, drawn in by the margin, and raises their tiles' depth.</summary>
    private void Fill(int count)
    {
        // Each slanted edge bounds a row's pixels on one side, x ≤ or ≥ X0 + (y − Y0)·Slope once drawn in by
        // the margin; the outline's own end of a row it spans lies at the depth Z0 + (y − Y0)·ZSlope.
        int lefts = 0, rights = 0;
        float top = float.MinValue, bottom = float.MaxValue;
        float flatLow = float.MinValue, flatHigh = float.MaxValue;
        for (int i = 0; i < count; i++)
        {
            var a = hull[i];
            int j = i + 1 == count ? 0 : i + 1;
            var b = hull[j];
            top = MathF.Max(top, a.Y);
            bottom = MathF.Min(bottom, a.Y);
            float dx = b.X - a.X, dy = b.Y - a.Y;
            float length = MathF.Sqrt((dx * dx) + (dy * dy));
            if (length < 1e-6f)
            {
                continue;
            }

            if (MathF.Abs(dy) < 1e-6f)
            {
                // Counter-clockwise: a flat edge running right is the bottom, running left the top.
                if (dx > 0)
                {
                    flatLow = MathF.Max(flatLow, a.Y + margin);
                }
                else
                {
                    flatHigh = MathF.Min(flatHigh, a.Y - margin);
                }

                continue;
            }

            // Inside lies left of a → b: dy·(x − a.x) ≤ dx·(y − a.y) − margin·length.
            var edge = new Edge(
                a.X - (margin * length / dy),
                a.Y,
                dx / dy,
                hullDepth[i],
                (hullDepth[j] - hullDepth[i]) / dy,
                MathF.Min(a.Y, b.Y),
                MathF.Max(a.Y, b.Y));
            if (dy > 0)
            {
                rightEdges[rights++] = edge;
            }
            else
            {
                leftEdges[lefts++] = edge;
            }
        }

        if (lefts == 0 || rights == 0)
        {
            return;
        }

        int y0 = Math.Max((int)MathF.Ceiling(MathF.Max(bottom, flatLow) - 0.5f), 0);
        int y1 = Math.Min((int)MathF.Floor(MathF.Min(top, flatHigh) - 0.5f), height - 1);
        for (int y = y0; y <= y1; y++)
        {
            float cy = y + 0.5f;
            float left = float.MinValue, right = float.MaxValue;
            float depth = 0;
            for (int e = 0; e < lefts; e++)
            {
                ref readonly var edge = ref leftEdges[e];
                left = MathF.Max(left, edge.X0 + ((cy - edge.Y0) * edge.Slope));
                if (edge.Low <= cy && cy <= edge.High)
                {
                    depth = MathF.Max(depth, edge.Z0 + ((cy - edge.Y0) * edge.ZSlope));
                }
            }

            for (int e = 0; e < rights; e++)
            {
                ref readonly var edge = ref rightEdges[e];
                right = MathF.Min(right, edge.X0 + ((cy - edge.Y0) * edge.Slope));
                if (edge.Low <= cy && cy <= edge.High)
                {
                    depth = MathF.Max(depth, edge.Z0 + ((cy - edge.Y0) * edge.ZSlope));
                }
            }

            int x0 = Math.Max((int)MathF.Ceiling(left - 0.5f), 0);
            int x1 = Math.Min((int)MathF.Floor(right - 0.5f), width - 1);
            if (x0 > x1 || depth <= 0)
            {
                continue;
            }

            Mark(y, x0, x1, (degenerate ? cornersHigh.Z : depth) + DepthSlack);
        }
    }

    /// <summary>A slanted outline edge: its drawn-in bound and its depth along the rows, and the rows it spans.</summary>
    private readonly record struct Edge(float X0, float Y0, float Slope, float Z0, float ZSlope, float Low, float High);

    /// <summary>
    /// Covers pixels x0..x1 of row y. A tile takes the row's depth only where the row covers pixels of it
    /// that no box drawn before covered: each covered pixel needs one box in front of whatever shows there,
    /// and with the nearest boxes drawn first the tiles keep their depths.
    /// </summary>
    private void Mark(int y, int x0, int x1, float depth)
    {
        int at = y * words;
        int row = (y / TileSize) * tilesAcross;
        int w0 = x0 >> 6, w1 = x1 >> 6;
        for (int w = w0; w <= w1; w++)
        {
            ulong set = (w == w0 ? ulong.MaxValue << (x0 & 63) : ulong.MaxValue) & (w == w1 ? ulong.MaxValue >> (63 - (x1 & 63)) : ulong.MaxValue);
            ulong fresh = set & ~bits[at + w];
            bits[at + w] |= set;
            // Each byte of the word is one tile's row.
            while (fresh != 0)
            {
                int k = BitOperations.TrailingZeroCount(fresh) >> 3;
                ref float d = ref tileDepth[row + (w * (64 / TileSize)) + k];
                d = MathF.Max(d, depth);
                fresh &= ~(0xFFUL << (k * TileSize));
            }
        }
    }
}
