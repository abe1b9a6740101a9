using System.Numerics;
using EchoMaze.Engine;

namespace EchoMaze.Desktop;

/// <summary>
/// Input that the command line scripts for screenshots and CI runs: a press of the start control in the
/// first game frame and direction keys held from a given game frame on. It goes through the same paths as
/// the real keyboard (Enter clicks the primary button, the direction keys drive the keyboard finger), so a
/// scripted run plays exactly like a player pressing those keys, and the same on every display.
/// </summary>
public sealed class ScriptedInput : IInputSource
{
    private readonly List<HostInput> script = [];
    private readonly HeldKeys hold;
    private readonly int holdFrom = 1;
    private int next;

    public ScriptedInput(HostOptions options)
        : this(options.PressStart ? [new HostInput(StampOfFrame(1), HostInputKind.Confirm)] : [])
    {
        hold = options.Hold;
        holdFrom = options.HoldFromFrame;
    }

    /// <summary>A script of reports in the order of their stamps (seconds on the game's time line).</summary>
    public ScriptedInput(IEnumerable<HostInput> reports) => script.AddRange(reports.OrderBy(r => r.Stamp));

    public void Report(double from, double to, Vector2 windowSize, InputQueue queue)
    {
        while (next < script.Count && script[next].Stamp <= to)
        {
            queue.Add(script[next]);
            next++;
        }
    }

    /// <summary>
    /// The direction keys the script holds in game frame <paramref name="frameIndex"/> (counted from 0): they add
    /// to the keys the player presses and take none away.
    /// </summary>
    public HeldKeys HeldIn(long frameIndex) => frameIndex + 1 >= holdFrom ? hold : HeldKeys.None;

    /// <summary>The stamp that puts a report into game frame <paramref name="frame"/> (counted from 1).</summary>
    public static double StampOfFrame(int frame) => (frame - 1) * FixedFrameClock.FrameTime;
}
