using System.Numerics;

namespace EchoMaze.Engine.Tests;

public sealed class UILayoutTests
{
    private readonly GameEngine engine = new();

    public static TheoryData<Vector2, Vector2, Vector2, Vector2, Vector2, UIRect> Layouts => new()
    {
        // anchorMin, anchorMax, pivot, position, size → rectangle on the 1280×720 canvas
        // Anchors at the bottom-left corner, centre pivot: the position is the centre.
        { Vector2.Zero, Vector2.Zero, new(0.5f, 0.5f), new(640, 150), new(130, 130), new(575, 85, 130, 130) },
        // Top-right corner, pivot on the element's own top-right: it hangs 28 left and 26 down from the corner.
        { Vector2.One, Vector2.One, Vector2.One, new(-28, -26), new(150, 56), new(1102, 638, 150, 56) },
        // Top-left corner, pivot top-left.
        { new(0, 1), new(0, 1), new(0, 1), new(28, -26), new(380, 38), new(28, 656, 380, 38) },
        // Stretched over the whole canvas with a 20-unit margin all round.
        { Vector2.Zero, Vector2.One, new(0.5f, 0.5f), Vector2.Zero, new(-40, -40), new(20, 20, 1240, 680) },
        // Stretched across the bottom band, 100 high, pivot at the bottom: the size adds to a zero span.
        { Vector2.Zero, new(1, 0), new(0.5f, 0), new(0, 10), new(0, 100), new(0, 10, 1280, 100) },
        // Centre anchor, pivot left: the element starts at the centre and runs right.
        { new(0.5f, 0.5f), new(0.5f, 0.5f), new(0, 0.5f), Vector2.Zero, new(200, 50), new(640, 335, 200, 50) },
    };

    [Theory]
    [MemberData(nameof(Layouts))]
    public void Anchors_pivot_position_and_size_place_the_rectangle(
        Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 position, Vector2 size, UIRect expected)
    {
        var image = Element(null);
        image.AnchorMin = anchorMin;
        image.AnchorMax = anchorMax;
        image.Pivot = pivot;
        image.Position = position;
        image.Size = size;

        AssertRect(expected, image.Rect);
    }

    [Fact]
    public void A_child_is_laid_out_against_its_parent_rectangle_not_the_canvas()
    {
        // A 380×38 bar at the top left, and a fill stretched over its height, 4 in from top and bottom.
        var frame = Element(null);
        frame.Anchor = new Vector2(0, 1);
        frame.Pivot = new Vector2(0, 1);
        frame.Position = new Vector2(28, -26);
        frame.Size = new Vector2(380, 38);
        var fill = Element(frame.GameObject);
        fill.AnchorMin = new Vector2(0, 0);
        fill.AnchorMax = new Vector2(0, 1);
        fill.Pivot = new Vector2(0, 0.5f);
        fill.Size = new Vector2(380, -8);

        AssertRect(new UIRect(28, 660, 380, 30), fill.Rect);

        // Moving the parent moves the child with it.
        frame.Position = new Vector2(100, -26);
        AssertRect(new UIRect(100, 660, 380, 30), fill.Rect);
    }

    [Fact]
    public void An_object_without_a_UI_element_between_passes_the_nearest_element_above_on()
    {
        var panel = Element(null);
        panel.Position = new Vector2(640, 400);
        panel.Size = new Vector2(600, 300);
        var group = new GameObject("Group");
        group.Transform.SetParent(panel.Transform, worldPositionStays: false);
        var text = Element(group);
        text.Anchor = new Vector2(0.5f, 0.5f);
        text.Position = new Vector2(0, 70);
        text.Size = new Vector2(580, 90);

        AssertRect(new UIRect(350, 425, 580, 90), text.Rect);
    }

    [Theory]
    [InlineData(0f, 0f, 190f, 190f)] // anchors together: the size is the width
    [InlineData(0f, 1f, 190f, -190f)] // anchors spanning the 380 parent: the size is what the span leaves
    [InlineData(0.25f, 0.75f, 95f, -95f)] // half the parent spanned
    [InlineData(0f, 1f, 0f, -380f)] // an empty bar
    public void SetWidth_keeps_the_anchors_and_gives_the_width_asked_for(float anchorMinX, float anchorMaxX, float width, float sizeX)
    {
        var frame = Element(null);
        frame.Anchor = new Vector2(0, 1);
        frame.Pivot = new Vector2(0, 1);
        frame.Size = new Vector2(380, 38);
        var fill = Element(frame.GameObject);
        fill.AnchorMin = new Vector2(anchorMinX, 0);
        fill.AnchorMax = new Vector2(anchorMaxX, 1);
        fill.Pivot = new Vector2(0, 0.5f);
        float left = fill.Rect.X;

        fill.SetWidth(width);

        Assert.Equal(sizeX, fill.Size.X, 3);
        Assert.Equal(width, fill.Rect.Width, 3);
        Assert.Equal(left, fill.Rect.X, 3); // a left pivot keeps the bar's left end where it was
        Assert.Equal(new Vector2(anchorMinX, 0), fill.AnchorMin);
        Assert.Equal(new Vector2(anchorMaxX, 1), fill.AnchorMax);
    }

    [Theory]
    [InlineData(1280, 720, 1f, 0f, 0f)]
    [InlineData(1920, 1080, 1.5f, 0f, 0f)]
    [InlineData(640, 360, 0.5f, 0f, 0f)]
    [InlineData(2560, 1080, 1.5f, 320f, 0f)] // wider than 16:9: bars left and right
    [InlineData(1000, 1000, 0.78125f, 0f, 218.75f)] // square: bars above and below
    public void The_canvas_fits_the_window_keeping_its_proportions_and_centred(float w, float h, float scale, float offsetX, float offsetY)
    {
        var window = new Vector2(w, h);

        Assert.Equal(scale, UICanvas.Scale(window), 5);
        Assert.Equal(new Vector2(offsetX, offsetY), UICanvas.Offset(window));
        var corner = UICanvas.ToScreen(new UIRect(1280, 720, 0, 0), window);
        Assert.Equal(offsetX + (1280 * scale), corner.X, 3);
        Assert.Equal(offsetY + (720 * scale), corner.Y, 3);
        var pixel = UICanvas.ToScreen(new UIRect(1000, 500, 0, 0), window);
        var back = UICanvas.FromScreen(new Vector2(pixel.X, pixel.Y), window);
        Assert.True(Vector2.Distance(new Vector2(1000, 500), back) < 0.01f, $"back to {back}");
    }

    [Fact]
    public void A_screen_space_element_is_placed_in_window_pixels_whatever_the_canvas()
    {
        ScreenState.Of(engine).Size = new Vector2(1920, 1080);
        var panel = Element(null);
        panel.Position = new Vector2(640, 360);
        panel.Size = new Vector2(400, 400);
        var circle = Element(panel.GameObject);
        circle.ScreenSpace = true;
        circle.Position = new Vector2(300, 200);
        circle.Size = new Vector2(96, 96);

        // Not inside the canvas panel, not scaled: centred on the pixel it was given.
        AssertRect(new UIRect(252, 152, 96, 96), circle.Rect);
        AssertRect(new UIRect(252, 152, 96, 96), circle.ScreenRect(new Vector2(1920, 1080)));
        // The canvas panel itself is scaled by 1.5.
        AssertRect(new UIRect(660, 240, 600, 600), panel.ScreenRect(new Vector2(1920, 1080)));
    }

    public static TheoryData<float, float> WindowShapes => new()
    {
        { 1920, 1080 }, // 16:9
        { 1024, 768 }, // 4:3
        { 700, 700 }, // 1:1
        { 2520, 1080 }, // 21:9
    };

    [Theory]
    [MemberData(nameof(WindowShapes))]
    public void Elements_anchored_to_the_window_keep_their_corner_margins_at_every_shape(float width, float height)
    {
        var window = new Vector2(width, height);
        ScreenState.Of(engine).Size = window;
        float scale = UICanvas.Scale(window);
        var topLeft = Element(null);
        topLeft.AnchorToWindow = true;
        topLeft.Anchor = new Vector2(0, 1);
        topLeft.Pivot = new Vector2(0, 1);
        topLeft.Position = new Vector2(28, -26);
        topLeft.Size = new Vector2(380, 38);
        var topRight = Element(null);
        topRight.AnchorToWindow = true;
        topRight.Anchor = Vector2.One;
        topRight.Pivot = Vector2.One;
        topRight.Position = new Vector2(-28, -26);
        topRight.Size = new Vector2(150, 56);
        var child = Element(topRight.GameObject);
        child.Anchor = Vector2.Zero;
        child.Pivot = Vector2.Zero;
        child.Size = new Vector2(10, 10);

        // Window pixels, y up: the margins are reference units times the scale, from the window's own corners.
        AssertRect(new UIRect(28 * scale, height - (64 * scale), 380 * scale, 38 * scale), topLeft.ScreenRect(window));
        AssertRect(new UIRect(width - (178 * scale), height - (82 * scale), 150 * scale, 56 * scale), topRight.ScreenRect(window));
        AssertRect(new UIRect(width - (178 * scale), height - (82 * scale), 10 * scale, 10 * scale), child.ScreenRect(window));

        // Without the flag an element keeps to the centred 1280 × 720 canvas, as dialogs laid out on it do.
        topLeft.AnchorToWindow = false;
        var o = UICanvas.Offset(window);
        AssertRect(new UIRect(o.X + (28 * scale), o.Y + (656 * scale), 380 * scale, 38 * scale), topLeft.ScreenRect(window));
    }

    private static void AssertRect(UIRect expected, UIRect actual)
    {
        Assert.True(
            MathF.Abs(expected.X - actual.X) < 0.01f && MathF.Abs(expected.Y - actual.Y) < 0.01f
            && MathF.Abs(expected.Width - actual.Width) < 0.01f && MathF.Abs(expected.Height - actual.Height) < 0.01f,
            $"expected {expected}, got {actual}");
    }

    private static UIImage Element(GameObject? parent)
    {
        var go = new GameObject("ui");
        if (parent is not null)
        {
            go.Transform.SetParent(parent.Transform, worldPositionStays: false);
        }

        return go.AddComponent<UIImage>();
    }
}
