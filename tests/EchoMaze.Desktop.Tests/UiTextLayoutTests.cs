/*
 * Checks how UiTextLayout.Arrange splits a text into lines and places them in a rectangle. The
 * tests pass a fixed-width measure instead of a real font, so each expected position can be worked
 * out by hand and no window is needed. Most use the overload that takes a delegate and returns the
 * lines; the allocation test uses the one that takes a struct measure and fills a list the caller
 * owns.
 */
using EchoMaze.Engine;
using EchoMaze.Engine.Tests;
using Raylib_cs;

namespace EchoMaze.Desktop.Tests;

public class UiTextLayoutTests
{
    /// <summary>
    /// Spans x 100 to 500 and y 200 to 500, so its centre is (300, 350); the expected positions
    /// below follow from these edges.
    /// </summary>
    private static readonly Rectangle Box = new(100, 200, 400, 300);

    // A stand-in for the font: every character 10 pixels wide at size 20.
    private static float Width(string line) => line.Length * 10;

    [Theory]
    [InlineData("ミッション\n子供を救ってください")]
    [InlineData("ミッション\r\n子供を救ってください")]
    [InlineData("ミッション\r子供を救ってください")]
    [InlineData("ミッション\u2028子供を救ってください")]
    [InlineData("ミッション\u0085子供を救ってください")]
    public void Every_kind_of_line_break_starts_a_new_line(string text)
    {
        var lines = UiTextLayout.Arrange(text, Box, 20, TextAlignment.Center, Width);

        Assert.Equal(["ミッション", "子供を救ってください"], lines.Select(l => l.Text));
    }

    /// <summary>
    /// The lines are 50 and 100 wide in a box of 400. Centred, the short one starts at 100 + (400 -
    /// 50) / 2 = 275; right-aligned, at 500 - 50 = 450.
    /// </summary>
    [Theory]
    [InlineData(TextAlignment.Left, 100, 100)]
    [InlineData(TextAlignment.Center, 275, 250)]
    [InlineData(TextAlignment.Right, 450, 400)]
    public void Lines_line_up_inside_the_rectangle(TextAlignment alignment, float shortX, float longX)
    {
        var lines = UiTextLayout.Arrange("12345\n1234567890", Box, 20, alignment, Width);

        Assert.Equal(shortX, lines[0].TopLeft.X);
        Assert.Equal(longX, lines[1].TopLeft.X);
    }

    [Theory]
    [InlineData(1, 340)] // one 20-pixel line in the middle of 200..500
    [InlineData(3, 314)] // three lines 26 apart: a 72-pixel block
    public void The_block_of_lines_is_centred_vertically(int count, float firstTop)
    {
        string text = string.Join(Environment.NewLine, Enumerable.Repeat("x", count));

        var lines = UiTextLayout.Arrange(text, Box, 20, TextAlignment.Center, Width);

        Assert.Equal(count, lines.Count);
        Assert.Equal(firstTop, lines[0].TopLeft.Y);
        float blockBottom = lines[^1].TopLeft.Y + 20;
        // The gap below the block must match the gap above it. For three lines the last top is 314
        // + 2 × 26 = 366, its bottom 386, which leaves 114 on both sides.
        Assert.Equal(Box.Y + Box.Height - blockBottom, firstTop - Box.Y, 0.51);
    }

    [Fact]
    public void An_empty_line_keeps_its_place_and_every_line_sits_on_whole_pixels()
    {
        string text = "仲間がきました！" + Environment.NewLine + Environment.NewLine + "（1 / 2）";

        // The fractional origin and odd sizes keep unrounded positions off whole pixels: the first
        // line is 80 wide and would start at 0.3 + 126.5 = 126.8.
        var lines = UiTextLayout.Arrange(text, new Rectangle(0.3f, 0.7f, 333, 101), 19, TextAlignment.Center, Width);

        Assert.Equal(3, lines.Count);
        Assert.Equal(0, lines[1].Width);
        Assert.All(lines, l => Assert.Equal(MathF.Round(l.TopLeft.X), l.TopLeft.X));
        Assert.All(lines, l => Assert.Equal(MathF.Round(l.TopLeft.Y), l.TopLeft.Y));
    }

    [Fact]
    public void Laying_out_a_changing_one_line_text_again_allocates_nothing()
    {
        var lines = new List<TextLine>();
        string[] texts = ["1000 / 1000", "999 / 1000", "BOSS 12 / 500"];
        // One call before measuring lets the list grow its storage and the code get compiled, so
        // that neither counts as an allocation of the repeated layout.
        UiTextLayout.Arrange(texts[0], Box, 20, TextAlignment.Center, default(TenPerChar), lines);

        long bytes = Allocations.Fewest(3, () =>
        {
            foreach (string text in texts)
            {
                UiTextLayout.Arrange(text, Box, 20, TextAlignment.Right, default(TenPerChar), lines);
            }
        });

        Assert.Equal(0, bytes);
        // A single entry shows that each call replaces the list's contents instead of adding to
        // them. Thirteen characters are 130 wide, so the right-aligned line starts at 500 - 130 =
        // 370.
        Assert.Equal([new TextLine("BOSS 12 / 500", new(370, 340), 130)], lines);
    }

    private readonly struct TenPerChar : ILineMeasure
    {
        public float Width(string line) => UiTextLayoutTests.Width(line);
    }
}
