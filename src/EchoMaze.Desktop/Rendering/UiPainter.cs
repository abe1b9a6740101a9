using System.Numerics;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace EchoMaze.Desktop;

/// <summary>
/// The UI's drawing primitives in top-left window pixels: rounded shapes by corner radius, soft
/// shadows made of bands of blended opacity (no blur shader needed), and the play icon.
/// </summary>
internal static class UiPainter
{
    private const int ShadowSteps = 8;
    private const int CornerSegments = 12;

    /// <summary>Shadows are a cool near-black, which reads as shade on the sky and grass colours.</summary>
    private static readonly Raylib_cs.Color ShadowInk = new(10, 16, 30, 255);

    // Outline buffers shared by every shadow: the user interface is drawn on one thread.
    private static Vector2[] outlineA = new Vector2[64];
    private static Vector2[] outlineB = new Vector2[64];

    public static Raylib_cs.Color WithAlpha(Raylib_cs.Color c, float alpha) =>
        c with { A = (byte)Math.Clamp(MathF.Round(c.A * alpha), 0, 255) };

    public static Raylib_cs.Color Mix(Raylib_cs.Color a, Raylib_cs.Color b, float t) => new(
        (byte)MathF.Round(a.R + ((b.R - a.R) * t)),
        (byte)MathF.Round(a.G + ((b.G - a.G) * t)),
        (byte)MathF.Round(a.B + ((b.B - a.B) * t)),
        a.A);

    public static void Rounded(Rectangle rect, float radius, Raylib_cs.Color colour)
    {
        if (rect.Width <= 0 || rect.Height <= 0 || colour.A == 0)
        {
            return;
        }

        if (radius <= 0.5f)
        {
            Rl.DrawRectangleRec(rect, colour);
            return;
        }

        Rl.DrawRectangleRounded(rect, UiGeometry.Roundness(rect, radius), CornerSegments, colour);
    }

    /// <summary>
    /// The window rows from <paramref name="fromRow"/> up to <paramref name="toRow"/> (not included) of a
    /// rounded rectangle: the very pixels the whole shape gives there, none elsewhere. It costs the batch
    /// two flushes, so it pays only for shapes mostly hidden.
    /// </summary>
    public static void RoundedRows(Rectangle rect, float radius, Raylib_cs.Color colour, int fromRow, int toRow)
    {
        if (ScissorRows(rect, fromRow, toRow))
        {
            Rounded(rect, radius, colour);
            Rl.EndScissorMode();
        }
    }

    /// <summary>The window rows from <paramref name="fromRow"/> up to <paramref name="toRow"/> of a circle, as <see cref="RoundedRows"/>.</summary>
    public static void CircleRows(Vector2 centre, float radius, Raylib_cs.Color colour, int fromRow, int toRow)
    {
        if (ScissorRows(new Rectangle(centre.X - radius, centre.Y - radius, 2 * radius, 2 * radius), fromRow, toRow))
        {
            Circle(centre, radius, colour);
            Rl.EndScissorMode();
        }
    }

    private static bool ScissorRows(Rectangle bounds, int fromRow, int toRow)
    {
        int from = Math.Max(fromRow, (int)MathF.Floor(bounds.Y));
        int to = Math.Min(toRow, (int)MathF.Ceiling(bounds.Y + bounds.Height));
        if (to <= from)
        {
            return false;
        }

        // Whole columns of the shape and a pixel more: the scissor only ever cuts rows.
        int left = Math.Max(0, (int)MathF.Floor(bounds.X) - 1);
        int right = (int)MathF.Ceiling(bounds.X + bounds.Width) + 1;
        Rl.BeginScissorMode(left, from, right - left, to - from);
        return true;
    }

    /// <summary>
    /// A shadow under a rounded rectangle: darkest under it, fading out over <paramref name="blur"/> pixels.
    /// Where the shape casting it is drawn solid over it, the shadow is hidden: outlines at least
    /// <paramref name="hiddenInside"/> pixels inside the shadow's own shape and all within them are left
    /// out (0 or less draws the whole shadow).
    /// </summary>
    public static void RoundedShadow(Rectangle rect, float radius, float blur, Vector2 offset, float strength, float hiddenInside = 0) =>
        SoftShadow(new RoundedOutline(rect with { X = rect.X + offset.X, Y = rect.Y + offset.Y }, radius), blur, strength, hiddenInside);

    public static void CircleShadow(Vector2 centre, float radius, float blur, Vector2 offset, float strength, float hiddenInside = 0) =>
        SoftShadow(new CircleOutline(centre + offset, radius, RingSegments(radius + (blur / 2))), blur, strength, hiddenInside);

    /// <summary>
    /// How far inside its own outline a shadow is hidden by a solid shape of the same outline drawn over
    /// it, <paramref name="shift"/> pixels away from it: a pixel of margin for how edges round.
    /// </summary>
    public static float HiddenInside(float shift) => MathF.Abs(shift) + 1;

    /// <summary>
    /// How dark a soft shadow is along its outlines, outermost first: how far each reaches past the shape
    /// (half the blur out to half the blur in) and the opacity there, a smoothstep from nothing at the
    /// outer edge to <paramref name="strength"/> inside. Between two outlines the opacity is blended, and
    /// every pixel is covered once, so a wide shadow costs a software renderer no more than its area.
    /// </summary>
    internal static IEnumerable<(float Grow, float Alpha)> ShadowProfile(float blur, float strength)
    {
        for (int k = 0; k <= ShadowSteps; k++)
        {
            yield return ProfileAt(k, blur, strength);
        }
    }

    private static (float Grow, float Alpha) ProfileAt(int k, float blur, float strength)
    {
        float t = (float)k / ShadowSteps;
        return ((blur / 2) - (blur * t), strength * t * t * (3 - (2 * t)));
    }

    /// <summary>
    /// Bands of blended opacity between the profile's outlines, then the inside at full strength; once an
    /// outline lies <paramref name="hiddenInside"/> pixels inside the shape, what it encloses is not drawn.
    /// </summary>
    private static void SoftShadow<T>(in T shape, float blur, float strength, float hiddenInside)
        where T : struct, IOutline
    {
        if (strength <= 0)
        {
            return;
        }

        int count = shape.PointCount;
        if (outlineA.Length < count)
        {
            outlineA = new Vector2[count];
            outlineB = new Vector2[count];
        }

        var outer = outlineA.AsSpan(0, count);
        var inner = outlineB.AsSpan(0, count);
        float outerAlpha = 0;
        for (int k = 0; k <= ShadowSteps; k++)
        {
            var (grow, alpha) = ProfileAt(k, blur, strength);
            shape.Trace(grow, inner);
            if (k > 0)
            {
                Band(outer, outerAlpha, inner, alpha);
            }

            if (hiddenInside > 0 && -grow >= hiddenInside)
            {
                return;
            }

            var swap = outer;
            outer = inner;
            inner = swap;
            outerAlpha = alpha;
        }

        Fill(outer, outerAlpha);
    }

    private static void Band(ReadOnlySpan<Vector2> outer, float outerAlpha, ReadOnlySpan<Vector2> inner, float innerAlpha)
    {
        var a = WithAlpha(ShadowInk, outerAlpha);
        var b = WithAlpha(ShadowInk, innerAlpha);
        Rlgl.CheckRenderBatchLimit(outer.Length * 6);
        Rlgl.Begin(DrawMode.Triangles);
        for (int i = 0; i < outer.Length; i++)
        {
            int j = (i + 1) % outer.Length;
            // The points run clockwise on screen; raylib keeps triangles wound the other way.
            Vertex(outer[i], a);
            Vertex(inner[i], b);
            Vertex(outer[j], a);
            Vertex(outer[j], a);
            Vertex(inner[i], b);
            Vertex(inner[j], b);
        }

        Rlgl.End();
    }

    private static void Fill(ReadOnlySpan<Vector2> points, float alpha)
    {
        var ink = WithAlpha(ShadowInk, alpha);
        var centre = Vector2.Zero;
        foreach (var p in points)
        {
            centre += p;
        }

        centre /= points.Length;
        Rlgl.CheckRenderBatchLimit(points.Length * 3);
        Rlgl.Begin(DrawMode.Triangles);
        for (int i = 0; i < points.Length; i++)
        {
            Vertex(centre, ink);
            Vertex(points[(i + 1) % points.Length], ink);
            Vertex(points[i], ink);
        }

        Rlgl.End();
    }

    private static void Vertex(Vector2 p, Raylib_cs.Color c)
    {
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        Rlgl.Vertex2f(p.X, p.Y);
    }

    /// <summary>A closed outline, clockwise on screen, traced at a distance out from (or in from) a shape.</summary>
    private interface IOutline
    {
        int PointCount { get; }

        void Trace(float grow, Span<Vector2> points);
    }

    private readonly struct RoundedOutline(Rectangle rect, float radius) : IOutline
    {
        public int PointCount => 4 * (CornerSegments + 1);

        /// <summary>From the top of the right-hand corner round, each corner an arc.</summary>
        public void Trace(float grow, Span<Vector2> points)
        {
            var r = UiGeometry.Grow(rect, grow);
            float corner = Math.Clamp(radius + grow, 0, MathF.Max(0, MathF.Min(r.Width, r.Height)) / 2);
            int n = 0;
            for (int c = 0; c < 4; c++)
            {
                var centre = c switch
                {
                    0 => new Vector2(r.X + r.Width - corner, r.Y + corner),
                    1 => new Vector2(r.X + r.Width - corner, r.Y + r.Height - corner),
                    2 => new Vector2(r.X + corner, r.Y + r.Height - corner),
                    _ => new Vector2(r.X + corner, r.Y + corner),
                };
                for (int s = 0; s <= CornerSegments; s++)
                {
                    float a = (MathF.PI / 2 * (c - 1)) + (MathF.PI / 2 * s / CornerSegments);
                    points[n++] = centre + (corner * new Vector2(MathF.Cos(a), MathF.Sin(a)));
                }
            }
        }
    }

    private readonly struct CircleOutline(Vector2 centre, float radius, int segments) : IOutline
    {
        public int PointCount => segments;

        public void Trace(float grow, Span<Vector2> points)
        {
            float r = MathF.Max(0, radius + grow);
            for (int i = 0; i < points.Length; i++)
            {
                float a = 2 * MathF.PI * i / points.Length;
                points[i] = centre + (r * new Vector2(MathF.Cos(a), MathF.Sin(a)));
            }
        }
    }

    public static void Ring(Vector2 centre, float outer, float width, Raylib_cs.Color colour) =>
        Rl.DrawRing(centre, MathF.Max(0, outer - width), outer, 0, 360, RingSegments(outer), colour);

    public static void Circle(Vector2 centre, float radius, Raylib_cs.Color colour) =>
        Rl.DrawCircleSector(centre, radius, 0, 360, RingSegments(radius), colour);

    /// <summary>A play triangle fitting a circle of this radius, nudged right so it looks centred.</summary>
    public static void PlayIcon(Vector2 centre, float radius, Raylib_cs.Color colour)
    {
        var c = centre + new Vector2(radius * 0.12f, 0);
        // raylib wants the corners counter-clockwise on screen.
        Rl.DrawTriangle(
            c + new Vector2(-radius * 0.5f, -radius * 0.62f),
            c + new Vector2(-radius * 0.5f, radius * 0.62f),
            c + new Vector2(radius * 0.62f, 0),
            colour);
    }

    /// <summary>Enough segments that large circles stay round and small ones stay cheap.</summary>
    private static int RingSegments(float radius) => Math.Clamp((int)(radius * 0.8f), 24, 128);
}
