using System.Runtime.InteropServices;

namespace EchoMaze.Desktop;

/// <summary>
/// The few GL 1.1 entry points raylib does not pass on, called in the platform's GL library on the
/// context raylib made current. Each falls back to what raylib offers where no library is found.
/// </summary>
internal static unsafe class NativeGl
{
    public const uint DepthBufferBit = 0x0100;
    public const uint StencilBufferBit = 0x0400;
    public const uint ColorBufferBit = 0x4000;
    private const uint ViewportQuery = 0x0BA2;

    // Where each platform's GL exports its 1.1 entry points.
    private static readonly string[] Libraries =
        ["libGL.so.1", "libGL.so", "opengl32.dll", "/System/Library/Frameworks/OpenGL.framework/OpenGL"];

    private static readonly nint Library = Load();
    private static readonly delegate* unmanaged<uint, void> GlClear = (delegate* unmanaged<uint, void>)Export("glClear");
    private static readonly delegate* unmanaged<uint, int*, void> GlGetIntegerv = (delegate* unmanaged<uint, int*, void>)Export("glGetIntegerv");

    /// <summary>Whether the platform's GL was found and its entry points can be called.</summary>
    public static bool Available => GlClear != null && GlGetIntegerv != null;

    /// <summary>glClear with the given buffer bits; false (nothing done) without the library.</summary>
    public static bool TryClear(uint mask)
    {
        if (GlClear == null)
        {
            return false;
        }

        GlClear(mask);
        return true;
    }

    /// <summary>The viewport of the target drawn into, in its pixels from the bottom left; false without the library.</summary>
    public static bool TryViewport(out (int X, int Y, int Width, int Height) viewport)
    {
        viewport = default;
        if (GlGetIntegerv == null)
        {
            return false;
        }

        int* v = stackalloc int[4];
        GlGetIntegerv(ViewportQuery, v);
        viewport = (v[0], v[1], v[2], v[3]);
        return true;
    }

    private static nint Load()
    {
        foreach (var name in Libraries)
        {
            if (NativeLibrary.TryLoad(name, out var library))
            {
                return library;
            }
        }

        Console.Error.WriteLine("[Info] no GL library found; frames are cleared by raylib and the sky is drawn whole");
        return 0;
    }

    private static nint Export(string name) =>
        Library != 0 && NativeLibrary.TryGetExport(Library, name, out var address) ? address : 0;
}
