using EchoMaze.Engine;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace EchoMaze.Desktop;

/// <summary>The game's one window: resizable, 1280×720 to start, F11 or Alt+Enter for fullscreen.</summary>
public sealed class GameWindow : IDisposable
{
    public const int DefaultWidth = 1280;
    public const int DefaultHeight = 720;

    private GameWindow()
    {
    }

    public static int Width => Rl.GetScreenWidth();

    public static int Height => Rl.GetScreenHeight();

    public static bool ShouldClose => Rl.WindowShouldClose();

    /// <summary>The software rasteriser's thread count asked for when the window opened (null: the driver's own).</summary>
    public static string? RasterThreads { get; private set; }

    /// <summary>Opens the window, or returns null with a reason (no display, no OpenGL 3.3).</summary>
    public static GameWindow? TryOpen(string title, WindowMode mode, bool vsync, AntiAliasing antiAliasing, out string? error)
    {
        error = null;
        if (OperatingSystem.IsLinux() && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
            && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
        {
            error = "no display to open a window on (set DISPLAY, or run under xvfb-run)";
            return null;
        }

        Rl.SetTraceLogLevel(TraceLogLevel.Warning);
        var flags = ConfigFlags.ResizableWindow;
        if (antiAliasing == AntiAliasing.Msaa4x)
        {
            flags |= ConfigFlags.Msaa4xHint;
        }

        if (vsync)
        {
            flags |= ConfigFlags.VSyncHint;
        }

        Rl.SetConfigFlags(flags);
        RasterThreads = SoftwareRasterThreads.ApplyDefault();
        Rl.InitWindow(DefaultWidth, DefaultHeight, title);
        if (!Rl.IsWindowReady())
        {
            error = "the window could not be opened (no OpenGL 3.3 driver?)";
            return null;
        }

        // Escape belongs to the game's dialogs, not to quitting.
        Rl.SetExitKey(KeyboardKey.Null);
        Rl.SetWindowMinSize(320, 180);
        var window = new GameWindow();
        if (mode == WindowMode.Fullscreen)
        {
            ToggleFullscreen();
        }

        return window;
    }

    public static void ToggleFullscreen() => Rl.ToggleBorderlessWindowed();

    public static bool IsFullscreen => Rl.IsWindowState(ConfigFlags.BorderlessWindowMode);

    /// <summary>Puts the window in fullscreen or back, when it is not so already.</summary>
    public static void SetFullscreen(bool fullscreen)
    {
        if (fullscreen != IsFullscreen)
        {
            ToggleFullscreen();
        }
    }

    /// <summary>F11, or Enter with Alt held, asks to switch between window and fullscreen.</summary>
    public static bool FullscreenKeyPressed()
    {
        bool alt = Rl.IsKeyDown(KeyboardKey.LeftAlt) || Rl.IsKeyDown(KeyboardKey.RightAlt);
        return Rl.IsKeyPressed(KeyboardKey.F11) || (alt && (Rl.IsKeyPressed(KeyboardKey.Enter) || Rl.IsKeyPressed(KeyboardKey.KpEnter)));
    }

    /// <summary>F3 shows or hides the on-screen debug log, in every scene.</summary>
    public static void HandleDebugLogKey()
    {
        if (Rl.IsKeyPressed(KeyboardKey.F3))
        {
            EchoMaze.Game.DebugLog.Toggle();
        }
    }

    public void Dispose()
    {
        if (Rl.IsWindowReady())
        {
            Rl.CloseWindow();
        }
    }
}
