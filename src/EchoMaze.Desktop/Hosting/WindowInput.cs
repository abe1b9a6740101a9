using System.Numerics;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace EchoMaze.Desktop;

/// <summary>
/// What the window reported at one drawn frame, in raylib's top-left window pixels: the state of the
/// mouse and keys, the edges raylib saw since the last drawn frame, and the direction keys that went down
/// and were released again before the frame (a tap that a state alone would lose).
/// </summary>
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
    bool Focused,
    HeldKeys TappedKeys = HeldKeys.None,
    bool PausePressed = false,
    Vector2 Stick = default)
{
    /// <summary>A focused window in which nothing was pressed.</summary>
    public static WindowInput Idle(Vector2 windowSize) =>
        new(windowSize, windowSize / 2, false, false, false, false, false, false, false, true);

    /// <summary>The direction keys held.</summary>
    public HeldKeys Held =>
        (Left ? HeldKeys.Left : 0) | (Right ? HeldKeys.Right : 0) | (Up ? HeldKeys.Up : 0) | (Down ? HeldKeys.Down : 0);

    /// <summary>Reads the window's state for this frame, with what the gamepads did.</summary>
    public static WindowInput Read(in GamepadInput pads)
    {
        var held = new WindowInput(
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
        return held with
        {
            TappedKeys = PressedSinceLastFrame() & ~held.Held,
            ConfirmPressed = held.ConfirmPressed || pads.ConfirmPressed,
            PausePressed = Rl.IsKeyPressed(KeyboardKey.Escape) || pads.PausePressed,
            Stick = pads.Stick,
        };
    }

    /// <summary>Raylib queues every key press of a frame, also of keys already released again.</summary>
    private static HeldKeys PressedSinceLastFrame()
    {
        var pressed = HeldKeys.None;
        for (var key = (KeyboardKey)Rl.GetKeyPressed(); key != KeyboardKey.Null; key = (KeyboardKey)Rl.GetKeyPressed())
        {
            pressed |= key switch
            {
                KeyboardKey.Left or KeyboardKey.A => HeldKeys.Left,
                KeyboardKey.Right or KeyboardKey.D => HeldKeys.Right,
                KeyboardKey.Up or KeyboardKey.W => HeldKeys.Up,
                KeyboardKey.Down or KeyboardKey.S => HeldKeys.Down,
                _ => HeldKeys.None,
            };
        }

        return pressed;
    }
}
