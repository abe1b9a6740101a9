using System.Numerics;

namespace EchoMaze.Desktop;

/// <summary>What the host can see happen at the window, one report at a time.</summary>
public enum HostInputKind
{
    /// <summary>The mouse cursor is at <see cref="HostInput.Position"/>.</summary>
    MouseMove,

    /// <summary>Mouse button 0 went down at <see cref="HostInput.Position"/>.</summary>
    MouseDown,

    /// <summary>Mouse button 0 went up at <see cref="HostInput.Position"/>.</summary>
    MouseUp,

    /// <summary>The direction key <see cref="HostInput.Key"/> went down.</summary>
    KeyDown,

    /// <summary>The direction key <see cref="HostInput.Key"/> went up.</summary>
    KeyUp,

    /// <summary>Enter or Space was pressed: it presses the primary control.</summary>
    Confirm,

    /// <summary>The window lost the keyboard and mouse (another window came to the front).</summary>
    FocusLost,

    /// <summary>The window has the keyboard and mouse again.</summary>
    FocusGained,

    /// <summary>Escape or the gamepad's Start: the pause panel opens or closes.</summary>
    Pause,

    /// <summary>The gamepad's left stick now stands at <see cref="HostInput.Position"/> (x right, y up, −1 to 1).</summary>
    Stick,
}

/// <summary>
/// One report of the window's input, stamped with the time on the host's game time line at which it was
/// seen (<see cref="EchoMaze.Engine.FixedFrameClock.Now"/>). Positions are the window's top-left pixels.
/// </summary>
public readonly record struct HostInput(double Stamp, HostInputKind Kind, Vector2 Position = default, HeldKeys Key = HeldKeys.None)
{
    /// <summary>
    /// What this report is an edge of: two edges of one source never share a game frame, so that a press
    /// and its release inside one drawn frame are still a press in one game frame and a release in a later
    /// one. Moves are no edges (0).
    /// </summary>
    internal int Source => Kind switch
    {
        HostInputKind.MouseDown or HostInputKind.MouseUp => 1,
        HostInputKind.Confirm => 2,
        HostInputKind.FocusLost or HostInputKind.FocusGained => 3,
        HostInputKind.Pause => 4,
        HostInputKind.KeyDown or HostInputKind.KeyUp => 16 + (int)Key,
        _ => 0,
    };
}
