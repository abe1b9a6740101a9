using System.Numerics;
using EchoMaze.Engine;

namespace EchoMaze.Desktop.Tests;

/// <summary>
/// The host's loop with a fake clock and a fake window: each <see cref="Draw(WindowInput)"/> is one display refresh at
/// <see cref="DisplayHz"/> in which the window reports the given state, followed by the game frames due.
/// </summary>
internal sealed class FakeWindow
{
    private WindowInput next;
    private int drawn;

    public FakeWindow(GameEngine engine, double displayHz = 60, Vector2? size = null)
    {
        DisplayHz = displayHz;
        Size = size ?? new Vector2(1280, 720);
        next = WindowInput.Idle(Size);
        // Started one game frame back, as the real host starts, so that the first refresh runs a game frame.
        Loop = new HostLoop(engine, Adapter, startSeconds: -FixedFrameClock.FrameTime);
        Loop.Sources.Add(new WindowInputReader(_ => next));
    }

    public double DisplayHz { get; }

    public Vector2 Size { get; }

    public InputAdapter Adapter { get; } = new();

    public HostLoop Loop { get; }

    /// <summary>Real seconds of the refresh drawn last; the first is at 0.</summary>
    public double Now => (drawn - 1) / DisplayHz;

    /// <summary>One refresh with the window reporting <paramref name="input"/>; returns the game frames it ran.</summary>
    public int Draw(WindowInput input)
    {
        next = input;
        drawn++;
        return Loop.Advance(Now, Size);
    }

    /// <summary>One refresh in which nothing new happens at the window.</summary>
    public int Draw() => Draw(WindowInput.Idle(Size) with { Mouse = next.Mouse, Left = next.Left, Right = next.Right, Up = next.Up, Down = next.Down, Stick = next.Stick });

    public WindowInput Idle => WindowInput.Idle(Size);
}
