using EchoMaze.Engine;
using EchoMaze.Engine.Tests;
using Rl = Raylib_cs.Raylib;

namespace EchoMaze.Desktop.Tests;

/// <summary>
/// The screens the player sits on, drawn in the tests' real window. Drawing a steady frame allocates
/// nothing: every drawn frame's garbage adds up to collections that stall the picture (allocation is
/// counted on the drawing thread, so the figure is exact and the same on every run). What the UI
/// leaves out as hidden under solid elements leaves the picture exactly as it was.
/// </summary>
[Collection(RealWindowCollection.Name)]
public sealed class ScreenDrawingTests(SharedWindow shared)
{
    [Theory]
    [InlineData(Screen.Hub, "ja")]
    [InlineData(Screen.LevelUpDialog, "en")]
    [InlineData(Screen.MissionDialog, "ja")]
    [InlineData(Screen.PlayHud, "en")]
    [InlineData(Screen.PausePanel, "ja")]
    [InlineData(Screen.SettingsPanel, "en")]
    public void A_steady_drawn_frame_allocates_nothing(Screen screen, string language)
    {
        Assert.True(shared.Window is not null, shared.Error);
        using var rig = new ScreenRig(screen, language);
        var (engine, renderer) = (rig.Engine, rig.Renderer);
        renderer.Overlays.Add(new UiShapesPass(rig.Font));

        // The first frames fill the caches (meshes, the merged maze, text layouts) and run the JIT.
        for (int i = 0; i < 30; i++)
        {
            engine.Step(1 / 60.0);
            Draw(renderer, engine);
        }

        // The same game frame drawn again, as a display faster than the game draws it: nothing at all
        // (the fewest of three rounds, as the runtime now and then allocates on a test's thread itself).
        long again = Allocations.Fewest(3, () =>
        {
            for (int i = 0; i < 10; i++)
            {
                Draw(renderer, engine);
            }
        });

        Assert.True(again == 0, $"{screen}: {again / 10} bytes per frame drawn again");

        // With the game running in between, counters and animations change what is drawn. A shape
        // first seen at a new size builds its mesh once and a list grows to a new peak, which some
        // frames of a fight that has just begun pay for; garbage made in every frame shows as the
        // typical frame allocating.
        var bytes = new long[60];
        for (int i = 0; i < bytes.Length; i++)
        {
            engine.Step(1 / 60.0);
            bytes[i] = Draw(renderer, engine);
        }

        var allocating = bytes.Select((b, i) => (Bytes: b, Frame: i)).Where(static f => f.Bytes > 0).ToList();
        Assert.True(allocating.Count < bytes.Length / 2,
            $"{screen}: {allocating.Count} of {bytes.Length} frames allocated ({string.Join(", ", allocating.Select(static f => $"frame {f.Frame}: {f.Bytes} bytes"))})");
    }

    [Theory]
    [InlineData(Screen.LevelUpDialog, "ja")]
    [InlineData(Screen.PausePanel, "en")]
    [InlineData(Screen.PlayHud, "ja")]
    [InlineData(Screen.MissionDialog, "en")]
    [InlineData(Screen.SettingsPanel, "ja")]
    public void Leaving_out_what_solid_elements_hide_keeps_the_picture_exactly(Screen screen, string language)
    {
        Assert.True(shared.Window is not null, shared.Error);
        using var rig = new ScreenRig(screen, language);
        var (engine, renderer, font) = (rig.Engine, rig.Renderer, rig.Font);
        engine.Step(1 / 60.0);
        // A button held down is drawn pushed in, with its lip and shadow moved.
        var pushed = engine.FindAll<UIButton>().FirstOrDefault(static b => b.IsActiveAndEnabled && b.Color.A >= 1);

        byte[] Picture(bool leaveOut)
        {
            renderer.Overlays.Clear();
            renderer.Overlays.Add(new UiShapesPass(font) { LeaveOutHidden = leaveOut, PressedButton = () => pushed });
            Rl.BeginDrawing();
            renderer.Render(engine, GameWindow.Width, GameWindow.Height);
            var (_, _, rgba) = ScreenCapture.Grab();
            Rl.EndDrawing();
            return rgba;
        }

        // The first pictures after a load still settle (the merged maze, faded walls).
        for (int i = 0; i < 5; i++)
        {
            Picture(leaveOut: true);
        }

        var whole = Picture(leaveOut: false);
        Assert.True(Differing(whole, Picture(leaveOut: false)) == 0, $"{screen}: the same frame drawn twice differs; nothing to compare");
        int differing = Differing(whole, Picture(leaveOut: true));

        Assert.True(differing == 0, $"{screen}: {differing} pixels differ");
    }

    private static int Differing(byte[] a, byte[] b) =>
        Enumerable.Range(0, a.Length / 4).Count(p => a[p * 4] != b[p * 4] || a[(p * 4) + 1] != b[(p * 4) + 1] || a[(p * 4) + 2] != b[(p * 4) + 2]);

    private static long Draw(SceneRenderer renderer, GameEngine engine)
    {
        Rl.BeginDrawing();
        long before = GC.GetAllocatedBytesForCurrentThread();
        renderer.Render(engine, GameWindow.Width, GameWindow.Height);
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Rl.EndDrawing();
        return bytes;
    }
}
