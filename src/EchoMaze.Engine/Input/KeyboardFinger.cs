using System.Numerics;

namespace EchoMaze.Engine;

/// <summary>
/// Lets the direction keys (arrows, WASD) steer like a finger (<see cref="VirtualFinger"/>): while any of
/// them is held there is a touch dragged from its fixed point in the keys' direction (diagonals as long as
/// straight drags); releasing every key lifts it. Its finger id is not the mouse's 0, so mouse and keys can
/// be used together. The host calls <see cref="Update"/> once per frame with the keys held, before
/// <see cref="InputState.BeginFrame"/>.
/// </summary>
public sealed class KeyboardFinger : VirtualFinger
{
    public const int DefaultFingerId = 100;

    public KeyboardFinger()
        : base(DefaultFingerId)
    {
    }

    /// <summary>Reports this frame's keys to <paramref name="feed"/> as the virtual finger's down, move or up.</summary>
    public void Update(InputFeed feed, bool left, bool right, bool up, bool down, Vector2 windowSize)
    {
        if (!(left || right || up || down))
        {
            Lift(feed);
            return;
        }

        var direction = new Vector2((right ? 1 : 0) - (left ? 1 : 0), (up ? 1 : 0) - (down ? 1 : 0));
        Drag(feed, direction == Vector2.Zero ? direction : Vector2.Normalize(direction), windowSize);
    }
}
