using System.Numerics;

namespace EchoMaze.Engine;

/// <summary>Static access to the current engine's touch list and mouse button 0 (<see cref="InputState"/>).</summary>
public static class Input
{
    public static int TouchCount => State.TouchCount;

    /// <summary>The frame's touches, in the order their fingers went down.</summary>
    public static IReadOnlyList<Touch> Touches => State.Touches;

    /// <summary>Window pixels, y up from the bottom-left corner.</summary>
    public static Vector2 MousePosition => State.MousePosition;

    public static Touch GetTouch(int index) => State.GetTouch(index);

    /// <summary>The button is held in this frame (only button 0 exists).</summary>
    public static bool GetMouseButton(int button) => State.GetMouseButton(button);

    /// <summary>The button went down in this frame.</summary>
    public static bool GetMouseButtonDown(int button) => State.GetMouseButtonDown(button);

    /// <summary>The button went up in this frame.</summary>
    public static bool GetMouseButtonUp(int button) => State.GetMouseButtonUp(button);

    private static InputState State => InputState.Of(GameEngine.Current);
}
