using System.Numerics;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace EchoMaze.Desktop;

/// <summary>What the window reported in one frame, in raylib's top-left window pixels.</summary>
public readonly record struct WindowInput(
    Vector2 WindowSize,
    Vector2 Mouse,
    bool MousePressed,
    bool MouseReleased,
    bool Left,
    bool Right,
    bool Up,
    bool Down,
    bool ConfirmPressed,
    bool Focused)
{
    /// <summary>A focused window in which nothing was pressed.</summary>
    public static WindowInput Idle(Vector2 windowSize) =>
        new(windowSize, windowSize / 2, false, false, false, false, false, false, false, true);

    /// <summary>Reads the window's state for this frame.</summary>
    public static WindowInput Read() => new(
        new Vector2(Rl.GetScreenWidth(), Rl.GetScreenHeight()),
        Rl.GetMousePosition(),
        Rl.IsMouseButtonPressed(MouseButton.Left),
        Rl.IsMouseButtonReleased(MouseButton.Left),
        Rl.IsKeyDown(KeyboardKey.Left) || Rl.IsKeyDown(KeyboardKey.A),
        Rl.IsKeyDown(KeyboardKey.Right) || Rl.IsKeyDown(KeyboardKey.D),
        Rl.IsKeyDown(KeyboardKey.Up) || Rl.IsKeyDown(KeyboardKey.W),
        Rl.IsKeyDown(KeyboardKey.Down) || Rl.IsKeyDown(KeyboardKey.S),
        !Rl.IsKeyDown(KeyboardKey.LeftAlt) && !Rl.IsKeyDown(KeyboardKey.RightAlt)
            && (Rl.IsKeyPressed(KeyboardKey.Enter) || Rl.IsKeyPressed(KeyboardKey.KpEnter) || Rl.IsKeyPressed(KeyboardKey.Space)),
        Rl.IsWindowFocused());
}
