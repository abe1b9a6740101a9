using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace EchoMaze.Desktop;

/// <summary>Reads the picture being drawn (call before EndDrawing, when the back buffer holds it).</summary>
public static class ScreenCapture
{
    /// <summary>Why a picture cannot be saved at <paramref name="path"/>, or null; checked before any frame is drawn.</summary>
    public static string? TargetProblem(string path) => Resolve(path, out _);

    /// <summary>Saves the back buffer as a PNG; returns a one-line reason on failure.</summary>
    public static string? SavePng(string path)
    {
        string? problem = Resolve(path, out string full);
        if (problem is not null)
        {
            return problem;
        }

        var image = Rl.LoadImageFromScreen();
        try
        {
            if (image.Width <= 0 || image.Height <= 0)
            {
                return "cannot save the screenshot: the window has no picture";
            }

            return Rl.ExportImage(image, full) ? null : $"cannot save the screenshot to '{full}' (disk full or no permission?)";
        }
        finally
        {
            Rl.UnloadImage(image);
        }
    }

    private static string? Resolve(string path, out string full)
    {
        full = "";
        try
        {
            full = Path.GetFullPath(path);
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            return $"cannot save the screenshot to '{path}': {e.Message}";
        }

        string? folder = Path.GetDirectoryName(full);
        if (folder is null || !Directory.Exists(folder))
        {
            return $"cannot save the screenshot: the folder '{folder}' does not exist";
        }

        return Directory.Exists(full) ? $"cannot save the screenshot: '{full}' is a folder" : null;
    }

    /// <summary>The back buffer as RGBA pixels, rows from the top.</summary>
    public static unsafe (int Width, int Height, byte[] Rgba) Grab()
    {
        var image = Rl.LoadImageFromScreen();
        try
        {
            Rl.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
            var pixels = new byte[image.Width * image.Height * 4];
            new ReadOnlySpan<byte>(image.Data, pixels.Length).CopyTo(pixels);
            return (image.Width, image.Height, pixels);
        }
        finally
        {
            Rl.UnloadImage(image);
        }
    }
}
