/*
 * Draws a small UI scene in a real window and judges the result by its pixels, and checks what
 * happens when the font file is missing. The drawing test loads the font, registers UiScene, steps
 * the engine once, renders, and grabs the screen before the frame ends. Scene positions count y
 * from the bottom while the grabbed picture counts rows from the top, so a scene y of 80 is row
 * 640 of 720. The sampled coordinates are tied to the numbers in UiScene, and the two must change
 * together.
 */
using System.Numerics;
using EchoMaze.Engine;
using Rl = Raylib_cs.Raylib;

namespace EchoMaze.Desktop.Tests;

/// <summary>The UI pass and the font in the tests' one real window.</summary>
[Collection(RealWindowCollection.Name)]
public sealed class UiWindowTests(SharedWindow shared)
{
    [DisplayFact]
    public void Texts_and_shapes_are_drawn_where_laid_out_in_creation_order_and_hidden_ones_are_not()
    {
        // Without a window nothing below can run, so the test stops here and reports the reason
        // the shared fixture kept.
        Assert.True(shared.Window is not null, shared.Error);
        var engine = new GameEngine();
        // The window has to be open before the font loads, because raylib puts the glyphs into a
        // texture on the graphics card.
        using var font = UiFont.Load(UiFont.BundledPath, TextCodepoints.ForGame(), engine.Log);
        Assert.True(font.IsBundled, string.Join("\n", engine.Log.Messages));
        using var renderer = new SceneRenderer();
        renderer.Overlays.Add(new UiShapesPass(font));
        engine.Scenes.Register("ui", UiScene);
        engine.Scenes.LoadSceneNow("ui");
        engine.Step(1 / 60.0);

        Rl.BeginDrawing();
        renderer.Render(engine, GameWindow.Width, GameWindow.Height);
        // The picture is read before EndDrawing, which swaps the buffers; after the swap the back
        // buffer need no longer hold this frame.
        var (w, h, rgba) = ScreenCapture.Grab();
        Rl.EndDrawing();

        // The coordinates below are absolute, so they hold for this size only. A pixel takes four
        // bytes, row after row: (x, y) starts at byte (y × 1280 + x) × 4.
        Assert.Equal((1280, 720), (w, h));
        (byte R, byte G, byte B) Pixel(int x, int y) => (rgba[((y * w) + x) * 4], rgba[(((y * w) + x) * 4) + 1], rgba[(((y * w) + x) * 4) + 2]);
        // The text colour 0x101010 is 16 in each channel and passes; the background 0x6A8CAF is
        // (106, 140, 175) and fails, as do the white panel and the pure red and green squares.
        static bool Ink((byte R, byte G, byte B) p) => p.R < 90 && p.G < 90 && p.B < 90;

        // The text's dark glyphs lie on the white panel, centred on it; none outside it.
        int inkInside = 0, inkOutside = 0;
        float sumX = 0, sumY = 0;
        for (int y = 0; y < h; y++)
        {
            for (int x = 0; x < w; x++)
            {
                if (!Ink(Pixel(x, y)))
                {
                    continue;
                }

                // The panel is 600 × 200 around (640, 360), which gives columns 340 to 939 and
                // rows 260 to 459.
                bool onPanel = x >= 340 && x < 940 && y >= 260 && y < 460;
                if (onPanel)
                {
                    inkInside++;
                    sumX += x;
                    sumY += y;
                }
                else if (y < 560)
                {
                    // Rows from 560 down are not counted; the squares lie there, in rows 610 to
                    // 669.
                    inkOutside++;
                }
            }
        }

        // This comes before the averages below, which divide by the count: with no ink at all the
        // test fails here with a plain message.
        Assert.True(inkInside > 2000, $"{inkInside} text pixels on the panel");
        Assert.True(MathF.Abs((sumX / inkInside) - 640) < 40 && MathF.Abs((sumY / inkInside) - 360) < 30,
            $"the text's ink is centred at ({sumX / inkInside}, {sumY / inkInside})");
        Assert.True(inkOutside < 50, $"{inkOutside} dark pixels off the panel");

        // The panel is white with a shadow below it; the green square drawn later covers the red one.
        Assert.True(Pixel(360, 280) is { R: > 240, G: > 240, B: > 240 }, $"panel corner {Pixel(360, 280)}");
        // Both squares are centred on this pixel, since 720 - 80 = 640, so its colour tells which
        // was drawn last.
        Assert.True(Pixel(1200, 640) is { R: < 40, G: > 200, B: < 40 }, $"covered square {Pixel(1200, 640)}");
        // An invisible button (a click catcher) leaves the scene as it was: no face, lip or shadow.
        Assert.Equal(Pixel(1100, 330), Pixel(1200, 330));
        // The button covers columns 1150 to 1250 and rows 270 to 370. Row 330 above samples its
        // face and row 375 the strip just under its lower edge; column 1100 is bare background to
        // compare with.
        Assert.Equal(Pixel(1100, 375), Pixel(1200, 375));
        // Nothing of the image under the inactive group shows.
        Assert.True(Pixel(100, 640) is not { R: > 200, G: < 60, B: < 60 }, $"hidden image {Pixel(100, 640)}");
    }

    [DisplayFact]
    public void Without_its_font_file_the_UI_falls_back_to_the_built_in_font_and_says_why()
    {
        Assert.True(shared.Window is not null, shared.Error);
        var engine = new GameEngine();

        using var font = UiFont.Load(Path.Combine(Path.GetTempPath(), "no-such-font.otf"), TextCodepoints.ForGame(), engine.Log);

        Assert.False(font.IsBundled);
        Assert.Contains(engine.Log.Recent, e => e.Level == LogLevel.Warning && e.Message.Contains("file not found"));
        // A width above zero shows that the fallback font can really measure text, not just that
        // loading did not throw.
        Assert.True(font.Measure("Mission", 40).X > 0);
    }

    /// <summary>
    /// Builds the scene when the engine loads it. Creation order matters: the overlapping squares
    /// rely on the later one being drawn on top.
    /// </summary>
    private static void UiScene()
    {
        new GameObject("Main Camera").AddComponent<Camera>().Background = Color.FromHex(0x6A8CAF);

        var panel = new GameObject("Panel").AddComponent<UIImage>();
        panel.Shape = UIShape.Panel;
        panel.Color = Color.White;
        panel.Position = new Vector2(640, 360);
        panel.Size = new Vector2(600, 200);
        var text = new GameObject("Text").AddComponent<UIText>();
        text.Transform.SetParent(panel.Transform, worldPositionStays: false);
        // Anchors at the panel's opposite corners stretch the text with it, and the negative Size
        // takes 40 off each dimension: 560 × 160 inside 600 × 200. The text therefore shares the
        // panel's centre, which the ink average relies on.
        text.AnchorMin = Vector2.Zero;
        text.AnchorMax = Vector2.One;
        text.Size = new Vector2(-40, -40);
        text.Text = "ミッション" + Environment.NewLine + "子供を救ってください";
        text.FontSize = 48;
        text.Color = Color.FromHex(0x101010);

        // Bottom right: red first, then green over it.
        Square(null, new Vector2(1200, 80), Color.FromHex(0xFF0000));
        Square(null, new Vector2(1200, 80), Color.FromHex(0x00FF00));

        var catcher = new GameObject("Catcher").AddComponent<UIButton>();
        catcher.Position = new Vector2(1200, 400);
        catcher.Size = new Vector2(100, 100);
        // Only the alpha is zero; the button stays active and has a size, so it is its
        // transparency that must keep it from being drawn.
        catcher.Color = Color.White.WithAlpha(0);

        // Bottom left: red under an inactive group.
        var group = new GameObject("Hidden group");
        Square(group, new Vector2(100, 80), Color.FromHex(0xFF0000));
        // Only the group is switched off. The square under it stays active itself, so it is hidden
        // through its parent alone.
        group.SetActive(false);
    }

    /// <summary>
    /// Makes a 60 × 60 image at the given centre, measured from the bottom left. With a null parent
    /// it stays at the top level of the scene.
    /// </summary>
    private static void Square(GameObject? parent, Vector2 centre, Color colour)
    {
        var square = new GameObject("Square").AddComponent<UIImage>();
        if (parent is not null)
        {
            square.Transform.SetParent(parent.Transform, worldPositionStays: false);
        }

        square.Position = centre;
        square.Size = new Vector2(60, 60);
        square.Color = colour;
    }
}
