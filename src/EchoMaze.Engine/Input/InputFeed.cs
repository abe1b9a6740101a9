using System.Numerics;

namespace EchoMaze.Engine;

/// <summary>
/// What the host saw of the pointers since the last frame, in the order it saw it. The host writes here
/// (mouse, real touches, the keyboard finger); <see cref="InputState.BeginFrame"/> reads and empties it
/// once per frame, before the engine steps, and works out the phases of the touch list from it.
/// All positions are window pixels with y up from the bottom-left corner (<see cref="FromTopLeft"/>
/// converts the usual top-left window coordinates).
/// </summary>
public sealed class InputFeed
{
    /// <summary>The mouse's finger id in the touch list.</summary>
    public const int MouseFingerId = 0;

    private readonly List<PointerEvent> events = [];

    /// <summary>The kinds of report a host can make.</summary>
    public enum PointerEventKind
    {
        Down,
        Move,
        Up,
        Cancel,
        CancelAll,
        MouseMove,
        MouseButtonDown,
        MouseButtonUp,
    }

    /// <summary>Reports waiting for the next frame, oldest first.</summary>
    public IReadOnlyList<PointerEvent> Events => events;

    /// <summary>Window pixels measured from the top-left corner, turned into y-up pixels from the bottom-left.</summary>
    public static Vector2 FromTopLeft(float x, float y, float windowHeight) => new(x, windowHeight - y);

    /// <summary>
    /// A finger touched down. A press that the host's UI takes (<see cref="InputState.IsOverUi"/>) never
    /// reaches the touch list, nor do the moves and the release of that finger; <paramref name="ignoreUi"/>
    /// skips that test for virtual fingers that are not presses on the screen.
    /// </summary>
    public void PointerDown(int fingerId, Vector2 position, bool ignoreUi = false) =>
        events.Add(new PointerEvent(PointerEventKind.Down, fingerId, position, ignoreUi));

    /// <summary>A finger that is down is now at <paramref name="position"/>.</summary>
    public void PointerMove(int fingerId, Vector2 position) =>
        events.Add(new PointerEvent(PointerEventKind.Move, fingerId, position, false));

    /// <summary>A finger was lifted at <paramref name="position"/>.</summary>
    public void PointerUp(int fingerId, Vector2 position) =>
        events.Add(new PointerEvent(PointerEventKind.Up, fingerId, position, false));

    /// <summary>The system took one finger's touch away.</summary>
    public void Cancel(int fingerId) => events.Add(new PointerEvent(PointerEventKind.Cancel, fingerId, default, false));

    /// <summary>The system took every touch away, for example because the window lost focus.</summary>
    public void CancelAll() => events.Add(new PointerEvent(PointerEventKind.CancelAll, 0, default, false));

    /// <summary>The mouse cursor is at <paramref name="position"/>, whether a button is held or not.</summary>
    public void MouseMove(Vector2 position) =>
        events.Add(new PointerEvent(PointerEventKind.MouseMove, 0, position, false));

    /// <summary>Mouse button 0 went down.</summary>
    public void MouseButtonDown() => events.Add(new PointerEvent(PointerEventKind.MouseButtonDown, 0, default, false));

    /// <summary>Mouse button 0 went up.</summary>
    public void MouseButtonUp() => events.Add(new PointerEvent(PointerEventKind.MouseButtonUp, 0, default, false));

    /// <summary>
    /// The mouse as finger 0 of the touch list and as mouse button 0, from what a window reports each
    /// frame: the cursor, and whether the button went down and up since the last frame (both may happen).
    /// </summary>
    public void MouseAsFinger(Vector2 position, bool pressed, bool released)
    {
        MouseMove(position);
        if (pressed)
        {
            PointerDown(MouseFingerId, position);
            MouseButtonDown();
        }
        else
        {
            // Ignored unless the finger is down.
            PointerMove(MouseFingerId, position);
        }

        if (released)
        {
            PointerUp(MouseFingerId, position);
            MouseButtonUp();
        }
    }

    internal void Clear() => events.Clear();

    /// <summary>One report of the host.</summary>
    public readonly record struct PointerEvent(PointerEventKind Kind, int FingerId, Vector2 Position, bool IgnoreUi);
}
