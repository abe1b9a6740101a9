using System.Numerics;

namespace EchoMaze.Desktop;

/// <summary>
/// Turns the window's state at each drawn frame into the reports that led to it: cursor moves, presses and
/// releases of the mouse button and the direction keys, taps, Enter, and focus changes. The window cannot
/// tell when in the drawn frame something happened, so every report of a drawn frame is stamped with its start.
/// </summary>
public sealed class WindowInputReader : IInputSource
{
    // Made once, as the keys are looked at in every drawn frame; tested bit by bit, as HasFlag boxes in unoptimised code.
    private static readonly HeldKeys[] DirectionKeys = [HeldKeys.Left, HeldKeys.Right, HeldKeys.Up, HeldKeys.Down];

    private readonly Func<Vector2, WindowInput> read;
    private Vector2? mouse;
    private HeldKeys held;
    private bool focused = true;
    private Vector2 stick;

    /// <param name="read">Reads the window's input for a window of the given size (the window, or a test's fake).</param>
    public WindowInputReader(Func<Vector2, WindowInput> read) => this.read = read;

    public void Report(double from, double to, Vector2 windowSize, InputQueue queue)
    {
        var now = read(windowSize);
        if (now.Focused != focused)
        {
            focused = now.Focused;
            queue.Add(new HostInput(from, focused ? HostInputKind.FocusGained : HostInputKind.FocusLost));
            // Losing focus lets go of every key and the stick; what is still held once it is back goes down again.
            held = HeldKeys.None;
            stick = Vector2.Zero;
        }

        if (!focused)
        {
            return;
        }

        if (mouse != now.Mouse)
        {
            mouse = now.Mouse;
            queue.Add(new HostInput(from, HostInputKind.MouseMove, now.Mouse));
        }

        if (now.MousePressed || now.MouseTapped)
        {
            queue.Add(new HostInput(from, HostInputKind.MouseDown, now.Mouse));
        }

        if (now.MouseReleased || now.MouseTapped)
        {
            queue.Add(new HostInput(from, HostInputKind.MouseUp, now.Mouse));
        }

        foreach (var key in DirectionKeys)
        {
            bool was = (held & key) != 0, isDown = (now.Held & key) != 0;
            if (isDown && !was)
            {
                queue.Add(new HostInput(from, HostInputKind.KeyDown, Key: key));
            }
            else if (!isDown && was)
            {
                queue.Add(new HostInput(from, HostInputKind.KeyUp, Key: key));
            }
            else if (!isDown && (now.TappedKeys & key) != 0)
            {
                queue.Add(new HostInput(from, HostInputKind.KeyDown, Key: key));
                queue.Add(new HostInput(from, HostInputKind.KeyUp, Key: key));
            }
        }

        held = now.Held;
        if (now.ConfirmPressed)
        {
            queue.Add(new HostInput(from, HostInputKind.Confirm));
        }

        if (now.PausePressed)
        {
            queue.Add(new HostInput(from, HostInputKind.Pause));
        }

        if (now.Stick != stick)
        {
            stick = now.Stick;
            queue.Add(new HostInput(from, HostInputKind.Stick, now.Stick));
        }
    }
}
