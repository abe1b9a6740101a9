using System.Runtime.InteropServices;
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
internal static unsafe class FrameClear
{
    private const uint DepthBufferBit = 0x0100;
    private const uint StencilBufferBit = 0x0400;
    private const uint ColorBufferBit = 0x4000;

    // Where the platform's GL exports its 1.1 entry points; the context raylib made is current on this thread.
    private static readonly string[] GlLibraries =
        ["libGL.so.1", "libGL.so", "opengl32.dll", "/System/Library/Frameworks/OpenGL.framework/OpenGL"];

    private static readonly delegate* unmanaged<uint, void> GlClear = FindGlClear();

    /// <summary>Whether the full clear is used; false where no GL library was found, and raylib's clear is used.</summary>
    public static bool ClearsStencil => GlClear != null;

    public static void Clear(Color colour)
    {
        if (GlClear == null)
        {
            Rl.ClearBackground(colour);
            return;
        }

        Rlgl.ClearColor(colour.R, colour.G, colour.B, colour.A);
        GlClear(ColorBufferBit | DepthBufferBit | StencilBufferBit);
    }

    private static delegate* unmanaged<uint, void> FindGlClear()
    {
        foreach (var name in GlLibraries)
        {
            if (NativeLibrary.TryLoad(name, out var library) && NativeLibrary.TryGetExport(library, "glClear", out var clear))
            {
                return (delegate* unmanaged<uint, void>)clear;
            }
        }

        Console.Error.WriteLine("[Info] no GL library found to clear stencil with; frames are cleared by raylib");
        return null;
    }
}
