using System.Numerics;
using EchoMaze.Engine;
using Rl = Raylib_cs.Raylib;

namespace EchoMaze.Desktop.Tests;

/// <summary>Renders in a real window; one window for the whole class, as raylib has one per process.</summary>
[Collection(RealWindowCollection.Name)]
public sealed class RealWindowTests(SharedWindow shared)
{
    [DisplayFact]
    public void The_demo_scene_renders_a_picture_with_the_right_side_on_the_right()
    {
        Assert.True(shared.Window is not null, shared.Error);
        using var renderer = new SceneRenderer();

        var demo = Render(renderer, DemoScene.Build, frames: 3);
        var marks = Render(renderer, MarkerScene, frames: 2);

        // A lit scene has many shades; a blank or failed frame has one or two.
        Assert.True(demo.DistinctColours() >= 64, $"{demo.DistinctColours()} colours");

        // Three boxes of three colours: one mesh, so one instanced draw call.
        Assert.Equal(3, renderer.LastShapeCount);
        Assert.Equal(1, renderer.LastDrawCount);
        var red = marks.CentreOf(p => p.R > 200 && p.G < 60 && p.B < 60);
        var blue = marks.CentreOf(p => p.B > 200 && p.R < 60 && p.G < 60);
        var green = marks.CentreOf(p => p.G > 200 && p.R < 60 && p.B < 60);
        Assert.True(red.X > marks.Width * 0.6f, $"the +x marker is at x = {red.X} of {marks.Width}");
        Assert.True(blue.X < marks.Width * 0.4f, $"the −x marker is at x = {blue.X} of {marks.Width}");
        Assert.True(green.Y < marks.Height * 0.4f, $"the +y marker is at y = {green.Y} of {marks.Height} (rows from the top)");
    }

    [DisplayFact]
    public void The_sky_gradient_shows_only_where_nothing_solid_stands_and_see_through_shapes_blend_over_it()
    {
        Assert.True(shared.Window is not null, shared.Error);
        using var renderer = new SceneRenderer();

        var picture = Render(renderer, SkyScene, frames: 2);

        // The zenith is the background lifted a third of the way to white; the bottom row is the background.
        float top = 128 + (0.35f * 127);
        Assert.InRange(picture.At(4, 0).G, top - 2, top + 1);
        Assert.InRange(picture.At(4, picture.Height - 1).G, 127, 129);
        var solid = picture.CentreOf(p => p.R > 200 && p.G < 60 && p.B < 60);
        Assert.Equal((255, 0, 0), picture.At((int)solid.X, (int)solid.Y));
        // Half-white glass over the sky, not over the plain background nor under the sky.
        var glass = picture.CentreOf(p => p.R > 200 && p.G > 200 && p.B > 200);
        int row = (int)glass.Y;
        float expected = (255 + picture.At(4, row).G) / 2f;
        Assert.True(picture.At(4, row).G > 140, $"the glass is at row {row}, too low to tell the sky from the background");
        Assert.InRange(picture.At((int)glass.X, row).G, expected - 3, expected + 3);
    }

    [DisplayTheory]
    [InlineData(GameWindow.DefaultWidth, GameWindow.DefaultHeight)]
    // A window resized after it opened: the rows counted must be the new ones.
    [InlineData(960, 600)]
    public void Over_the_ground_the_sky_is_drawn_only_above_the_horizon_and_keeps_its_gradient(int width, int height)
    {
        Assert.True(shared.Window is not null, shared.Error);
        using var renderer = new SceneRenderer();
        using var size = new WindowSize(width, height);

        var level = Render(renderer, () => GroundScene(pitch: 0), frames: 3);
        int levelRows = renderer.LastSkyRows;
        Render(renderer, () => GroundScene(pitch: 90), frames: 2);

        Assert.Equal((width, height), (level.Width, level.Height));

        Assert.Equal(0, renderer.LastSkyRows);
        // The ground ends 300 m ahead: a few rows under the horizon look past its edge.
        Assert.InRange(levelRows, (level.Height / 2) - 4, (level.Height / 2) + 8);
        // Above the horizon each row has the colour the whole-window gradient gives it; below it, ground.
        float top = 128 + (0.35f * 127);
        for (int row = 0; row < (level.Height / 2) - 4; row += 7)
        {
            float expected = top + ((128 - top) * row / (level.Height - 1));
            Assert.InRange(level.At(level.Width / 2, row).G, expected - 2, expected + 2);
        }

        // Fog greys the far ground a little.
        Assert.True(level.At(level.Width / 2, level.Height - 1) is { B: > 200, R: < 60 });
        Assert.True(level.At(3, (level.Height / 2) + 12) is { B: > 200, R: < 60 });
    }

    [DisplayFact]
    public void A_frame_is_cleared_through_the_platforms_GL_to_its_background_in_every_pixel()
    {
        Assert.True(shared.Window is not null, shared.Error);

        // Without the GL library the clear falls back to raylib's, which leaves the stencil to be kept
        // pixel by pixel: the picture is the same, the frame is slower.
        Assert.True(FrameClear.ClearsStencil);
        foreach (var colour in (ReadOnlySpan<Raylib_cs.Color>)[new(200, 30, 30, 255), new(20, 40, 220, 255)])
        {
            Rl.BeginDrawing();
            FrameClear.Clear(colour);
            var (w, h, rgba) = ScreenCapture.Grab();
            Rl.EndDrawing();
            var picture = new Picture(w, h, rgba);
            Assert.Equal(1, picture.DistinctColours());
            Assert.Equal((colour.R, colour.G, colour.B), picture.At(w / 2, h / 2));
        }
    }

    [DisplayFact]
    public void A_sheared_shape_is_lit_the_same_drawn_on_its_own_as_merged_into_the_stage_geometry()
    {
        Assert.True(shared.Window is not null, shared.Error);
        using var alone = new SceneRenderer();
        using var merged = new SceneRenderer();

        var a = Render(alone, () => ShearedBox(isStatic: false), frames: 3);
        Assert.Equal(1, alone.LastShapeCount);
        var b = Render(merged, () => ShearedBox(isStatic: true), frames: 3);
        Assert.Equal(0, merged.LastShapeCount);
        Assert.Equal(1, merged.StaticGeometry.BakedCount);
        var sky = Render(alone, () => ShearedBox(isStatic: false, withBox: false), frames: 3);

        // The merged geometry is baked with normals worked out on the CPU; drawn on its own, the shader
        // works them out from the instance's matrix. A turned box under a stretched parent is sheared, so
        // a normal taken through the matrix itself, or turned inwards, lights its faces otherwise.
        int box = 0, differ = 0;
        var shades = new HashSet<(byte, byte, byte)>();
        for (int y = 0; y < a.Height; y++)
        {
            for (int x = 0; x < a.Width; x++)
            {
                var (p, q) = (a.At(x, y), b.At(x, y));
                if (p == sky.At(x, y))
                {
                    continue;
                }

                box++;
                shades.Add(p);
                differ += Math.Max(Math.Abs(p.R - q.R), Math.Max(Math.Abs(p.G - q.G), Math.Abs(p.B - q.B))) > 2 ? 1 : 0;
            }
        }

        Assert.True(box > 5000, $"the box covers {box} pixels");
        Assert.True(shades.Count >= 3, $"{shades.Count} shades on the box's faces");
        // Only edge pixels may fall otherwise, the corners being rounded apart.
        Assert.True(differ < box / 100, $"{differ} of {box} pixels differ by more than 2");
    }

    /// <summary>A light from the upper left and a box turned by 40° inside a parent stretched threefold along x.</summary>
    private static void ShearedBox(bool isStatic, bool withBox = true)
    {
        var camera = new GameObject("Main Camera").AddComponent<Camera>();
        camera.Background = Color.FromHex(0x808080);
        camera.Transform.Position = new Vector3(0, 2.5f, -6);
        camera.Transform.Rotation = Quat.Euler(22, 0, 0);
        var light = new GameObject("light").AddComponent<Light>();
        light.Transform.Rotation = Quat.Euler(50, 60, 0);
        var stretched = new GameObject("stretched");
        stretched.Transform.LocalScale = new Vector3(3, 1, 1);
        if (!withBox)
        {
            return;
        }

        var o = new GameObject("box");
        o.Transform.SetParent(stretched.Transform, worldPositionStays: false);
        o.Transform.LocalRotation = Quat.Euler(0, 40, 0);
        var r = o.AddComponent<MeshRenderer>();
        r.Size = new Vector3(1, 1.2f, 1);
        r.Color = Color.FromHex(0xC08040);
        r.Static = isStatic;
    }

    /// <summary>A grey-sky camera 1.5 m over a glowing blue ground, looking along +z and down by the pitch.</summary>
    private static void GroundScene(float pitch)
    {
        var camera = new GameObject("Main Camera").AddComponent<Camera>();
        camera.Background = Color.FromHex(0x808080);
        camera.Transform.Position = new Vector3(0, 1.5f, 0);
        camera.Transform.Rotation = Quat.Euler(pitch, 0, 0);
        var ground = new GameObject("ground");
        ground.Transform.Position = new Vector3(0, -0.5f, 0);
        var r = ground.AddComponent<MeshRenderer>();
        r.Size = new Vector3(600, 1, 600);
        r.Color = Color.FromHex(0x0000FF);
        r.Emission = 1;
    }

    /// <summary>A grey-sky camera looking along +z at a solid red marker and, high above it, half-white glass.</summary>
    private static void SkyScene()
    {
        var camera = new GameObject("Main Camera").AddComponent<Camera>();
        camera.Background = Color.FromHex(0x808080);
        Marker(new Vector3(0, 0, 10), Color.FromHex(0xFF0000));
        Marker(new Vector3(0, 3.5f, 10), new Color(1, 1, 1, 0.5f));
    }

    /// <summary>A camera looking along +z at glowing markers to its right (red), left (blue) and above (green).</summary>
    private static void MarkerScene()
    {
        var camera = new GameObject("Main Camera").AddComponent<Camera>();
        camera.Background = Color.FromHex(0x808080);
        Marker(new Vector3(3, 0, 10), Color.FromHex(0xFF0000));
        Marker(new Vector3(-3, 0, 10), Color.FromHex(0x0000FF));
        Marker(new Vector3(0, 3, 10), Color.FromHex(0x00FF00));
    }

    private static void Marker(Vector3 position, Color colour)
    {
        var o = new GameObject("marker");
        o.Transform.Position = position;
        var r = o.AddComponent<MeshRenderer>();
        r.Color = colour;
        r.Emission = 1;
    }

    private static Picture Render(SceneRenderer renderer, Action scene, int frames)
    {
        var engine = new GameEngine();
        engine.Scenes.Register("test", scene);
        engine.Scenes.LoadSceneNow("test");
        Picture? picture = null;
        for (int i = 0; i < frames; i++)
        {
            engine.Step(1 / 60.0);
            Rl.BeginDrawing();
            renderer.Render(engine, GameWindow.Width, GameWindow.Height);
            if (i == frames - 1)
            {
                var (w, h, rgba) = ScreenCapture.Grab();
                picture = new Picture(w, h, rgba);
            }

            Rl.EndDrawing();
        }

        return picture!;
    }

    /// <summary>The shared window at another size while the test runs, and back at its first size after.</summary>
    private sealed class WindowSize : IDisposable
    {
        public WindowSize(int width, int height) => Resize(width, height);

        public void Dispose() => Resize(GameWindow.DefaultWidth, GameWindow.DefaultHeight);

        private static void Resize(int width, int height)
        {
            if (GameWindow.Width == width && GameWindow.Height == height)
            {
                return;
            }

            Rl.SetWindowSize(width, height);
            // The new size arrives with the window system's events, which a frame's end takes in.
            for (int i = 0; i < 50 && (GameWindow.Width != width || GameWindow.Height != height); i++)
            {
                Rl.BeginDrawing();
                Rl.EndDrawing();
                Thread.Sleep(10);
            }
        }
    }

    private sealed record Picture(int Width, int Height, byte[] Rgba)
    {
        /// <summary>The pixel in column x, row y counted from the top.</summary>
        public (byte R, byte G, byte B) At(int x, int y)
        {
            int i = ((y * Width) + x) * 4;
            return (Rgba[i], Rgba[i + 1], Rgba[i + 2]);
        }

        public int DistinctColours()
        {
            var seen = new HashSet<int>();
            for (int i = 0; i < Rgba.Length; i += 4)
            {
                seen.Add(Rgba[i] | (Rgba[i + 1] << 8) | (Rgba[i + 2] << 16));
            }

            return seen.Count;
        }

        public Vector2 CentreOf(Func<(byte R, byte G, byte B), bool> match)
        {
            var sum = Vector2.Zero;
            int count = 0;
            for (int y = 0; y < Height; y++)
            {
                for (int x = 0; x < Width; x++)
                {
                    int i = ((y * Width) + x) * 4;
                    if (match((Rgba[i], Rgba[i + 1], Rgba[i + 2])))
                    {
                        sum += new Vector2(x, y);
                        count++;
                    }
                }
            }

            Assert.True(count > 50, "marker not found in the picture");
            return sum / count;
        }
    }
}
