namespace EchoMaze.Desktop;

/// <summary>
/// Input that the command line scripts for screenshots and CI runs: a press of the start control in the
/// first frame and direction keys held from a given frame on. It goes through the same paths as the real
/// keyboard (Enter clicks the primary button, the direction keys drive the keyboard finger), so a
/// scripted run plays exactly like a player pressing those keys.
/// </summary>
public sealed class ScriptedInput
{
    private readonly bool pressStart;
    private readonly HeldKeys hold;
    private readonly int holdFrom;

    public ScriptedInput(HostOptions options)
    {
        pressStart = options.PressStart;
        hold = options.Hold;
        holdFrom = options.HoldFromFrame;
    }

    /// <summary>This frame's window input with the script's presses added; frames count from 1.</summary>
    public WindowInput Apply(in WindowInput input, int frame)
    {
        var result = input;
        if (pressStart && frame == 1)
        {
            result = result with { ConfirmPressed = true };
        }

        if (hold != HeldKeys.None && frame >= holdFrom)
        {
            result = result with
            {
                Left = result.Left || hold.HasFlag(HeldKeys.Left),
                Right = result.Right || hold.HasFlag(HeldKeys.Right),
                Up = result.Up || hold.HasFlag(HeldKeys.Up),
                Down = result.Down || hold.HasFlag(HeldKeys.Down),
            };
        }

        return result;
    }
}
