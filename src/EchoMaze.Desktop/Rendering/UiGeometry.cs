using System.Numerics;
using EchoMaze.Engine;
using Raylib_cs;

namespace EchoMaze.Desktop;

/// <summary>
/// Where UI elements land in the window: the engine lays them out y-up from the bottom-left (on the
/// scaled canvas or in raw pixels), raylib draws y-down from the top-left.
/// </summary>
internal static class UiGeometry
{
    /// <summary>The element's rectangle in raylib's top-left window pixels.</summary>
    public static Rectangle PixelRect(UIElement element, Vector2 window) => ToTopLeft(element.ScreenRect(window), window.Y);

    public static Rectangle ToTopLeft(UIRect rect, float windowHeight) =>
        new(rect.X, windowHeight - rect.Y - rect.Height, rect.Width, rect.Height);

    /// <summary>
    /// Pixels per unit of the element's own lengths (ring widths, corner radii): the canvas scale, or 1
    /// for an element placed in window pixels.
    /// </summary>
    public static float LengthScale(UIElement element, Vector2 window) => element.ScreenSpace ? 1 : UICanvas.Scale(window);

    /// <summary>
    /// A text's height in pixels. Font sizes are reference units in screen space too, so a text stays
    /// readable at the same proportion wherever it is placed.
    /// </summary>
    public static float FontPixels(UIText text, Vector2 window) => text.FontSize * UICanvas.Scale(window);

    /// <summary>The roundness raylib wants for a corner radius in pixels (a fraction of the shorter half side).</summary>
    public static float Roundness(Rectangle rect, float radius)
    {
        float half = MathF.Min(rect.Width, rect.Height) / 2;
        return half <= 0 ? 0 : Math.Clamp(radius / half, 0, 1);
    }

    public static Rectangle Grow(Rectangle rect, float by) =>
        new(rect.X - by, rect.Y - by, rect.Width + (2 * by), rect.Height + (2 * by));

    public static Vector2 Center(Rectangle rect) => new(rect.X + (rect.Width / 2), rect.Y + (rect.Height / 2));
}
