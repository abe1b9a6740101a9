using System.Numerics;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace EchoMaze.Desktop;

/// <summary>
/// What the window reported at one drawn frame, in raylib's top-left window pixels: the state of the
/// mouse and keys, the edges raylib saw since the last drawn frame, and the direction keys that went down
/// and were released again before the frame (a tap that a state alone would lose), and a click whose press
/// and release both came since the last frame (<see cref="MouseTapped"/>).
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
    Vector2 Stick = default,
    bool MouseTapped = false)
{
    /// <summary>A focused window in which nothing was pressed.</summary>
    public static WindowInput Idle(Vector2 windowSize) =>
        new(windowSize, windowSize / 2, false, false, false, false, false, false, false, true);

    /// <summary>The direction keys held.</summary>
    public HeldKeys Held =>
        (Left ? HeldKeys.Left : 0) | (Right ? HeldKeys.Right : 0) | (Up ? HeldKeys.Up : 0) | (Down ? HeldKeys.Down : 0);

    /// <summary>
    /// Reads the window's state for this frame, with what the gamepads did; <paramref name="taps"/> sees
    /// clicks that fell between frames.
    /// </summary>
    public static WindowInput Read(in GamepadInput pads, X11ButtonTaps? taps = null)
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
            false,
            Rl.IsWindowFocused());
        var (pressedKeys, confirm, pause) = PressedSinceLastFrame();
        bool alt = Rl.IsKeyDown(KeyboardKey.LeftAlt) || Rl.IsKeyDown(KeyboardKey.RightAlt);
        var (presses, releases) = taps?.Drain() ?? (0, 0);
        var mouse = held.Mouse;
        bool inside = mouse.X >= 0 && mouse.Y >= 0 && mouse.X < held.WindowSize.X && mouse.Y < held.WindowSize.Y;
        return held with
        {
            TappedKeys = pressedKeys & ~held.Held,
            ConfirmPressed = (confirm && !alt) || pads.ConfirmPressed,
            PausePressed = pause || pads.PausePressed,
            Stick = pads.Stick,
            // Raylib saw neither edge of a click the X server reported whole: it fell between two frames.
            MouseTapped = presses > 0 && releases > 0 && !held.MousePressed && !held.MouseReleased
                && !Rl.IsMouseButtonDown(MouseButton.Left) && held.Focused && inside,
        };
    }

    /// <summary>
    /// Raylib queues every key press of a frame, also of keys already released again (a tap that its key
    /// states lose): the direction keys so pressed, and whether Enter or Space, and Escape, were.
    /// </summary>
    private static (HeldKeys Keys, bool Confirm, bool Pause) PressedSinceLastFrame()
    {
        var pressed = HeldKeys.None;
        bool confirm = false, pause = false;
        for (var key = (KeyboardKey)Rl.GetKeyPressed(); key != KeyboardKey.Null; key = (KeyboardKey)Rl.GetKeyPressed())
        {
            confirm |= key is KeyboardKey.Enter or KeyboardKey.KpEnter or KeyboardKey.Space;
            pause |= key == KeyboardKey.Escape;
            pressed |= key switch
            {
                KeyboardKey.Left or KeyboardKey.A => HeldKeys.Left,
                KeyboardKey.Right or KeyboardKey.D => HeldKeys.Right,
                KeyboardKey.Up or KeyboardKey.W => HeldKeys.Up,
                KeyboardKey.Down or KeyboardKey.S => HeldKeys.Down,
                _ => HeldKeys.None,
            };
        }

        return (pressed, confirm, pause);
    }
}
