using System.Globalization;
using System.Numerics;

namespace EchoMaze.Game;

/// <summary>
/// One log line as the replay reads it: fields separated by ",", field 1 the frame, field 2 the kind, and
/// for a movement line ("m", at least seven fields) the position and steering input in thousandths.
/// Read without splitting the line into strings, since every companion reads one line a frame.
/// </summary>
public readonly record struct ReplayLine(int FieldCount, int? Frame, bool IsMovement, Vector3 Position, Vector2 MoveDelta, string? Failure)
{
    private const int MovementFields = 7;

    /// <summary>
    /// Reads a line. A frame that is not a 32-bit integer leaves <see cref="Frame"/> null with a
    /// <see cref="Failure"/>; a movement line with a field 3 to 7 that is not a finite number keeps its
    /// frame and says why in <see cref="Failure"/>.
    /// </summary>
    public static ReplayLine Parse(ReadOnlySpan<char> line)
    {
        Span<Range> fields = stackalloc Range[MovementFields];
        int count = 0;
        int start = 0;
        for (int i = 0; i <= line.Length; i++)
        {
            if (i == line.Length || line[i] == ',')
            {
                if (count < MovementFields)
                {
                    fields[count] = start..i;
                }

                count++;
                start = i + 1;
            }
        }

        if (count < 2)
        {
            return new ReplayLine(count, null, false, default, default, null);
        }

        var frameField = line[fields[0]];
        if (!int.TryParse(frameField, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int frame))
        {
            return new ReplayLine(count, null, false, default, default, NotANumber(1, frameField));
        }

        bool movement = count >= MovementFields && line[fields[1]].SequenceEqual(AttemptLog.MovementKind);
        if (!movement)
        {
            return new ReplayLine(count, frame, false, default, default, null);
        }

        Span<float> values = stackalloc float[5];
        for (int f = 0; f < 5; f++)
        {
            var text = line[fields[f + 2]];
            // A recorded value is a whole number of thousandths; NaN or infinity would poison the body's velocity.
            if (!float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out float thousandths) || !float.IsFinite(thousandths))
            {
                return new ReplayLine(count, frame, true, default, default, NotANumber(f + 3, text));
            }

            values[f] = thousandths / 1000f;
        }

        return new ReplayLine(count, frame, true, new Vector3(values[0], values[1], values[2]), new Vector2(values[3], values[4]), null);
    }

    private static string NotANumber(int field, ReadOnlySpan<char> text)
    {
        // A damaged log can hold a line of any length; the log line shows its start.
        string shown = text.Length > 24 ? string.Concat(text[..24], "…") : text.ToString();
        return string.Create(CultureInfo.InvariantCulture, $"field {field} \"{shown}\" is not a number");
    }
}
