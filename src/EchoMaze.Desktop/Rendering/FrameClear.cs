using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace EchoMaze.Desktop;

/// <summary>
/// Clears colour, depth and stencil of the target drawn into, in one call. raylib clears colour and depth
/// only; on a window whose depth buffer carries stencil bits, a software rasteriser must then keep every
/// pixel's stencil byte, reading and rewriting the whole depth buffer each frame where a full clear is a
/// plain fill (llvmpipe at 1920x1080 spent about a sixth of the frame's CPU in that loop). Nothing is drawn
/// with stencil, so clearing it as well changes no pixel.
/// </summary>
internal static class FrameClear
{
    /// <summary>Whether the full clear is used; false where no GL library was found, and raylib's clear is used.</summary>
    public static bool ClearsStencil => NativeGl.Available;

    public static void Clear(Color background)
    {
        Rlgl.ClearColor(background.R, background.G, background.B, background.A);
        if (!NativeGl.TryClear(NativeGl.ColorBufferBit | NativeGl.DepthBufferBit | NativeGl.StencilBufferBit))
        {
            Rl.ClearBackground(background);
        }
    }
}
