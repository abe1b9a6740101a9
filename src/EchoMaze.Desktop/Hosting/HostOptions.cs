namespace EchoMaze.Desktop;

/// <summary>How the window starts.</summary>
public enum WindowMode
{
    Windowed,
    Fullscreen,
}

/// <summary>What the command line asked the game to do.</summary>
public sealed record HostOptions
{
    public const int MaxStageNumber = 24;
    public const int MaxFrames = 100_000;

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

    public WindowMode WindowMode { get; init; } = WindowMode.Windowed;

    public bool ShowHelp { get; init; }
}
