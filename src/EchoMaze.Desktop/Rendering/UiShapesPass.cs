using System.Numerics;
using EchoMaze.Engine;
using Raylib_cs;
using Color = EchoMaze.Engine.Color;

namespace EchoMaze.Desktop;

/// <summary>
/// Draws the UI layer over the 3D picture: every shown image, button and text in creation order (later
/// ones on top), each in the rectangle its layout gives for this window size. Elements hidden by their
/// own flag or by an inactive object above them are skipped.
/// </summary>
public sealed class UiShapesPass : IVeiledOverlayPass
{
    private readonly UiFont font;
    private const float ImageCorner = 14;
    private const float PanelCorner = 22;

    private readonly TextLayoutCache layouts = new();
    private readonly List<UIElement> shown = [];
    private readonly UiCover cover = new();
    private readonly LayerLooks veiledLooks = new();
    private readonly LayerLooks frontLooks = new();
    private Vector2 window;
    private UIButton? pressed;

    public UiShapesPass(UiFont font) => this.font = font;

    /// <summary>
    /// Whether what a later solid element hides is left out (the default). Off, every element is drawn
    /// whole: the same picture at a higher price, for the tests to compare.
    /// </summary>
    internal bool LeaveOutHidden { get; init; } = true;

    /// <summary>Tells which button is held down, to draw it pushed in; none when unset.</summary>
    public Func<UIButton?>? PressedButton { get; set; }

    public void Draw(GameEngine engine, int width, int height)
    {
        Prepare(engine, width, height);
        DrawPrepared(0, shown.Count);
    }

    public int PreparedCount => shown.Count;

    public long VeiledVersion => veiledLooks.Version;

    public long FrontVersion => frontLooks.Version;

    public int Prepare(GameEngine engine, int width, int height)
    {
        window = new Vector2(width, height);
        pressed = PressedButton?.Invoke();
        shown.Clear();
        cover.Clear();
        int veiled = 0;
        foreach (var element in engine.ComponentsOf<UIElement>())
        {
            if (element.IsActiveAndEnabled)
            {
                if (LeaveOutHidden)
                {
                    AddCover(element, shown.Count, window, ReferenceEquals(element, pressed));
                }

                if (IsVeil(element, window))
                {
                    veiled = shown.Count + 1;
                }

                shown.Add(element);
            }
        }

        if (veiled > 0)
        {
            veiledLooks.Note(shown, 0, veiled, window, pressed);
            frontLooks.Note(shown, veiled, shown.Count, window, pressed);
        }

        return veiled;
    }

    public void DrawPrepared(int from, int to)
    {
        for (int i = Math.Max(0, from); i < Math.Min(to, shown.Count); i++)
        {
            switch (shown[i])
            {
                case UIImage image:
                    DrawImage(image, window, i);
                    break;
                case UIButton button:
                    DrawButton(button, window, ReferenceEquals(button, pressed), i);
                    break;
                case UIText text:
                    DrawText(text, window, i);
                    break;
            }
        }
    }

    /// <summary>A see-through plain rectangle over the whole window: what lies under it shows dimmed.</summary>
    private static bool IsVeil(UIElement element, Vector2 window)
    {
        if (element is not UIImage { Shape: UIShape.Rectangle } image)
        {
            return false;
        }

        byte alpha = SceneRenderer.ToRaylib(image.Color).A;
        var rect = UiGeometry.PixelRect(image, window);
        return alpha is > 0 and < 255 && rect.X <= 0 && rect.Y <= 0 && rect.X + rect.Width >= window.X && rect.Y + rect.Height >= window.Y;
    }

    /// <summary>Notes what the element paints solid, for the elements under it to leave out.</summary>
    private void AddCover(UIElement element, int order, Vector2 window, bool pushed)
    {
        switch (element)
        {
            case UIImage image when Solid(image.Color):
                var rect = UiGeometry.PixelRect(image, window);
                float unit = UiGeometry.LengthScale(image, window);
                switch (image.Shape)
                {
                    case UIShape.Rectangle:
                        cover.AddRect(order, rect);
                        break;
                    case UIShape.RoundedRectangle:
                        cover.AddRounded(order, rect, ImageCorner * unit);
                        break;
                    case UIShape.Panel:
                        cover.AddRounded(order, rect, PanelCorner * unit);
                        break;
                }

                break;
            case UIButton button when Solid(button.Color):
                var (face, depth) = ButtonFace(button, window, pushed);
                if (button.Round)
                {
                    // The square inside the circle.
                    float half = MathF.Min(face.Width, face.Height) / 2 / MathF.Sqrt(2);
                    var centre = UiGeometry.Center(face);
                    cover.AddRect(order, new Rectangle(centre.X - half, centre.Y - half, 2 * half, 2 * half));
                }
                else
                {
                    float radius = ButtonCorner(face, UiGeometry.LengthScale(button, window));
                    cover.AddRounded(order, face, radius);
                    cover.AddRounded(order, face with { Y = face.Y + depth }, radius);
                }

                break;
        }
    }

    private static bool Solid(Color colour) => SceneRenderer.ToRaylib(colour).A == 255;

    private void DrawImage(UIImage image, Vector2 window, int order)
    {
        var rect = UiGeometry.PixelRect(image, window);
        float unit = UiGeometry.LengthScale(image, window);
        var colour = SceneRenderer.ToRaylib(image.Color);
        var centre = UiGeometry.Center(rect);
        float radius = MathF.Min(rect.Width, rect.Height) / 2;
        switch (image.Shape)
        {
            case UIShape.Rectangle:
                if (colour.A > 0)
                {
                    foreach (var piece in cover.Uncovered(order, rect))
                    {
                        UiPainter.Rounded(piece, 0, colour);
                    }
                }

                break;
            case UIShape.RoundedRectangle:
                RoundedExcept(order, rect, ImageCorner * unit, colour);
                break;
            case UIShape.Circle:
                UiPainter.Circle(centre, radius, colour);
                break;
            case UIShape.Ring:
                UiPainter.Ring(centre, radius, image.Thickness * unit, colour);
                break;
            case UIShape.Panel:
                DrawPanel(rect, unit, colour, order);
                break;
        }
    }

    /// <summary>
    /// A rounded rectangle, with the part of its straight-sided middle that later solid elements cover
    /// left out; the rows of its round ends are drawn whole.
    /// </summary>
    private void RoundedExcept(int order, Rectangle rect, float radius, Raylib_cs.Color colour)
    {
        float r = Math.Clamp(radius, 0, MathF.Min(rect.Width, rect.Height) / 2);
        int top = (int)MathF.Ceiling(rect.Y + r);
        int bottom = (int)MathF.Floor(rect.Y + rect.Height - r);
        if (colour.A == 0 || bottom <= top)
        {
            UiPainter.Rounded(rect, radius, colour);
            return;
        }

        var middle = new Rectangle(rect.X, top, rect.Width, bottom - top);
        var pieces = cover.Uncovered(order, middle);
        if (pieces.Count == 1 && pieces[0].Y == middle.Y && pieces[0].Height == middle.Height && pieces[0].X == middle.X && pieces[0].Width == middle.Width)
        {
            UiPainter.Rounded(rect, radius, colour);
            return;
        }

        UiPainter.RoundedRows(rect, radius, colour, int.MinValue, top);
        UiPainter.RoundedRows(rect, radius, colour, bottom, int.MaxValue);
        foreach (var piece in pieces)
        {
            UiPainter.Rounded(piece, 0, colour);
        }
    }

    /// <summary>A dialog card: a wide soft shadow, the fill, and a thin light rim that lifts it off the scene.</summary>
    private void DrawPanel(Rectangle rect, float unit, Raylib_cs.Color fill, int order)
    {
        // Under a later solid element, shadow and all (a dialog opened over another one).
        var reach = UiGeometry.Grow(rect, 14 * unit);
        if (cover.Hides(order, reach with { Height = reach.Height + (8 * unit) }))
        {
            return;
        }

        float radius = PanelCorner * unit;
        float alpha = fill.A / 255f;
        var offset = new Vector2(0, 8 * unit);
        // A solid card hides the middle of its own shadow.
        float hidden = fill.A == 255 && LeaveOutHidden ? UiPainter.HiddenInside(offset.Y) : 0;
        UiPainter.RoundedShadow(rect, radius, 28 * unit, offset, 0.6f * alpha, hidden);
        if (LeaveOutHidden)
        {
            RoundedExcept(order, rect, radius, fill);
        }
        else
        {
            UiPainter.Rounded(rect, radius, fill);
        }

        var rim = UiPainter.WithAlpha(new Raylib_cs.Color(255, 255, 255, 255), 0.55f * alpha);
        Raylib_cs.Raylib.DrawRectangleRoundedLinesEx(
            UiGeometry.Grow(rect, -1.5f * unit), UiGeometry.Roundness(rect, radius - (1.5f * unit)), 12, 2 * unit, rim);
    }

    private void DrawButton(UIButton button, Vector2 window, bool pushed, int order)
    {
        var (rect, depth) = ButtonFace(button, window, pushed);
        float unit = UiGeometry.LengthScale(button, window);
        // Under a later solid element, with its lip, its shadow and its label (a dialog opened over another one).
        var reach = UiGeometry.Grow(rect, 8 * unit);
        if (cover.Hides(order, reach with { Height = reach.Height + depth + (3 * unit) }))
        {
            return;
        }

        DrawButtonBody(button, rect, unit, depth);
        var centre = UiGeometry.Center(rect);

        var ink = SceneRenderer.ToRaylib(button.IconColor);
        float iconRadius = MathF.Min(rect.Width, rect.Height) * 0.42f;
        if (button.Label.Length == 0)
        {
            if (button.Icon == UIIcon.Play)
            {
                UiPainter.PlayIcon(centre, iconRadius, ink);
            }

            return;
        }

        // With an icon, the icon and the label sit side by side, centred together; a label too long for
        // the button (a longer translation) is set smaller rather than spilling over its edges.
        float size = MathF.Round(rect.Height * 0.4f);
        float labelWidth = layouts.Widest(button, button.Label, size, font);
        float iconWidth = button.Icon == UIIcon.None ? 0 : size * 1.2f;
        float room = (rect.Width * 0.88f) - iconWidth;
        if (labelWidth > room && room > 0)
        {
            float fitted = MathF.Max(1, MathF.Floor(size * room / labelWidth));
            labelWidth *= fitted / size;
            iconWidth *= fitted / size;
            size = fitted;
        }
        float left = centre.X - ((iconWidth + labelWidth) / 2);
        if (button.Icon == UIIcon.Play)
        {
            UiPainter.PlayIcon(new Vector2(left + (size * 0.4f), centre.Y), size * 0.5f, ink);
        }

        var labelBox = new Rectangle(left + iconWidth, rect.Y, labelWidth, rect.Height);
        foreach (var line in layouts.Arrange(button, button.Label, labelBox, size, TextAlignment.Center, font))
        {
            font.Draw(line.Text, line.TopLeft, size, ink);
        }
    }

    /// <summary>Where the button's face is drawn and how deep its lip shows below it.</summary>
    private static (Rectangle Face, float Depth) ButtonFace(UIButton button, Vector2 window, bool pushed)
    {
        var rect = UiGeometry.PixelRect(button, window);
        float depth = 5 * UiGeometry.LengthScale(button, window);
        if (pushed)
        {
            // Pushed in: the face sinks onto its lip, and everything on it moves down with it.
            rect = rect with { Y = rect.Y + (depth * 0.8f) };
            depth *= 0.2f;
        }

        return (rect, depth);
    }

    private static float ButtonCorner(Rectangle face, float unit) => MathF.Min(18 * unit, MathF.Min(face.Width, face.Height) / 2);

    /// <summary>
    /// The button's face with its lip and shadow, all as see-through as its colour: an invisible button
    /// (a whole-window click catcher) draws nothing.
    /// </summary>
    private void DrawButtonBody(UIButton button, Rectangle rect, float unit, float depth)
    {
        float alpha = Math.Clamp(button.Color.A, 0, 1);
        if (alpha <= 0)
        {
            return;
        }

        var fill = SceneRenderer.ToRaylib(button.Color);
        var lip = SceneRenderer.ToRaylib(Color.Lerp(button.Color, Color.Black, 0.28f) with { A = alpha });
        var gloss = UiPainter.WithAlpha(new Raylib_cs.Color(255, 255, 255, 255), 0.16f * alpha);
        var centre = UiGeometry.Center(rect);
        var lift = new Vector2(0, depth);
        var shadowOffset = new Vector2(0, depth + (3 * unit));
        // A solid lip hides the middle of the shadow, which lies a little lower.
        float hidden = fill.A == 255 && LeaveOutHidden ? UiPainter.HiddenInside(shadowOffset.Y - depth) : 0;

        if (button.Round)
        {
            float radius = MathF.Min(rect.Width, rect.Height) / 2;
            UiPainter.CircleShadow(centre, radius, 16 * unit, shadowOffset, 0.5f * alpha, hidden);
            if (hidden > 0)
            {
                // The face hides the lip's upper half: it is the same circle, only higher.
                UiPainter.CircleRows(centre + lift, radius, lip, (int)MathF.Floor(centre.Y), int.MaxValue);
            }
            else
            {
                UiPainter.Circle(centre + lift, radius, lip);
            }

            UiPainter.Circle(centre, radius, fill);
            UiPainter.Circle(centre - new Vector2(0, radius * 0.18f), radius * 0.78f, gloss);
        }
        else
        {
            float radius = ButtonCorner(rect, unit);
            UiPainter.RoundedShadow(rect, radius, 16 * unit, shadowOffset, 0.5f * alpha, hidden);
            if (hidden > 0)
            {
                // The face hides the lip down to where the face's lower corners begin.
                UiPainter.RoundedRows(rect with { Y = rect.Y + depth }, radius, lip, (int)MathF.Floor(rect.Y + rect.Height - radius), int.MaxValue);
            }
            else
            {
                UiPainter.Rounded(rect with { Y = rect.Y + depth }, radius, lip);
            }

            UiPainter.Rounded(rect, radius, fill);
            // The sheen keeps to the top edge, at most as deep as on a one-line button, so that it does not
            // run through the text of a tall button with several lines.
            float sheen = MathF.Min(rect.Height / 2, 32 * unit);
            UiPainter.Rounded(UiGeometry.Grow(rect with { Height = sheen }, -3 * unit), radius * 0.8f, gloss);
        }
    }

    private void DrawText(UIText text, Vector2 window, int order)
    {
        if (text.Text.Length == 0)
        {
            return;
        }

        var rect = UiGeometry.PixelRect(text, window);
        float size = MathF.Max(1, MathF.Round(UiGeometry.FontPixels(text, window)));
        if (text.ShrinkToFit)
        {
            float widest = layouts.Widest(text, text.Text, size, font);
            if (widest > rect.Width && rect.Width > 0)
            {
                size = MathF.Max(1, MathF.Floor(size * rect.Width / widest));
            }
        }

        var colour = SceneRenderer.ToRaylib(text.Color);
        // Light texts often stand on the scene itself; a soft dark copy underneath keeps them readable.
        bool shadowed = Luminance(text.Color) > 0.8f;
        var shadow = UiPainter.WithAlpha(new Raylib_cs.Color(10, 16, 30, 255), 0.45f * text.Color.A);
        var offset = new Vector2(0, MathF.Max(1, MathF.Round(size * 0.05f)));
        var lines = layouts.Arrange(text, text.Text, rect, size, text.Alignment, font);
        if (cover.Hides(order, InkBounds(lines, size, offset.Y)))
        {
            return;
        }

        foreach (var line in lines)
        {
            if (shadowed)
            {
                font.Draw(line.Text, line.TopLeft + offset, size, shadow);
            }

            font.Draw(line.Text, line.TopLeft, size, colour);
        }
    }

    /// <summary>Where a laid-out text's glyphs and their shadow may reach, with room for glyphs that overhang their advance.</summary>
    private static Rectangle InkBounds(List<TextLine> lines, float size, float shadowDrop)
    {
        if (lines.Count == 0)
        {
            return default;
        }

        float left = float.MaxValue, right = float.MinValue;
        foreach (var line in lines)
        {
            left = MathF.Min(left, line.TopLeft.X);
            right = MathF.Max(right, line.TopLeft.X + line.Width);
        }

        float top = lines[0].TopLeft.Y;
        float bottom = lines[^1].TopLeft.Y + size + shadowDrop;
        float slack = size / 2;
        return new Rectangle(left - slack, top - slack, right - left + (2 * slack), bottom - top + (2 * slack));
    }

    private static float Luminance(Color c) => (0.2126f * c.R) + (0.7152f * c.G) + (0.0722f * c.B);
}
