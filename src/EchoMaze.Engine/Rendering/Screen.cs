using System.Numerics;

namespace EchoMaze.Engine;

/// <summary>The window's drawable size in pixels, set by the host each frame (tests keep the default).</summary>
public sealed class ScreenState
{
    public Vector2 Size { get; set; } = new(1280, 720);

    /// <summary>
    /// Mean seconds between the pictures the window drew over about the last second, set by the host;
    /// 0 where nothing is drawn (tests). The game's own frames run at a fixed rate whatever this is.
    /// </summary>
    public float PictureTime { get; set; }

    public static ScreenState Of(GameEngine engine) => engine.GetService(static _ => new ScreenState());
}

/// <summary>Static access to the current window size.</summary>
public static class Screen
{
    public static float Width => ScreenState.Of(GameEngine.Current).Size.X;

    public static float Height => ScreenState.Of(GameEngine.Current).Size.Y;

    public static Vector2 Size => ScreenState.Of(GameEngine.Current).Size;

    /// <summary>See <see cref="ScreenState.PictureTime"/>.</summary>
    public static float PictureTime => ScreenState.Of(GameEngine.Current).PictureTime;
}
