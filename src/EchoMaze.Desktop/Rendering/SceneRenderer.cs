using System.Numerics;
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

    private readonly GpuMeshes meshes;
    private readonly LitShader shader;
    private readonly DrawList drawList = new();
    private Material material;

    public SceneRenderer()
    {
        meshes = new GpuMeshes();
        shader = new LitShader();
        material = Rl.LoadMaterialDefault();
        material.Shader = shader.Shader;
        if (shader.IsFallback)
        {
            Console.Error.WriteLine("[Warning] the lighting shader did not compile; drawing flat colours");
        }
    }

    /// <summary>Passes drawn after the 3D scene, in order (the user interface).</summary>
    public List<IOverlayPass> Overlays { get; } = [];

    /// <summary>Shapes drawn in the last frame, for the window title and tests.</summary>
    public int LastDrawCount { get; private set; }

    public void Render(GameEngine engine, int width, int height)
    {
        var camera = engine.FindAll<Camera>().FirstOrDefault(c => c.IsMain && c.Enabled);
        var background = camera?.Background ?? Color.FromHex(0x9CC9E8);
        Rl.ClearBackground(ToRaylib(background));
        DrawSky(background, width, height);

        LastDrawCount = 0;
        if (camera is not null && width > 0 && height > 0)
        {
            Draw3D(engine, camera, (float)width / height);
        }

        foreach (var pass in Overlays)
        {
            pass.Draw(engine, width, height);
        }

        // 2D shapes wait in rlgl's batch; draw them now so a screenshot taken before EndDrawing has them.
        Rlgl.DrawRenderBatchActive();
    }

    public void Dispose()
    {
        meshes.Dispose();
        shader.Dispose();
    }

    public static Raylib_cs.Color ToRaylib(Color c) => new(ToByte(c.R), ToByte(c.G), ToByte(c.B), ToByte(c.A));

    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);

    private static void DrawSky(Color background, int width, int height)
    {
        // A lighter zenith over the camera's background colour gives depth to empty sky.
        var top = Color.Lerp(background, Color.White, 0.35f);
        Rl.DrawRectangleGradientV(0, 0, width, height, ToRaylib(top), ToRaylib(background));
    }

    private void Draw3D(GameEngine engine, Camera camera, float aspect)
    {
        var position = camera.Transform.Position;
        drawList.Gather(engine, position);
        var view = ViewMath.View(position, camera.Transform.Rotation);
        float near = MathF.Max(camera.NearClip, 0.001f);
        var projection = ViewMath.Perspective(camera.FieldOfView, aspect, near, MathF.Max(camera.FarClip, near + 0.01f));
        var light = engine.FindAll<Light>().FirstOrDefault(l => l.Enabled);

        Rlgl.DrawRenderBatchActive();
        var savedProjection = Rlgl.GetMatrixProjection();
        var savedModelView = Rlgl.GetMatrixModelview();
        Rlgl.SetMatrixProjection(ViewMath.ToColumnMajor(projection));
        Rlgl.SetMatrixModelView(ViewMath.ToColumnMajor(view));
        Rlgl.EnableDepthTest();
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(ViewMath.OutwardFacesAreClockwise ? CullGlFront : CullGlBack);

        shader.SetFrame(FrameLighting.Of(light, camera));
        foreach (var item in drawList.Opaque)
        {
            DrawItem(item);
        }

        Rlgl.DisableDepthMask();
        Rl.BeginBlendMode(BlendMode.Alpha);
        foreach (var item in drawList.Transparent)
        {
            DrawItem(item);
        }

        Rl.EndBlendMode();
        Rlgl.EnableDepthMask();

        Rlgl.SetCullFace(CullGlBack);
        Rlgl.DisableDepthTest();
        Rlgl.SetMatrixProjection(savedProjection);
        Rlgl.SetMatrixModelView(savedModelView);
    }

    private unsafe void DrawItem(in DrawItem item)
    {
        shader.SetSurface(new Vector4(item.Color.R, item.Color.G, item.Color.B, item.Color.A), item.Emission);
        // The fallback shader only knows the material colour.
        material.Maps[(int)MaterialMapIndex.Albedo].Color = ToRaylib(item.Color);
        Rl.DrawMesh(meshes.Get(item), material, ViewMath.ToColumnMajor(item.World));
        LastDrawCount++;
    }
}
