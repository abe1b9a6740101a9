/*
 * Pins the text format of attempt logs, from single numbers up to whole texts. Coordinates and
 * steering are turned into whole thousandths, which FormatLine places after the frame number and
 * the letter m. JoinText and SplitText then convert between lines and one text, and CanAppend
 * limits how many lines a buffer takes. The expected strings are written out literally, so a
 * change to rounding, field order, culture handling or line ends shows up here.
 */
using System.Globalization;
using System.Numerics;

namespace EchoMaze.Game.Tests;

public class AttemptLogTests
{
    [Fact]
    public void A_line_holds_frame_kind_position_and_steering_in_thousandths()
    {
        string line = AttemptLog.FormatLine(12, new Vector3(0.5f, 1.0f, -0.25f), new Vector2(-0.75f, 0.125f));

        Assert.Equal("12,m,500,1000,-250,-750,125", line);
    }

    [Theory]
    // Single-precision products that are exact halves go to the even neighbour.
    [InlineData(0.0025f, 2)]
    [InlineData(0.0035f, 4)]
    [InlineData(-0.0025f, -2)]
    [InlineData(0.0015f, 2)]
    // 0.0005f × 1000 is 0.50000002… in double precision but exactly 0.5 in single: it must round to 0.
    [InlineData(0.0005f, 0)]
    [InlineData(-0.0005f, 0)]
    [InlineData(0.0004f, 0)]
    [InlineData(0.0006f, 1)]
    [InlineData(-0.0006f, -1)]
    [InlineData(12.3456f, 12346)]
    [InlineData(-0.00001f, 0)]
    public void Thousandths_round_the_single_precision_product_half_to_even(float value, int expected)
    {
        Assert.Equal(expected, AttemptLog.Thousandths(value));
    }

    /// <summary>
    /// NaN has no nearest whole number and becomes 0. The rest saturate: 3e6 × 1000 is
    /// 3,000,000,000, beyond int.MaxValue (2,147,483,647), so the result stops at that limit.
    /// </summary>
    [Theory]
    [InlineData(float.NaN, 0)]
    [InlineData(float.PositiveInfinity, int.MaxValue)]
    [InlineData(float.NegativeInfinity, int.MinValue)]
    [InlineData(3e6f, int.MaxValue)]
    [InlineData(-3e6f, int.MinValue)]
    public void Thousandths_of_broken_coordinates_stay_whole_numbers(float value, int expected)
    {
        Assert.Equal(expected, AttemptLog.Thousandths(value));
    }

    [Fact]
    public void A_tiny_negative_value_writes_zero_without_a_sign()
    {
        string line = AttemptLog.FormatLine(1, new Vector3(-0.0001f, 0, 0), Vector2.Zero);

        Assert.Equal("1,m,0,0,0,0,0", line);
    }

    [Theory]
    [InlineData("sv-SE")]
    [InlineData("ar-SA")]
    [InlineData("fa-IR")]
    public void The_line_is_the_same_in_every_user_culture(string culture)
    {
        // The culture outlives the test method, so it is put back even when the assertion fails.
        // Some cultures write negative numbers with a sign other than the ASCII hyphen, hence the
        // negative values below.
        var saved = CultureInfo.CurrentCulture;
        try
        {
            CultureInfo.CurrentCulture = new CultureInfo(culture);

            string line = AttemptLog.FormatLine(1234, new Vector3(-1.5f, 2, -3), new Vector2(-1, 0.5f));

            Assert.Equal("1234,m,-1500,2000,-3000,-1000,500", line);
        }
        finally
        {
            CultureInfo.CurrentCulture = saved;
        }
    }

    [Theory]
    [InlineData(new string[0], "")]
    [InlineData(new[] { "1,m,0,0,0,0,0" }, "1,m,0,0,0,0,0\n")]
    [InlineData(new[] { "a", "", "b" }, "a\n\nb\n")]
    public void The_text_ends_every_line_with_a_line_feed(string[] lines, string expected)
    {
        Assert.Equal(expected, AttemptLog.JoinText(lines));
    }

    /// <summary>
    /// The last line feed also separates, so splitting a joined text gives one piece more than it
    /// had lines: "a\nb\n" yields three.
    /// </summary>
    [Theory]
    [InlineData("", new[] { "" })]
    [InlineData("a\nb\n", new[] { "a", "b", "" })]
    [InlineData("a\n\nb", new[] { "a", "", "b" })]
    public void Splitting_keeps_empty_pieces_and_the_empty_last_one(string text, string[] expected)
    {
        Assert.Equal(expected, AttemptLog.SplitText(text));
    }

    /// <summary>
    /// The count is the one before the append, so at 36000 one more line is still accepted.
    /// </summary>
    [Theory]
    [InlineData(0, true)]
    [InlineData(36000, true)]
    [InlineData(36001, false)]
    [InlineData(40000, false)]
    public void The_buffer_takes_a_line_while_it_holds_at_most_36000(int count, bool canAppend)
    {
        Assert.Equal(canAppend, AttemptLog.CanAppend(count));
    }
}
