using Raylib_cs;

namespace EchoMaze.Desktop.Tests;

public class UiCoverTests
{
    public static TheoryData<string, float[], float[][]> Layouts => new()
    {
        // A dimmed window behind a dialog card.
        { "card over a dim", [0, 0, 120, 80], [[30, 10, 60, 60, 22]] },
        // A bar's frame behind its fill, both starting at fractional pixels.
        { "fill inside a frame", [10.5f, 20.25f, 70, 12], [[12.5f, 22.25f, 40.3f, 8, 0]] },
        // Overlapping covers and one partly outside the rectangle.
        { "overlapping covers", [0, 0, 100, 100], [[-20, -20, 60, 60, 0], [20, 20, 60, 60, 10], [70, 70, 60, 60, 0]] },
        // A cover wholly over the rectangle leaves nothing; one elsewhere leaves it whole.
        { "wholly covered", [40, 40, 20, 20], [[0, 0, 100, 100, 0]] },
        { "cover elsewhere", [0, 0, 30, 30], [[50, 50, 20, 20, 0]] },
    };

    [Theory]
    [MemberData(nameof(Layouts))]
    public void What_is_drawn_and_what_later_covers_hide_tile_the_rectangle_once(string layout, float[] rect, float[][] laterCovers)
    {
        var cover = new UiCover();
        var target = new Rectangle(rect[0], rect[1], rect[2], rect[3]);
        // A cover added before the rectangle's own place in the order hides nothing of it.
        cover.AddRect(0, target);
        for (int i = 0; i < laterCovers.Length; i++)
        {
            var c = laterCovers[i];
            cover.AddRounded(2 + i, new Rectangle(c[0], c[1], c[2], c[3]), c[4]);
        }

        var pieces = cover.Uncovered(1, target);

        // Every pixel centre of the rectangle is drawn by exactly one piece unless a later shape hides it
        // (inside its cross clear of the round corners, a pixel in from its edges); none outside is drawn.
        for (float y = -25.5f; y < 130; y++)
        {
            for (float x = -25.5f; x < 130; x++)
            {
                int drawn = pieces.Count(p => Inside(p, x, y));
                bool inRect = Inside(target, x, y);
                bool hidden = laterCovers.Any(c =>
                    Inside(new Rectangle(c[0] + c[4] + 1, c[1] + 1, c[2] - (2 * c[4]) - 2, c[3] - 2), x, y)
                    || Inside(new Rectangle(c[0] + 1, c[1] + c[4] + 1, c[2] - 2, c[3] - (2 * c[4]) - 2), x, y));
                Assert.True(drawn == (inRect && !hidden ? 1 : 0), $"{layout}: ({x}, {y}) drawn {drawn} times, in the rectangle {inRect}, hidden {hidden}");
            }
        }
    }

    [Fact]
    public void Hidden_pixels_stay_a_pixel_clear_of_the_covering_shape_s_edges_and_round_corners()
    {
        var cover = new UiCover();
        var card = new Rectangle(100, 100, 200, 100);
        cover.AddRounded(1, card, 20);

        var drawn = cover.Uncovered(0, new Rectangle(0, 0, 400, 300));

        static bool Shown(List<Rectangle> pieces, float x, float y) => pieces.Any(p => Inside(p, x, y));
        // Just inside the card's straight edge, and at its corner where the rounding leaves the window showing.
        Assert.True(Shown(drawn, 100.5f, 150.5f));
        Assert.True(Shown(drawn, 102.5f, 102.5f));
        Assert.True(Shown(drawn, 118.5f, 101.5f));
        // Well inside, hidden.
        Assert.False(Shown(drawn, 200.5f, 150.5f));
        Assert.False(Shown(drawn, 101.5f, 150.5f));
    }

    private static bool Inside(Rectangle r, float x, float y) => x >= r.X && x < r.X + r.Width && y >= r.Y && y < r.Y + r.Height;
}
