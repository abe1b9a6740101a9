using System.Numerics;
using EchoMaze.Engine;
using Raylib_cs;

namespace EchoMaze.Desktop;

/// <summary>One line of a laid-out text: what it says and the top-left pixel where it is drawn.</summary>
internal readonly record struct TextLine(string Text, Vector2 TopLeft, float Width);

/// <summary>
/// Lays a text out in its rectangle: one line per line break (whichever the platform writes), each
/// lined up left, centre or right, the whole block centred vertically. Positions are whole pixels so
/// glyphs stay sharp.
/// </summary>
internal static class UiTextLayout
{
    /// <summary>Distance between baselines as a multiple of the font size; kana and kanji need the air.</summary>
    public const float LineSpacing = 1.3f;

    public static string[] Lines(string text) => text.ReplaceLineEndings("\n").Split('\n');

    public static List<TextLine> Arrange(string text, Rectangle box, float fontSize, TextAlignment alignment, Func<string, float> measureWidth)
    {
        string[] lines = Lines(text);
        float step = fontSize * LineSpacing;
        float blockHeight = fontSize + ((lines.Length - 1) * step);
        float top = box.Y + ((box.Height - blockHeight) / 2);
        var placed = new List<TextLine>(lines.Length);
        for (int i = 0; i < lines.Length; i++)
        {
            float width = lines[i].Length == 0 ? 0 : measureWidth(lines[i]);
            float x = alignment switch
            {
                TextAlignment.Left => box.X,
                TextAlignment.Right => box.X + box.Width - width,
                _ => box.X + ((box.Width - width) / 2),
            };
            placed.Add(new TextLine(lines[i], new Vector2(MathF.Round(x), MathF.Round(top + (i * step))), width));
        }

        return placed;
    }
}
