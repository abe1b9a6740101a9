namespace EchoMaze.Engine;

/// <summary>The shapes a UI image can take.</summary>
public enum UIShape
{
    Rectangle,
    RoundedRectangle,
    Circle,
    Ring,

    /// <summary>A dialog card: a rounded rectangle lifted off the scene by a soft shadow, with a light rim.</summary>
    Panel,
}

/// <summary>
/// A flat image on the UI layer (see <see cref="UIElement"/> for its layout). A disabled image is not
/// drawn. The renderer draws the UI after the 3D scene, in creation order.
/// </summary>
public sealed class UIImage : UIElement
{
    public UIShape Shape { get; set; } = UIShape.Rectangle;

    public Color Color { get; set; } = Color.White;

    /// <summary>Line width of a ring: reference units on the canvas, pixels in screen space.</summary>
    public float Thickness { get; set; } = 6;
}
