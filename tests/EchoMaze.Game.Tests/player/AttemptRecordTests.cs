/*
 * Checks that AttemptRecord, filled with MovementLine values, gives the same lines and text as
 * formatting each frame directly through AttemptLog. Both sides are fed the same frames, and the
 * record is then compared by count, enumeration, full text and index. The widest possible line is
 * measured against MovementLine.MaxLength.
 */
using System.Numerics;

namespace EchoMaze.Game.Tests;

public class AttemptRecordTests
{
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(1024)]
    [InlineData(1025)]
    [InlineData(2500)]
    public void The_record_reads_and_saves_the_text_the_frames_would_have_written_line_by_line(int lines)
    {
        var record = new AttemptRecord();
        var expected = new List<string>();
        for (int frame = 1; frame <= lines; frame++)
        {
            // Broken and extreme values too: the widest line must fit.
            var position = frame % 7 == 0
                ? new Vector3(float.NegativeInfinity, float.NaN, -3e6f)
                : new Vector3(frame * 0.0125f, -frame * 0.5f, 0.0005f * frame);
            // Frames divisible by 5 saturate the steering and those divisible by 7 the position,
            // so frame 35 has both in one line.
            var steering = frame % 5 == 0 ? new Vector2(float.PositiveInfinity, -1) : new Vector2(-0.75f, 0.125f * (frame % 3));
            record.Add(MovementLine.Of(frame, position, steering));
            expected.Add(AttemptLog.FormatLine(frame, position, steering));
        }

        Assert.Equal(lines, record.Count);
        Assert.Equal(expected, record);
        Assert.Equal(AttemptLog.JoinText(expected), record.ToText());
        // An empty record has no last line, and expected[^1] would throw.
        if (lines > 0)
        {
            Assert.Equal(expected[^1], record[lines - 1]);
        }
    }

    /// <summary>
    /// Valid indices here are 0 to 2, so 3 is the first one past the end.
    /// </summary>
    [Theory]
    [InlineData(-1)]
    [InlineData(3)]
    [InlineData(1024)]
    public void A_line_outside_the_record_is_refused(int index)
    {
        var record = new AttemptRecord();
        for (int frame = 1; frame <= 3; frame++)
        {
            record.Add(MovementLine.Of(frame, Vector3.One, Vector2.Zero));
        }

        Assert.Throws<ArgumentOutOfRangeException>(() => record[index]);
    }

    [Fact]
    public void The_widest_line_fits_the_room_a_line_is_given()
    {
        // int.MinValue takes 11 characters, more than any other int. Six of them, the letter m and
        // six commas make 73.
        var widest = new MovementLine(int.MinValue, int.MinValue, int.MinValue, int.MinValue, int.MinValue, int.MinValue);

        string text = AttemptLog.FormatLine(widest);

        Assert.Equal(MovementLine.MaxLength, text.Length);
        Assert.StartsWith("-2147483648,m,-2147483648,", text, StringComparison.Ordinal);
    }
}
