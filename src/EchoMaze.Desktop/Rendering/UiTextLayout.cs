using System.Buffers;
using System.Numerics;
using EchoMaze.Engine;
using Raylib_cs;

namespace EchoMaze.Desktop;

/// <summary>One line of a laid-out text: what it says and the top-left pixel where it is drawn.</summary>
internal readonly record struct TextLine(string Text, Vector2 TopLeft, float Width);

/// <summary>How wide a line of text is at the size being laid out.</summary>
internal interface ILineMeasure
{
    float Width(string line);
}

/// <summary>
/// Lays a text out in its rectangle: one line per line break (whichever the platform writes), each
/// lined up left, centre or right, the whole block centred vertically. Positions are whole pixels so
/// glyphs stay sharp.
/// </summary>
internal static class UiTextLayout
{
    /// <summary>Distance between baselines as a multiple of the font size; kana and kanji need the air.</summary>
    public const float LineSpacing = 1.3f;

    // Everything ReplaceLineEndings treats as a line break.
    private static readonly SearchValues<char> LineBreaks = SearchValues.Create("\r\n\f\u0085\u2028\u2029");

    public static string[] Lines(string text) => IsOneLine(text) ? [text] : text.ReplaceLineEndings("\n").Split('\n');

    /// <summary>True when the text has no line break: its only line is the text itself.</summary>
    public static bool IsOneLine(string text) => text.AsSpan().IndexOfAny(LineBreaks) < 0;

    public static List<TextLine> Arrange(string text, Rectangle box, float fontSize, TextAlignment alignment, Func<string, float> measureWidth)
    {
        var placed = new List<TextLine>();
        Arrange(text, box, fontSize, alignment, new FuncMeasure(measureWidth), placed);
        return placed;
    }

    /// <summary>
    /// Lays the text out into <paramref name="placed"/> (cleared first). A text of one line allocates
    /// nothing, so a label that changes every frame (a timer, a counter) costs no garbage to draw.
    /// </summary>
    public static void Arrange<TMeasure>(string text, Rectangle box, float fontSize, TextAlignment alignment, in TMeasure measure, List<TextLine> placed)
        where TMeasure : struct, ILineMeasure
    {
        placed.Clear();
        if (IsOneLine(text))
        {
            Place(text, 0, 1, box, fontSize, alignment, measure, placed);
            return;
        }

        string[] lines = Lines(text);
        for (int i = 0; i < lines.Length; i++)
        {
            Place(lines[i], i, lines.Length, box, fontSize, alignment, measure, placed);
        }
    }

    /// <summary>The widest line of the text.</summary>
    public static float Widest<TMeasure>(string text, in TMeasure measure)
        where TMeasure : struct, ILineMeasure
    {
        if (IsOneLine(text))
        {
            return text.Length == 0 ? 0 : measure.Width(text);
        }

        float widest = 0;
        foreach (string line in Lines(text))
        {
            widest = MathF.Max(widest, line.Length == 0 ? 0 : measure.Width(line));
        }

        return widest;
    }

    private static void Place<TMeasure>(string line, int index, int count, Rectangle box, float fontSize, TextAlignment alignment, in TMeasure measure, List<TextLine> placed)
        where TMeasure : struct, ILineMeasure
    {
        float step = fontSize * LineSpacing;
        float blockHeight = fontSize + ((count - 1) * step);
        float top = box.Y + ((box.Height - blockHeight) / 2);
        float width = line.Length == 0 ? 0 : measure.Width(line);
        float x = alignment switch
        {
            TextAlignment.Left => box.X,
            TextAlignment.Right => box.X + box.Width - width,
            _ => box.X + ((box.Width - width) / 2),
        };
        placed.Add(new TextLine(line, new Vector2(MathF.Round(x), MathF.Round(top + (index * step))), width));
    }

    private readonly struct FuncMeasure(Func<string, float> measure) : ILineMeasure
    {
        public float Width(string line) => measure(line);
    }
}
