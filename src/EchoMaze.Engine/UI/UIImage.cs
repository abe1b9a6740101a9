using System.Numerics;

namespace EchoMaze.Engine;

/// <summary>The shapes a UI image can take.</summary>
public enum UIShape
{
    Rectangle,
    RoundedRectangle,
    Circle,
    Ring,
}

/// <summary>
/// A flat image on the screen-space UI layer, positioned in screen pixels (origin bottom-left, y up) by
/// its centre. A disabled image is not drawn. The renderer draws images after the 3D scene, in creation order.
/// </summary>
public sealed class UIImage : Component
{
    public UIShape Shape { get; set; } = UIShape.Rectangle;

    /// <summary>Centre of the image in screen pixels.</summary>
    public Vector2 Position { get; set; }

    /// <summary>Width and height in pixels.</summary>
    public Vector2 Size { get; set; } = new(100, 100);

    public Color Color { get; set; } = Color.White;

    /// <summary>Line width of a ring, in pixels.</summary>
    public float Thickness { get; set; } = 6;
}
