using System.Globalization;
using System.Numerics;

namespace EchoMaze.Game;

/// <summary>
/// The text side of an attempt's record: one line per running frame, and the log text that the
/// attempt file stores. Pure functions, so the body that records and the companion that replays agree
/// on the format without sharing state.
/// </summary>
public static class AttemptLog
{
    /// <summary>The buffer stops growing at this many lines (about ten minutes at 60 frames per second).</summary>
    public const int MaxLines = 36001;

    /// <summary>Record kind of a movement line, the only kind written.</summary>
    public const string MovementKind = "m";

    /// <summary>True while a buffer of <paramref name="lineCount"/> lines may take one more line.</summary>
    public static bool CanAppend(int lineCount) => lineCount < MaxLines;

    /// <summary>
    /// One movement line: frame, "m", position x, y, z and steering x, y, the last five in thousandths.
    /// Example: frame 12 at (0.5, 1, −0.25) steering (−0.75, 0.125) gives "12,m,500,1000,-250,-750,125".
    /// </summary>
    public static string FormatLine(int frameCount, Vector3 position, Vector2 moveDelta) =>
        FormatLine(MovementLine.Of(frameCount, position, moveDelta));

    /// <summary>The text of a movement line whose values are already in thousandths.</summary>
    public static string FormatLine(in MovementLine line)
    {
        Span<char> text = stackalloc char[MovementLine.MaxLength];
        return new string(text[..WriteLine(text, line)]);
    }

    /// <summary>Writes a movement line into <paramref name="destination"/> (room for <see cref="MovementLine.MaxLength"/>); returns its length.</summary>
    public static int WriteLine(Span<char> destination, in MovementLine line)
    {
        bool done = destination.TryWrite(
            CultureInfo.InvariantCulture,
            $"{line.Frame},{MovementKind},{line.X},{line.Y},{line.Z},{line.MoveX},{line.MoveY}",
            out int written);
        return done ? written : throw new ArgumentException("no room for a movement line", nameof(destination));
    }

    /// <summary>
    /// A value in thousandths: the product is formed in single precision, then rounded half to even, so
    /// that a replay on any machine reads back exactly what the recording wrote. Values beyond the 32-bit
    /// range saturate and NaN writes 0: a broken coordinate must not break the line format.
    /// </summary>
    public static int Thousandths(float value)
    {
        // The cast pins the product to single precision even where the JIT could keep more.
        float product = (float)(value * 1000f);
        if (float.IsNaN(product))
        {
            return 0;
        }

        float rounded = MathF.Round(product, MidpointRounding.ToEven);
        if (rounded >= 2147483647f)
        {
            return int.MaxValue;
        }

        if (rounded <= -2147483648f)
        {
            return int.MinValue;
        }

        return (int)rounded;
    }

    /// <summary>Every line followed by a line feed; an empty buffer gives the empty text.</summary>
    public static string JoinText(IReadOnlyList<string> lines)
    {
        int length = 0;
        for (int i = 0; i < lines.Count; i++)
        {
            length += lines[i].Length + 1;
        }

        // Built in place: a full log is 1.3 million characters, and a builder would hold a second copy.
        return string.Create(length, lines, static (text, lines) =>
        {
            int at = 0;
            for (int i = 0; i < lines.Count; i++)
            {
                lines[i].AsSpan().CopyTo(text[at..]);
                at += lines[i].Length;
                text[at++] = '\n';
            }
        });
    }

    /// <summary>
    /// The replay's buffer: the text split at every line feed, empty pieces kept, so the line feed after
    /// the last line leaves one empty piece at the end (the replay stops on it).
    /// </summary>
    public static List<string> SplitText(string dataText) => [.. dataText.Split('\n')];
}
