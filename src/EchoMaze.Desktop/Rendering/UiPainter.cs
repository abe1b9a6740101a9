using System.Numerics;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace EchoMaze.Desktop;

/// <summary>
/// The UI's drawing primitives in top-left window pixels: rounded shapes by corner radius, soft
/// shadows made of stacked translucent layers (no blur shader needed), and the play icon.
/// </summary>
internal static class UiPainter
{
    private const int MaxShadowLayers = 32;
    private const int CornerSegments = 12;

    /// <summary>Shadows are a cool near-black, which reads as shade on the sky and grass colours.</summary>
    private static readonly Raylib_cs.Color ShadowInk = new(10, 16, 30, 255);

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

    /// <summary>A shadow under a rounded rectangle: darkest under it, fading out over <paramref name="blur"/> pixels.</summary>
    public static void RoundedShadow(Rectangle rect, float radius, float blur, Vector2 offset, float strength)
    {
        var shifted = rect with { X = rect.X + offset.X, Y = rect.Y + offset.Y };
        foreach (var (grow, alpha) in ShadowLayers(blur, strength))
        {
            Rounded(UiGeometry.Grow(shifted, grow), MathF.Max(0, radius + grow), WithAlpha(ShadowInk, alpha));
        }
    }

    public static void CircleShadow(Vector2 centre, float radius, float blur, Vector2 offset, float strength)
    {
        foreach (var (grow, alpha) in ShadowLayers(blur, strength))
        {
            if (radius + grow > 0)
            {
                Circle(centre + offset, radius + grow, WithAlpha(ShadowInk, alpha));
            }
        }
    }

    /// <summary>
    /// The layers of a soft shadow, outermost first: how far each reaches past the shape (half the blur
    /// out to half the blur in) and its opacity, chosen so that the stacked layers fade smoothly (a
    /// smoothstep from 0 at the outer edge to <paramref name="strength"/> inside) instead of in bands.
    /// </summary>
    internal static IEnumerable<(float Grow, float Alpha)> ShadowLayers(float blur, float strength)
    {
        int layers = Math.Clamp((int)MathF.Ceiling(blur / 1.5f), 8, MaxShadowLayers);
        float below = 0;
        for (int k = 0; k < layers; k++)
        {
            float t = (k + 1f) / layers;
            float target = strength * t * t * (3 - (2 * t));
            float alpha = 1 - ((1 - target) / (1 - below));
            below = target;
            yield return ((blur / 2) - (blur * k / layers), alpha);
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
