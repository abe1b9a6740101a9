using System.Numerics;

namespace EchoMaze.Engine;

/// <summary>The window's drawable size in pixels, set by the host each frame (tests keep the default).</summary>
public sealed class ScreenState
{
    public Vector2 Size { get; set; } = new(1280, 720);

    public static ScreenState Of(GameEngine engine) => engine.GetService(static _ => new ScreenState());
}

/// <summary>Static access to the current window size.</summary>
public static class Screen
{
    public static float Width => ScreenState.Of(GameEngine.Current).Size.X;

    public static float Height => ScreenState.Of(GameEngine.Current).Size.Y;

    public static Vector2 Size => ScreenState.Of(GameEngine.Current).Size;
}
