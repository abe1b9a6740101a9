using System.Numerics;
using System.Runtime.InteropServices;
using EchoMaze.Engine;
using Raylib_cs;
using Camera = EchoMaze.Engine.Camera;
using Color = EchoMaze.Engine.Color;
using Rl = Raylib_cs.Raylib;

namespace EchoMaze.Desktop;

/// <summary>
/// Draws the engine's scene from its main camera, then the overlay passes. Reads engine state only.
/// Call between BeginDrawing and EndDrawing.
/// </summary>
public sealed class SceneRenderer : IDisposable
{
    // rlgl's face names: GL's "front" is counter-clockwise on screen.
    private const int CullGlFront = 0;
    private const int CullGlBack = 1;

    private readonly GpuMeshes meshes = new();
    private readonly SceneShader shader = new();
    private readonly SkyShader sky = new();
    private readonly DrawList drawList = new();
    private readonly StaticBatch batch = new();
    private readonly StaticBatchRenderer batchRenderer;
    private readonly InstanceBuffer instances = new();
    private readonly List<(int First, int Count)> boxRanges = [];
    // One cover per kind of split box: with the ground and a tall split wall in sight, one cover took turns
    // between them and was built anew twice a frame, a walk over every baked stone and new cell tables.
    private readonly Dictionary<MeshKey, GroundCover> groundCovers = [];
    private readonly JoinedIndexRanges groundIndices = new();
    // Behind a dialog while the game stands still: the scene and the dimmed layers, and the whole frame.
    private readonly StillPicture backdrop = new(depth: true);
    private readonly StillPicture whole = new(depth: false);

    public SceneRenderer()
    {
        batchRenderer = new StaticBatchRenderer(batch);
        if (shader.IsFallback)
        {
            Console.Error.WriteLine("[Warning] the scene shader did not compile; the 3D scene is not drawn");
        }
        else
        {
            meshes.Warm();
        }
    }

    /// <summary>Passes drawn after the 3D scene, in order (the user interface).</summary>
    public List<IOverlayPass> Overlays { get; } = [];

    /// <summary>Draw calls the 3D scene took in the last frame, for the window title, tests and benchmarks.</summary>
    public int LastDrawCount { get; private set; }

    /// <summary>Shapes (and sparks) drawn in the last frame, merged stage geometry not counted.</summary>
    public int LastShapeCount { get; private set; }

    public StaticBatch StaticGeometry => batch;

    /// <summary>Framebuffer rows the sky was drawn over in the last frame (all of them without a scene).</summary>
    public int LastSkyRows { get; private set; }

    /// <summary>
    /// Where the picture is taken from: the one place that decides the camera's pose, drawn between its
    /// last two game frames (<see cref="PoseHistory"/>).
    /// </summary>
    public static (Vector3 Position, Quaternion Rotation) CameraPose(Camera camera) =>
        PoseHistory.Of(camera.GameObject.Engine).DrawPose(camera.Transform);

    /// <summary>
    /// Whether the picture behind a dialog is kept while the game stands still (the default). Off, the scene
    /// is drawn in every frame: the same picture at a higher price, for the tests to compare.
    /// </summary>
    internal bool KeepStillBackdrop { get; set; } = true;

    /// <summary>
    /// Whether the ground's pieces (its rows around the cells hidden under the maze) are joined into one draw
    /// call (the default); off, each piece takes a call of its own, for the tests to compare.
    /// </summary>
    internal bool JoinGroundRanges { get; set; } = true;

    /// <summary>How often the pictures behind a dialog and of the whole frame were drawn anew, for the tests.</summary>
    internal (int Backdrop, int Whole) StillRedraws => (backdrop.Redraws, whole.Redraws);

    public void Render(GameEngine engine, int width, int height)
    {
        var key = StillBackdrop(engine, width, height, out int veiledPass, out int veiledLayers);
        if (key is { } still && DrawStill(engine, width, height, still, veiledPass, veiledLayers))
        {
            Rlgl.DrawRenderBatchActive();
            return;
        }

        if (key is null)
        {
            backdrop.Release();
            whole.Release();
        }

        DrawScene(engine, width, height);
        foreach (var pass in Overlays)
        {
            pass.Draw(engine, width, height);
        }

        // 2D shapes wait in rlgl's batch; draw them now so a screenshot taken before EndDrawing has them.
        Rlgl.DrawRenderBatchActive();
    }

    /// <summary>
    /// The frame from still pictures: the whole picture as it was while nothing in it changed, else the
    /// picture behind the veil with the layers over it drawn anew (and kept in turn). False when no
    /// texture can be had: the frame is then drawn as it is.
    /// </summary>
    private bool DrawStill(GameEngine engine, int width, int height, in BackdropKey key, int veiledPass, int veiledLayers)
    {
        var veiled = (IVeiledOverlayPass)Overlays[veiledPass];
        // Passes after the veiled one are drawn live; then only the picture behind the veil is kept.
        bool keepWhole = veiledPass == Overlays.Count - 1;
        var wholeKey = key with { FrontVersion = veiled.FrontVersion };
        bool sceneDrawn = false;
        if (!(keepWhole && whole.Holds(wholeKey)))
        {
            if (!backdrop.Holds(key))
            {
                if (!DrawBackdrop(engine, width, height, key, veiledPass, veiledLayers))
                {
                    return false;
                }

                sceneDrawn = true;
            }

            if (keepWhole && whole.BeginDraw(wholeKey))
            {
                backdrop.Show();
                veiled.DrawPrepared(veiledLayers, veiled.PreparedCount);
                whole.EndDraw(wholeKey);
            }
            else
            {
                keepWhole = false;
                backdrop.Show();
                veiled.DrawPrepared(veiledLayers, veiled.PreparedCount);
                for (int i = veiledPass + 1; i < Overlays.Count; i++)
                {
                    Overlays[i].Draw(engine, width, height);
                }
            }
        }

        if (keepWhole)
        {
            whole.Show();
        }

        if (!sceneDrawn)
        {
            LastDrawCount = 0;
            LastShapeCount = 0;
        }

        return true;
    }

    /// <summary>
    /// While the game stands still under a dialog's veil, what the picture behind it is drawn from; null
    /// when the scene must be drawn as it is. Multisampled windows draw it always: a texture would lose the smoothing.
    /// </summary>
    private BackdropKey? StillBackdrop(GameEngine engine, int width, int height, out int veiledPass, out int veiledLayers)
    {
        veiledPass = -1;
        veiledLayers = 0;
        if (!KeepStillBackdrop || !engine.IsPaused || engine.PausedFrames < 1 || width <= 0 || height <= 0
            || Rl.IsWindowState(ConfigFlags.Msaa4xHint))
        {
            return null;
        }

        for (int i = 0; i < Overlays.Count; i++)
        {
            if (Overlays[i] is IVeiledOverlayPass pass && pass.Prepare(engine, width, height) is > 0 and var layers)
            {
                veiledPass = i;
                veiledLayers = layers;
                break;
            }
        }

        if (veiledPass < 0)
        {
            return null;
        }

        var camera = MainCamera(engine);
        var (position, rotation) = camera is null ? default : CameraPose(camera);
        long version = ((IVeiledOverlayPass)Overlays[veiledPass]).VeiledVersion;
        return new BackdropKey(width, height, engine.Components.Count, position, rotation, version);
    }

    private bool DrawBackdrop(GameEngine engine, int width, int height, in BackdropKey key, int veiledPass, int veiledLayers)
    {
        if (!backdrop.BeginDraw(key))
        {
            return false;
        }

        DrawScene(engine, width, height);
        for (int i = 0; i < veiledPass; i++)
        {
            Overlays[i].Draw(engine, width, height);
        }

        ((IVeiledOverlayPass)Overlays[veiledPass]).DrawPrepared(0, veiledLayers);
        backdrop.EndDraw(key);
        return true;
    }

    private void DrawScene(GameEngine engine, int width, int height)
    {
        var camera = MainCamera(engine);
        var background = camera?.Background ?? Color.FromHex(0x9CC9E8);
        // The colour is cleared although the scene and the sky behind it paint every pixel: left out, the
        // clear's cost moved into the rasteriser's first writes of each tile, and seams showed stale pixels.
        FrameClear.Clear(ToRaylib(background));
        bool scene = width > 0 && height > 0 && !shader.IsFallback;
        LastSkyRows = NativeGl.TryViewport(out var target) ? target.Height : height;
        if (camera is null || !scene || sky.IsFallback)
        {
            DrawSky(background, width, height);
        }

        LastDrawCount = 0;
        LastShapeCount = 0;
        if (camera is not null && scene)
        {
            Draw3D(engine, camera, background, width, height);
        }
    }

    public void Dispose()
    {
        backdrop.Dispose();
        whole.Dispose();
        batchRenderer.Dispose();
        instances.Dispose();
        groundIndices.Dispose();
        meshes.Dispose();
        shader.Dispose();
        sky.Dispose();
    }

    public static Raylib_cs.Color ToRaylib(Color c) => new(ToByte(c.R), ToByte(c.G), ToByte(c.B), ToByte(c.A));

    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);

    private static Camera? MainCamera(GameEngine engine)
    {
        foreach (var camera in engine.ComponentsOf<Camera>())
        {
            if (camera is { IsMain: true, IsActiveAndEnabled: true })
            {
                return camera;
            }
        }

        return null;
    }

    private static Light? FirstLight(GameEngine engine)
    {
        foreach (var light in engine.ComponentsOf<Light>())
        {
            if (light.IsActiveAndEnabled)
            {
                return light;
            }
        }

        return null;
    }

    private static void DrawSky(Color background, int width, int height)
    {
        // A lighter zenith over the camera's background colour gives depth to empty sky.
        var top = Color.Lerp(background, Color.White, 0.35f);
        Rl.DrawRectangleGradientV(0, 0, width, height, ToRaylib(top), ToRaylib(background));
    }

    /// <summary>
    /// The sky where the solid scene left the far plane showing; call with the depth test on. Only the
    /// rows that the ground does not cover wholly are rasterised.
    /// </summary>
    private void DrawSkyBehind(Color background, int width, int height, in Matrix4x4 viewProjection, Vector3 camera)
    {
        if (sky.IsFallback)
        {
            // Without its shader the sky cannot sit at the far plane: it was drawn whole, under the scene.
            return;
        }

        // The rows are those of the viewport of the target drawn into (the window, or a kept picture's
        // texture): rlgl's own framebuffer size keeps the window's first size after a resize or a switch to
        // fullscreen. Without it the sky is drawn whole.
        bool known = NativeGl.TryViewport(out var target) && target.Width > 0 && target.Height > 0;
        var bands = known
            ? SkyBands.Of(viewProjection, camera, target.Width, target.Height, drawList.SkyCovers)
            : new SkyBands(height, height, height);
        LastSkyRows = bands.Height - (bands.UpperStart - bands.LowerEnd);
        if (bands.ShowsNone)
        {
            return;
        }

        // The quad is wound as the 2D shapes are, which the scene's culling would drop.
        Rlgl.SetCullFace(CullGlBack);
        Rlgl.DisableDepthMask();
        Rl.BeginShaderMode(sky.Shader);
        if (bands.ShowsAll)
        {
            DrawSky(background, width, height);
        }
        else
        {
            // The whole gradient, cut to the open rows, so each row keeps its colour.
            Rlgl.EnableScissorTest();
            foreach (var (from, to) in (ReadOnlySpan<(int, int)>)[(0, bands.LowerEnd), (bands.UpperStart, target.Height)])
            {
                if (to > from)
                {
                    Rlgl.Scissor(target.X, target.Y + from, target.Width, to - from);
                    DrawSky(background, width, height);
                    Rlgl.DrawRenderBatchActive();
                }
            }

            Rlgl.DisableScissorTest();
        }

        Rl.EndShaderMode();
        Rlgl.EnableDepthMask();
        Rlgl.SetCullFace(ViewMath.OutwardFacesAreClockwise ? CullGlFront : CullGlBack);
    }

    private void Draw3D(GameEngine engine, Camera camera, Color background, int width, int height)
    {
        var (position, rotation) = CameraPose(camera);
        var view = ViewMath.View(position, rotation);
        float near = MathF.Max(camera.NearClip, 0.001f);
        var projection = ViewMath.Perspective(camera.FieldOfView, (float)width / height, near, MathF.Max(camera.FarClip, near + 0.01f));
        var viewProjection = view * projection;
        var drawView = DrawView.Of(position, rotation, viewProjection, camera.FieldOfView, height);

        batch.BeginFrame();
        drawList.Gather(engine, drawView, batch);
        batch.EndFrame();
        instances.Upload(drawList.Items);
        LastShapeCount = drawList.ItemCount;

        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthTest();
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(ViewMath.OutwardFacesAreClockwise ? CullGlFront : CullGlBack);
        // Solid shapes write their colour: blending them would cost a read of every covered pixel.
        Rlgl.DisableColorBlend();
        shader.Begin(ViewMath.ToColumnMajor(viewProjection), FrameLighting.Of(FirstLight(engine), camera));

        var runs = drawList.Runs;
        shader.BeginMerged();
        int calls = batchRenderer.Draw(drawView, shader);
        shader.BeginSolid();
        for (int r = 0; r < drawList.OpaqueRunCount; r++)
        {
            calls += DrawRun(runs[r], drawView);
        }

        SceneShader.End();
        DrawSkyBehind(background, width, height, viewProjection, position);
        shader.BeginSeeThrough();
        Rlgl.DisableDepthMask();
        Rlgl.SetBlendMode(BlendMode.Alpha);
        Rlgl.EnableColorBlend();
        for (int r = drawList.OpaqueRunCount; r < runs.Count; r++)
        {
            calls += DrawRun(runs[r], drawView);
        }

        Rlgl.EnableDepthMask();
        SceneShader.End();
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(CullGlBack);
        Rlgl.DisableDepthTest();
        LastDrawCount = calls;
    }

    /// <summary>Draws a run; returns the draw calls it took.</summary>
    private int DrawRun(in DrawRun run, in DrawView view)
    {
        var mesh = meshes.Get(run.Key);
        if (run.Count == 1 && SplitBoxRanges.IsSplit(run.Key))
        {
            // One large box, the ground: only the parts of it the view can see.
            var world = drawList.Items[run.Start].World;
            if (!groundCovers.TryGetValue(run.Key, out var cover))
            {
                cover = new GroundCover();
                groundCovers[run.Key] = cover;
            }

            var hidden = cover.Block(batch, run.Key, world, view.Position);
            SplitBoxRanges.Of(run.Key, world, view.Position, view.Frustum, boxRanges, hidden);
            return instances.DrawRanges(mesh, shader, run.Start, CollectionsMarshal.AsSpan(boxRanges), JoinGroundRanges ? groundIndices : null);
        }

        // Sparks face the camera whichever way they are wound.
        if (run.Key.Spark)
        {
            Rlgl.DisableBackfaceCulling();
        }

        instances.Draw(mesh, shader, run.Start, run.Count);
        if (run.Key.Spark)
        {
            Rlgl.EnableBackfaceCulling();
        }

        return 1;
    }
}
