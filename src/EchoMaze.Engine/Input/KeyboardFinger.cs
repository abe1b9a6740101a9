using System.Numerics;

namespace EchoMaze.Engine;

/// <summary>
/// Lets the direction keys (arrows, WASD) steer like a finger: while any of them is held there is a
/// touch that went down at a fixed point of the window and is dragged from it by <see cref="Radius"/>
/// pixels in the keys' direction (diagonals as long as straight drags); releasing every key lifts it.
/// The point lies in the lower left, away from the aiming area, so the touch steers. Its finger id is
/// not the mouse's 0, so mouse and keys can be used together. The host calls <see cref="Update"/> once
/// per frame with the keys held, before <see cref="InputState.BeginFrame"/>.
/// <para>
/// A held key keeps walking: the finger trembles by <see cref="Tremble"/> pixels along its drag from frame
/// to frame, so that it is a moving touch in every frame, as a finger on glass is, and steering that only
/// listens to moving touches walks on after a bump into an oni or a corner took the body's speed. The
/// drag is long enough that steering which caps its length sees the same drag in every frame.
/// </para>
/// </summary>
public sealed class KeyboardFinger
{
    public const int DefaultFingerId = 100;

    private Vector2 anchor;
    private bool trembleOut;

    public int FingerId { get; init; } = DefaultFingerId;

    /// <summary>How far the virtual finger is dragged from where it went down, in pixels.</summary>
    public float Radius { get; init; } = 240f;

    /// <summary>How far the finger moves to and fro along its drag from frame to frame while keys are held.</summary>
    public float Tremble { get; init; } = 1f;

    /// <summary>Where the finger goes down, as a fraction of the window's width and height from the bottom-left.</summary>
    public Vector2 AnchorFraction { get; init; } = new(0.25f, 0.25f);

    /// <summary>The virtual finger is down.</summary>
    public bool IsDown { get; private set; }

    /// <summary>Where the virtual finger is (y up from the bottom-left), while it is down.</summary>
    public Vector2 Position { get; private set; }

    /// <summary>Reports this frame's keys to <paramref name="feed"/> as the virtual finger's down, move or up.</summary>
    public void Update(InputFeed feed, bool left, bool right, bool up, bool down, Vector2 windowSize)
    {
        ArgumentNullException.ThrowIfNull(feed);
        if (!(left || right || up || down))
        {
            if (IsDown)
            {
                feed.PointerUp(FingerId, Position);
                IsDown = false;
            }

            return;
        }

        if (!IsDown)
        {
            // The drag is measured from this point until release, even if the window is resized meanwhile.
            anchor = windowSize * AnchorFraction;
            feed.PointerDown(FingerId, anchor, ignoreUi: true);
            IsDown = true;
            Position = anchor;
        }

        var direction = new Vector2((right ? 1 : 0) - (left ? 1 : 0), (up ? 1 : 0) - (down ? 1 : 0));
        if (direction != Vector2.Zero)
        {
            direction = Vector2.Normalize(direction);
        }

        trembleOut = !trembleOut;
        var target = anchor + (direction * (Radius + (trembleOut ? Tremble : 0)));
        if (target != Position)
        {
            feed.PointerMove(FingerId, target);
            Position = target;
        }
    }

    /// <summary>
    /// Forgets the virtual finger without reporting it, for when the host canceled every touch (focus
    /// lost): keys still held after that put a new finger down.
    /// </summary>
    public void Forget() => IsDown = false;
}
