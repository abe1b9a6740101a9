using System.Numerics;
using System.Runtime.InteropServices;
using EchoMaze.Engine;

namespace EchoMaze.Desktop;

/// <summary>
/// Everything that decides how one UI element is drawn in a window of a given size: two equal looks
/// draw the same pixels.
/// </summary>
internal readonly record struct LayerLook(UIElement Element, Vector4 Rect, Color Fill, Color Ink, string Text, float Size, int Flags)
{
    public static LayerLook Of(UIElement element, Vector2 window, bool pushed)
    {
        var r = UiGeometry.PixelRect(element, window);
        var rect = new Vector4(r.X, r.Y, r.Width, r.Height);
        return element switch
        {
            UIImage image => new(element, rect, image.Color, default, "", image.Thickness, (int)image.Shape),
            UIButton button => new(element, rect, button.Color, button.IconColor, button.Label, 0,
                (int)button.Icon | (button.Round ? 1 << 8 : 0) | (pushed ? 1 << 9 : 0)),
            UIText text => new(element, rect, text.Color, default, text.Text, UiGeometry.FontPixels(text, window),
                (int)text.Alignment | (text.ShrinkToFit ? 1 << 8 : 0)),
            _ => new(element, rect, default, default, "", 0, 0),
        };
    }
}

/// <summary>The looks of a run of UI layers from one frame to the next, with a version that grows whenever they change.</summary>
internal sealed class LayerLooks
{
    // One counter for every run of layers, so that a version never names the looks of another pass.
    private static long versions;

    private List<LayerLook> looks = [];
    private List<LayerLook> last = [];

    public long Version { get; private set; } = Interlocked.Increment(ref versions);

    public void Note(List<UIElement> shown, int from, int to, Vector2 window, UIButton? pressed)
    {
        looks.Clear();
        for (int i = from; i < to; i++)
        {
            looks.Add(LayerLook.Of(shown[i], window, ReferenceEquals(shown[i], pressed)));
        }

        if (!CollectionsMarshal.AsSpan(looks).SequenceEqual(CollectionsMarshal.AsSpan(last)))
        {
            Version = Interlocked.Increment(ref versions);
            (looks, last) = (last, looks);
        }
    }
}
