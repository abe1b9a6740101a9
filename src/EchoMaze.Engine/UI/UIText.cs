using System.Numerics;

namespace EchoMaze.Engine;

/// <summary>How a text lines up with its position.</summary>
public enum TextAlignment
{
    Left,
    Center,
    Right,
}

/// <summary>A text on the UI layer, drawn with the game's bundled font; line feeds start new lines.</summary>
public sealed class UIText : Component
{
    public string Text { get; set; } = "";

    /// <summary>Anchor point of the text in screen pixels (origin bottom-left, y up).</summary>
    public Vector2 Position { get; set; }

    /// <summary>Height of a line in pixels.</summary>
    public float FontSize { get; set; } = 32;

    public Color Color { get; set; } = Color.White;

    public TextAlignment Alignment { get; set; } = TextAlignment.Center;
}
