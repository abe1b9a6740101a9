namespace EchoMaze.Engine;

/// <summary>How a text lines up with its position.</summary>
public enum TextAlignment
{
    Left,
    Center,
    Right,
}

/// <summary>
/// A text on the UI layer, drawn with the game's bundled font inside its rectangle (see <see cref="UIElement"/>),
/// lined up by <see cref="Alignment"/> and centred vertically; line feeds start new lines.
/// </summary>
public sealed class UIText : UIElement
{
    public string Text { get; set; } = "";

    /// <summary>Height of a line in reference units.</summary>
    public float FontSize { get; set; } = 32;

    public Color Color { get; set; } = Color.White;

    public TextAlignment Alignment { get; set; } = TextAlignment.Center;

    /// <summary>Set smaller, when drawn, than <see cref="FontSize"/> if its longest line would be wider than its rectangle.</summary>
    public bool ShrinkToFit { get; set; }
}
