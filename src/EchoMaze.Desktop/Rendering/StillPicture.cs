using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace EchoMaze.Desktop;

/// <summary>
/// A picture kept in a texture of the window's size, drawn once and copied to the window in the frames
/// after: a software rasteriser pays for every fragment of a scene and every blended pixel of a dim, a
/// framebuffer copy costs a plain write a pixel (cheaper still than drawing the texture as a quad). The
/// texture lives only while it is needed.
/// </summary>
internal sealed class StillPicture(bool depth) : IDisposable
{
    private RenderTexture2D target;
    private BackdropKey? drawn;

    /// <summary>Whether the texture holds the picture for <paramref name="key"/>.</summary>
    public bool Holds(in BackdropKey key) => drawn == key;

    /// <summary>How many times the picture was drawn anew, for the tests.</summary>
    public int Redraws { get; private set; }

    /// <summary>Draws go to the texture until <see cref="EndDraw"/>; false when no texture can be had.</summary>
    public bool BeginDraw(in BackdropKey key)
    {
        if (target.Id == 0 || target.Texture.Width != key.Width || target.Texture.Height != key.Height)
        {
            Release();
            target = depth ? Rl.LoadRenderTexture(key.Width, key.Height) : ColourOnly(key.Width, key.Height);
            // raylib's own check asks for a depth buffer, which a colour-only target goes without.
            if (target.Id == 0 || target.Texture.Id == 0 || (depth && target.Depth.Id == 0))
            {
                Release();
                return false;
            }
        }

        drawn = null;
        Rlgl.DrawRenderBatchActive();
        Rl.BeginTextureMode(target);
        return true;
    }

    public void EndDraw(in BackdropKey key)
    {
        Rlgl.DrawRenderBatchActive();
        Rl.EndTextureMode();
        // raylib sets the window's viewport back to the size it last heard of, which after a resize lags
        // for a frame: a picture kept from that frame would stay wrong.
        Rlgl.Viewport(0, 0, key.Width, key.Height);
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.LoadIdentity();
        Rlgl.Ortho(0, key.Width, key.Height, 0, 0, 1);
        Rlgl.MatrixMode(MatrixMode.ModelView);
        drawn = key;
        Redraws++;
    }

    /// <summary>Copies the picture over the whole target being drawn (the window or another picture), as it is.</summary>
    public void Show()
    {
        var texture = target.Texture;
        Rlgl.DrawRenderBatchActive();
        uint drawTo = Rlgl.GetActiveFramebuffer();
        Rlgl.BindFramebuffer(ReadFramebuffer, target.Id);
        Rlgl.BindFramebuffer(DrawFramebuffer, drawTo);
        BlitFramebuffer(0, 0, texture.Width, texture.Height, 0, 0, texture.Width, texture.Height, ColourBufferBit);
        Rlgl.BindFramebuffer(Framebuffer, drawTo);
    }

    /// <summary>Frees the texture.</summary>
    public void Release()
    {
        drawn = null;
        if (target.Id != 0)
        {
            Rl.UnloadRenderTexture(target);
        }

        target = default;
    }

    public void Dispose() => Release();

    private const uint ReadFramebuffer = 0x8CA8;
    private const uint DrawFramebuffer = 0x8CA9;
    private const uint Framebuffer = 0x8D40;
    private const int ColourBufferBit = 0x4000;

    // raylib's own, with the arguments it takes since 5.5 (the binding still declares it without them).
    [DllImport("raylib", EntryPoint = "rlBlitFramebuffer")]
    private static extern void BlitFramebuffer(int srcX, int srcY, int srcWidth, int srcHeight, int dstX, int dstY, int dstWidth, int dstHeight, int bufferMask);

    /// <summary>A render target without a depth buffer, for 2D drawing only: half the memory.</summary>
    private static unsafe RenderTexture2D ColourOnly(int width, int height)
    {
        var format = PixelFormat.UncompressedR8G8B8A8;
        uint fbo = Rlgl.LoadFramebuffer();
        if (fbo == 0)
        {
            return default;
        }

        var texture = new Texture2D
        {
            Id = Rlgl.LoadTexture(null, width, height, format, 1),
            Width = width,
            Height = height,
            Mipmaps = 1,
            Format = format,
        };
        Rlgl.FramebufferAttach(fbo, texture.Id, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
        var target = new RenderTexture2D { Id = fbo, Texture = texture };
        if (texture.Id == 0 || !Rlgl.FramebufferComplete(fbo))
        {
            Rl.UnloadRenderTexture(target);
            return default;
        }

        return target;
    }
}

/// <summary>
/// What a still picture behind (or of) a dialog is drawn from: the window, the camera, the objects there
/// are, and the look of the UI layers in it. While the game stands still, one key draws one picture.
/// </summary>
internal readonly record struct BackdropKey(
    int Width,
    int Height,
    int Components,
    Vector3 CameraPosition,
    Quaternion CameraRotation,
    long VeiledVersion,
    long FrontVersion = -1);
