using EchoMaze.Engine;

namespace EchoMaze.Desktop;

/// <summary>How the window starts.</summary>
public enum WindowMode
{
    Windowed,
    Fullscreen,
}

/// <summary>Direction keys a scripted run holds down.</summary>
[Flags]
public enum HeldKeys
{
    None = 0,
    Left = 1,
    Right = 2,
    Up = 4,
    Down = 8,
}

/// <summary>What the command line asked the game to do.</summary>
public sealed record HostOptions
{
    public const int MaxStageNumber = 24;
    public const int MaxFrames = 100_000;

    /// <summary>
    /// First frame in which held keys are down unless told otherwise: after the three-second countdown
    /// that a start press in frame 1 begins (180 frames at the screenshot pace), so the steering touch
    /// goes down once the player listens.
    /// </summary>
    public const int DefaultHoldFromFrame = 200;

    /// <summary>Stage to start in; null starts the game as a player would.</summary>
    public int? Stage { get; init; }

    /// <summary>"ja" or "en"; null follows the system language.</summary>
    public string? Language { get; init; }

    /// <summary>Where to save a picture after <see cref="Frames"/> frames, then exit.</summary>
    public string? ScreenshotPath { get; init; }

    public int Frames { get; init; } = 10;

    /// <summary>Stage whose carved grid is printed as text (no window opens).</summary>
    public int? PrintMazeStage { get; init; }

    /// <summary>Shows the small renderer demo scene instead of the game.</summary>
    public bool Demo { get; init; }

    /// <summary>Starts in the bonus room instead of the hub.</summary>
    public bool BonusRoom { get; init; }

    /// <summary>The window's start for this run; null follows the stored setting.</summary>
    public WindowMode? WindowMode { get; init; }

    /// <summary>
    /// How the window opens: the command line wins, then the stored setting. A screenshot depends on the command line
    /// alone, so a player's fullscreen setting never changes its size.
    /// </summary>
    public WindowMode StartMode(bool storedFullscreen) =>
        WindowMode ?? (storedFullscreen && ScreenshotPath is null ? Desktop.WindowMode.Fullscreen : Desktop.WindowMode.Windowed);

    /// <summary>Edge smoothing for this run; null follows the stored setting.</summary>
    public AntiAliasing? AntiAliasing { get; init; }

    /// <summary>Clicks the primary button (the start control) in the first frame, as Enter would.</summary>
    public bool PressStart { get; init; }

    /// <summary>The game walks to the children by itself (demonstrations, screenshots).</summary>
    public bool AutoPlay { get; init; }

    /// <summary>Direction keys held from <see cref="HoldFromFrame"/> on, as if pressed on the keyboard.</summary>
    public HeldKeys Hold { get; init; }

    public int HoldFromFrame { get; init; } = DefaultHoldFromFrame;

    public bool ShowHelp { get; init; }
}
