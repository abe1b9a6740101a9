using EchoMaze.Engine;
using EchoMaze.Game;
using Rl = Raylib_cs.Raylib;

namespace EchoMaze.Desktop.Tests;

/// <summary>
/// While the game stands still under a dialog, the renderer shows kept pictures (the scene with the dimmed
/// layers behind the dialog, and the whole frame) instead of drawing them again. They must be the very
/// pixels that drawing the frame anew gives, at every window size, and drawn anew as soon as anything in
/// them changes.
/// </summary>
[Collection(RealWindowCollection.Name)]
public sealed class StillBackdropTests(SharedWindow shared)
{
    [Theory]
    [InlineData(Screen.PausePanel, "en", 1280, 720)]
    [InlineData(Screen.PausePanel, "ja", 700, 700)]
    [InlineData(Screen.SettingsPanel, "ja", 1280, 720)]
    [InlineData(Screen.SettingsPanel, "en", 1024, 600)]
    [InlineData(Screen.HubPausePanel, "ja", 1280, 720)]
    public void A_dialog_over_a_still_game_shows_the_pixels_of_a_frame_drawn_anew(Screen screen, string language, int width, int height)
    {
        Assert.True(shared.Window is not null, shared.Error);
        using var size = WindowSize.Set(width, height);
        using var rig = new ScreenRig(screen, language);
        var (engine, renderer) = (rig.Engine, rig.Renderer);
        UIButton? pushed = null;
        renderer.Overlays.Add(new UiShapesPass(rig.Font) { PressedButton = () => pushed });
        engine.Step(1 / 60.0);
        Assert.True(engine.IsPaused, $"{screen}: the game does not stand still");

        // The first pictures after a load still settle (the merged maze, faded walls).
        for (int i = 0; i < 5; i++)
        {
            Picture(renderer, engine, keep: false);
        }

        var live = Picture(renderer, engine, keep: false);
        Assert.True(Differing(live, Picture(renderer, engine, keep: false)) == 0, $"{screen}: the same frame drawn twice differs; nothing to compare");

        var drawn = Picture(renderer, engine, keep: true);
        var redraws = renderer.StillRedraws;
        var copied = Picture(renderer, engine, keep: true);
        Assert.Equal(redraws, renderer.StillRedraws);
        Assert.Equal(0, renderer.LastDrawCount);
        Assert.True(Differing(live, drawn) <= Ties(live), $"{screen}: {Differing(live, drawn)} pixels differ in the frame that keeps the pictures");
        Assert.True(Differing(live, copied) <= Ties(live), $"{screen}: {Differing(live, copied)} pixels differ in the frame shown from them");

        // A button of the dialog held down: only the layers over the veil are drawn anew.
        pushed = engine.FindAll<UIButton>().Last(static b => b.IsActiveAndEnabled && b.Color.A >= 1);
        var pushedKept = Picture(renderer, engine, keep: true);
        Assert.Equal(redraws.Backdrop, renderer.StillRedraws.Backdrop);
        Assert.Equal(redraws.Whole + 1, renderer.StillRedraws.Whole);
        var pushedLive = Picture(renderer, engine, keep: false);
        Assert.True(Differing(live, pushedLive) > 0, $"{screen}: the button held down does not show");
        Assert.True(Differing(pushedLive, pushedKept) <= Ties(live), $"{screen}: {Differing(pushedLive, pushedKept)} pixels differ with a button held down");
    }

    [Fact]
    public void What_changes_behind_the_dialog_while_the_game_stands_still_is_drawn_anew()
    {
        Assert.True(shared.Window is not null, shared.Error);
        using var size = WindowSize.Set(1280, 720);
        using var rig = new ScreenRig(Screen.SettingsPanel, "en");
        var (engine, renderer) = (rig.Engine, rig.Renderer);
        renderer.Overlays.Add(new UiShapesPass(rig.Font));
        engine.Step(1 / 60.0);
        Picture(renderer, engine, keep: true);
        Picture(renderer, engine, keep: true);

        // Another language relabels the play screen's controls under the veil.
        int backdrops = renderer.StillRedraws.Backdrop;
        LocalizeText.Override = null;
        engine.FindFirst<SettingsPanel>()!.CycleLanguage();
        engine.Step(1 / 60.0);
        var kept = Picture(renderer, engine, keep: true);
        Assert.Equal(backdrops + 1, renderer.StillRedraws.Backdrop);
        Assert.True(Differing(Picture(renderer, engine, keep: false), kept) <= Ties(kept), "the picture behind the dialog kept its old language");

        // The window made smaller: everything is laid out and drawn anew at the new size.
        Picture(renderer, engine, keep: true);
        backdrops = renderer.StillRedraws.Backdrop;
        size.Change(900, 600);
        ScreenState.Of(engine).Size = new(GameWindow.Width, GameWindow.Height);
        engine.Step(1 / 60.0);
        kept = Picture(renderer, engine, keep: true);
        Assert.Equal(backdrops + 1, renderer.StillRedraws.Backdrop);
        Assert.True(Differing(Picture(renderer, engine, keep: false), kept) <= Ties(kept), "the picture behind the dialog kept the old window size");
    }

    private static byte[] Picture(SceneRenderer renderer, GameEngine engine, bool keep)
    {
        renderer.KeepStillBackdrop = keep;
        Rl.BeginDrawing();
        renderer.Render(engine, GameWindow.Width, GameWindow.Height);
        var (_, _, rgba) = ScreenCapture.Grab();
        Rl.EndDrawing();
        return rgba;
    }

    /// <summary>
    /// Pixels that differ by more than a level of rounding in a colour: the software rasteriser rounds some
    /// blends into a texture a level apart from the same blends into the window, and its depth buffer there
    /// is not the window's, which can turn a tie between two faces in a pixel or two.
    /// </summary>
    private static int Differing(byte[] a, byte[] b) =>
        a.Length != b.Length ? int.MaxValue
            : Enumerable.Range(0, a.Length / 4).Count(p => Far(a[p * 4], b[p * 4]) || Far(a[(p * 4) + 1], b[(p * 4) + 1]) || Far(a[(p * 4) + 2], b[(p * 4) + 2]));

    /// <summary>How many such ties a picture may show: one pixel in ten thousand.</summary>
    private static int Ties(byte[] picture) => picture.Length / 4 / 10000;

    private static bool Far(byte x, byte y) => Math.Abs(x - y) > 1;

    /// <summary>The shared window at a size for one test, back at its own size afterwards.</summary>
    private sealed class WindowSize : IDisposable
    {
        private readonly int width = GameWindow.Width;
        private readonly int height = GameWindow.Height;

        public static WindowSize Set(int width, int height)
        {
            var size = new WindowSize();
            size.Change(width, height);
            return size;
        }

        public void Change(int w, int h)
        {
            Rl.SetWindowSize(w, h);
            // The X server without a window manager answers within a frame or two.
            for (int i = 0; i < 10 && (GameWindow.Width != w || GameWindow.Height != h); i++)
            {
                Rl.BeginDrawing();
                Rl.EndDrawing();
            }

            Assert.True(GameWindow.Width == w && GameWindow.Height == h, $"the window is {GameWindow.Width}x{GameWindow.Height}, not {w}x{h}");
        }

        public void Dispose() => Change(width, height);
    }
}
