/*
 * Pins down how UI elements map from the 1280×720 reference canvas, with y up, to window pixels
 * counted from the top left. The canvas scales by the smaller of the two window ratios and is
 * centred, which leaves bars in windows of another shape. The first tests compare UiGeometry's
 * rectangles and font sizes with worked numbers. The later ones send clicks through an
 * InputAdapter at positions taken from those same rectangles, so that drawing and hit testing are
 * held to one layout.
 */
using System.Numerics;
using EchoMaze.Engine;
using Raylib_cs;

namespace EchoMaze.Desktop.Tests;

public class UiGeometryTests
{
    // A 150×56 button hanging 28 left and 26 down from the canvas' top-right corner.
    public static TheoryData<float, float, Rectangle> MenuButtonPixels => new()
    {
        { 1280, 720, new Rectangle(1102, 26, 150, 56) },
        { 1920, 1080, new Rectangle(1653, 39, 225, 84) },
        { 640, 360, new Rectangle(551, 13, 75, 28) },
        // Wider than 16:9: the canvas is centred with 320-pixel bars at the sides.
        { 2560, 1080, new Rectangle(1973, 39, 225, 84) },
        // Square: the canvas is 1000×562.5, centred with bars of 218.75 above and below.
        { 1000, 1000, new Rectangle(860.9375f, 239.0625f, 117.1875f, 43.75f) },
    };

    /// <summary>
    /// At 1280×720 the left edge is 1280 − 28 − 150 = 1102. At 1920×1080 the scale is 1.5, giving
    /// 1653, and 2560×1080 adds its 320-pixel bar for 1973. The square window scales by 0.78125, so
    /// the top is 26 × 0.78125 + 218.75 = 239.0625.
    /// </summary>
    [Theory]
    [MemberData(nameof(MenuButtonPixels))]
    public void An_element_lands_on_the_scaled_canvas_in_top_left_window_pixels(float width, float height, Rectangle expected)
    {
        // Created before the button, because GameObject's constructor is given no engine here.
        _ = new GameEngine();
        var button = TopRightButton();

        var rect = UiGeometry.PixelRect(button, new Vector2(width, height));

        AssertNear(expected, rect);
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    [InlineData(2560, 1080)]
    public void Screen_space_elements_keep_their_pixels_and_only_flip_upside_down(float width, float height)
    {
        var engine = new GameEngine();
        ScreenState.Of(engine).Size = new Vector2(width, height);
        var circle = new GameObject("SwipeCircle").AddComponent<UIImage>();
        circle.ScreenSpace = true;
        circle.Position = new Vector2(320, 180); // y up from the bottom
        circle.Size = new Vector2(96, 96);
        circle.Thickness = 6;

        var window = new Vector2(width, height);
        // The position is the circle's centre, so the left edge is 320 − 48 = 272. The top edge
        // lies 180 + 48 = 228 above the window's bottom, which is 492 from the top in a 720-pixel
        // window.
        AssertNear(new Rectangle(272, height - 228, 96, 96), UiGeometry.PixelRect(circle, window));
        Assert.Equal(1f, UiGeometry.LengthScale(circle, window));
    }

    /// <summary>
    /// The smaller ratio decides: 640×480 gives min(0.5, 0.667), so 40 units become 20 pixels.
    /// </summary>
    [Theory]
    [InlineData(1280, 720, 40)]
    [InlineData(1920, 1080, 60)]
    [InlineData(2560, 1080, 60)]
    [InlineData(640, 480, 20)]
    public void Font_sizes_are_reference_units_times_the_canvas_scale(float width, float height, float pixels)
    {
        _ = new GameEngine();
        var text = new GameObject("text").AddComponent<UIText>();
        text.FontSize = 40;

        Assert.Equal(pixels, UiGeometry.FontPixels(text, new Vector2(width, height)), 3);
        // Unlike positions and lengths, font sizes still scale with the canvas in screen space.
        text.ScreenSpace = true;
        Assert.Equal(pixels, UiGeometry.FontPixels(text, new Vector2(width, height)), 3);
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    [InlineData(2560, 1080)]
    [InlineData(1000, 1000)]
    public void A_click_hits_the_button_where_it_is_drawn_at_any_window_size(float width, float height)
    {
        var engine = new GameEngine();
        var window = new Vector2(width, height);
        // The engine's screen size has to equal the window passed to the adapter and to PixelRect,
        // so that all of them work from the same layout.
        ScreenState.Of(engine).Size = window;
        var button = TopRightButton();
        int clicks = 0;
        button.OnClick = () => clicks++;
        var drawn = UiGeometry.PixelRect(button, window);
        var adapter = new InputAdapter();

        // Just inside the drawn rectangle's corners, then where the 1280×720 layout would have put it.
        Click(adapter, engine, window, new Vector2(drawn.X + 2, drawn.Y + 2));
        Click(adapter, engine, window, new Vector2(drawn.X + drawn.Width - 2, drawn.Y + drawn.Height - 2));
        Assert.Equal(2, clicks);

        // Three pixels left of the button and three below it; the count must stay at 2.
        Click(adapter, engine, window, new Vector2(drawn.X - 3, drawn.Y + (drawn.Height / 2)));
        Click(adapter, engine, window, new Vector2(drawn.X + (drawn.Width / 2), drawn.Y + drawn.Height + 3));
        Assert.Equal(2, clicks);
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    public void A_round_button_is_hit_inside_its_circle_not_in_the_corners_of_its_square(float width, float height)
    {
        var engine = new GameEngine();
        var window = new Vector2(width, height);
        ScreenState.Of(engine).Size = window;
        var start = new GameObject("StartButton").AddComponent<UIButton>();
        start.Position = new Vector2(640, 130);
        start.Size = new Vector2(140, 140);
        start.Round = true;
        int clicks = 0;
        start.OnClick = () => clicks++;
        var drawn = UiGeometry.PixelRect(start, window);
        var centre = UiGeometry.Center(drawn);
        // Taken from the drawn rectangle, so the offsets below scale with the window: 70 pixels at
        // 1280×720 and 105 at 1920×1080.
        float r = drawn.Width / 2;
        var adapter = new InputAdapter();

        Click(adapter, engine, window, centre + new Vector2(0, r - 2));
        Click(adapter, engine, window, centre + new Vector2(r * 0.68f, -r * 0.68f)); // 0.96 r out, on the diagonal
        Assert.Equal(2, clicks);
        // On the diagonal, 0.9 r on each axis is about 1.27 r from the centre.
        Click(adapter, engine, window, centre + new Vector2(r * 0.9f, r * 0.9f)); // inside the square, outside the circle
        Assert.Equal(2, clicks);
    }

    private static UIButton TopRightButton()
    {
        // Anchor and pivot both at the top-right corner, with y up, make the negative position an
        // inset: 28 to the left and 26 down.
        var button = new GameObject("MenuButton").AddComponent<UIButton>();
        button.Anchor = Vector2.One;
        button.Pivot = Vector2.One;
        button.Position = new Vector2(-28, -26);
        button.Size = new Vector2(150, 56);
        return button;
    }

    /// <summary>
    /// Press and release go in as two separate frames at the same point with the same pointer
    /// number, and so form one complete click.
    /// </summary>
    private static void Click(InputAdapter adapter, GameEngine engine, Vector2 window, Vector2 topLeftPixel)
    {
        adapter.ApplyFrame(engine, [new HostInput(0, HostInputKind.MouseDown, topLeftPixel)], window);
        adapter.ApplyFrame(engine, [new HostInput(0, HostInputKind.MouseUp, topLeftPixel)], window);
    }

    /// <summary>
    /// Allows a hundredth of a pixel per value for float rounding, and prints both rectangles when
    /// they differ.
    /// </summary>
    private static void AssertNear(Rectangle expected, Rectangle actual)
    {
        Assert.True(
            MathF.Abs(expected.X - actual.X) < 0.01f && MathF.Abs(expected.Y - actual.Y) < 0.01f
            && MathF.Abs(expected.Width - actual.Width) < 0.01f && MathF.Abs(expected.Height - actual.Height) < 0.01f,
            $"expected ({expected.X}, {expected.Y}, {expected.Width}, {expected.Height}), got ({actual.X}, {actual.Y}, {actual.Width}, {actual.Height})");
    }
}
