using System.Numerics;

namespace EchoMaze.Engine;

/// <summary>An axis-aligned rectangle on the UI layer (origin bottom-left, y up).</summary>
public readonly record struct UIRect(float X, float Y, float Width, float Height)
{
    public Vector2 Center => new(X + (Width / 2), Y + (Height / 2));

    public bool Contains(Vector2 p) => p.X >= X && p.X <= X + Width && p.Y >= Y && p.Y <= Y + Height;
}

/// <summary>
/// The canvas the UI is laid out on: 1280 × 720 reference units, scaled uniformly to fit the window and
/// centred in it, so layouts keep their proportions at every window size.
/// </summary>
public static class UICanvas
{
    public const float ReferenceWidth = 1280;
    public const float ReferenceHeight = 720;

    public static UIRect Reference => new(0, 0, ReferenceWidth, ReferenceHeight);

    /// <summary>Pixels per reference unit for a window of this size.</summary>
    public static float Scale(Vector2 screen) => MathF.Min(screen.X / ReferenceWidth, screen.Y / ReferenceHeight);

    /// <summary>Where the canvas' origin lies in the window, in pixels.</summary>
    public static Vector2 Offset(Vector2 screen)
    {
        float s = Scale(screen);
        return new Vector2((screen.X - (ReferenceWidth * s)) / 2, (screen.Y - (ReferenceHeight * s)) / 2);
    }

    /// <summary>
    /// The whole window in reference units: the canvas grown to the window's shape, so that what is
    /// anchored to it sits at the window's own edges and corners at any aspect ratio.
    /// </summary>
    public static UIRect Window(Vector2 screen)
    {
        float s = Scale(screen);
        var o = Offset(screen);
        return new UIRect(-o.X / s, -o.Y / s, screen.X / s, screen.Y / s);
    }

    public static UIRect ToScreen(UIRect rect, Vector2 screen)
    {
        float s = Scale(screen);
        var o = Offset(screen);
        return new UIRect(o.X + (rect.X * s), o.Y + (rect.Y * s), rect.Width * s, rect.Height * s);
    }

    public static Vector2 FromScreen(Vector2 pixel, Vector2 screen)
    {
        float s = Scale(screen);
        return (pixel - Offset(screen)) / s;
    }
}

/// <summary>
/// Base of the UI components: a rectangle laid out against its parent's (the nearest UI element above it,
/// or the canvas) by anchors, a pivot, a position and a size, the way UI layouts usually work.
/// With both anchors at one point, <see cref="Size"/> is the size and <see cref="Position"/> the pivot's
/// offset from that point; with anchors apart, the rectangle stretches and <see cref="Size"/> is added to
/// the anchors' span. Elements in <see cref="ScreenSpace"/> are placed in window pixels instead (the
/// steering circles follow fingers).
/// </summary>
public abstract class UIElement : Component
{
    /// <summary>Lower-left anchor as a fraction of the parent rectangle.</summary>
    public Vector2 AnchorMin { get; set; }

    /// <summary>Upper-right anchor as a fraction of the parent rectangle.</summary>
    public Vector2 AnchorMax { get; set; }

    /// <summary>Point of the rectangle, as a fraction of its size, that <see cref="Position"/> places.</summary>
    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);

    /// <summary>Offset of the pivot from the anchors' reference point.</summary>
    public Vector2 Position { get; set; }

    /// <summary>Size added to the anchors' span (the size itself when the anchors meet).</summary>
    public Vector2 Size { get; set; } = new(100, 100);

    /// <summary>Placed in window pixels, not on the scaled canvas.</summary>
    public bool ScreenSpace { get; set; }

    /// <summary>
    /// Laid out against the whole window (<see cref="UICanvas.Window"/>) instead of the centred 1280 × 720
    /// canvas when no UI element lies above it: for what belongs at the window's edges (readouts, the menu
    /// toggle, dimming layers), which would otherwise float inside the bars of a window of another shape.
    /// </summary>
    public bool AnchorToWindow { get; set; }

    /// <summary>Both anchors at one point of the parent.</summary>
    public Vector2 Anchor
    {
        set
        {
            AnchorMin = value;
            AnchorMax = value;
        }
    }

    /// <summary>The laid-out rectangle: reference units, or window pixels in <see cref="ScreenSpace"/>.</summary>
    public UIRect Rect => RectFor(CurrentScreen());

    /// <summary>The laid-out rectangle for a window of this size.</summary>
    public UIRect RectFor(Vector2 screen)
    {
        var parent = ParentRect(screen);
        float minX = parent.X + (parent.Width * AnchorMin.X), maxX = parent.X + (parent.Width * AnchorMax.X);
        float minY = parent.Y + (parent.Height * AnchorMin.Y), maxY = parent.Y + (parent.Height * AnchorMax.Y);
        float width = maxX - minX + Size.X, height = maxY - minY + Size.Y;
        float refX = minX + ((maxX - minX) * Pivot.X), refY = minY + ((maxY - minY) * Pivot.Y);
        return new UIRect(refX + Position.X - (width * Pivot.X), refY + Position.Y - (height * Pivot.Y), width, height);
    }

    /// <summary>The rectangle in window pixels (origin bottom-left) for a window of this size.</summary>
    public UIRect ScreenRect(Vector2 screen) => ScreenSpace ? RectFor(screen) : UICanvas.ToScreen(RectFor(screen), screen);

    /// <summary>Sets the width, keeping the current anchors: the size is what the anchors' span leaves.</summary>
    public void SetWidth(float width)
    {
        float span = ParentRect(CurrentScreen()).Width * (AnchorMax.X - AnchorMin.X);
        Size = Size with { X = width - span };
    }

    /// <summary>Whether a window pixel (origin bottom-left) falls on this element.</summary>
    public virtual bool Contains(Vector2 pixel, Vector2 screen) => ScreenRect(screen).Contains(pixel);

    private static Vector2 CurrentScreen() =>
        GameEngine.HasCurrent ? Screen.Size : new Vector2(UICanvas.ReferenceWidth, UICanvas.ReferenceHeight);

    private UIRect ParentRect(Vector2 screen)
    {
        for (var t = Transform.Parent; t is not null; t = t.Parent)
        {
            if (t.GameObject.GetComponent<UIElement>() is { } element && element.ScreenSpace == ScreenSpace)
            {
                return element.RectFor(screen);
            }
        }

        return ScreenSpace ? new UIRect(0, 0, screen.X, screen.Y)
            : AnchorToWindow ? UICanvas.Window(screen)
            : UICanvas.Reference;
    }
}
