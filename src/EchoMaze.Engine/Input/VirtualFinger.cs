using System.Numerics;

namespace EchoMaze.Engine;

/// <summary>
/// A finger that something other than a touch screen puts on the window (the keys, the gamepad's stick):
/// it goes down at a fixed point in the lower left, away from the aiming area so that it steers, and is
/// dragged from there by <see cref="Radius"/> pixels the way it points. The game sees an ordinary touch.
/// <para>
/// A held finger keeps walking: it trembles by <see cref="Tremble"/> pixels along its drag from frame to
/// frame, so that it is a moving touch in every frame, as a finger on glass is, and steering that only
/// listens to moving touches walks on after a bump into an oni or a corner took the body's speed. The
/// drag is long enough that steering which caps its length sees the same drag in every frame.
/// </para>
/// </summary>
public abstract class VirtualFinger
{
    private Vector2 anchor;
    private bool trembleOut;

    protected VirtualFinger(int fingerId) => FingerId = fingerId;

    public int FingerId { get; init; }

    /// <summary>How far the finger is dragged from where it went down, in pixels.</summary>
    public float Radius { get; init; } = 240f;

    /// <summary>How far the finger moves to and fro along its drag from frame to frame while it is held.</summary>
    public float Tremble { get; init; } = 1f;

    /// <summary>Where the finger goes down, as a fraction of the window's width and height from the bottom-left.</summary>
    public Vector2 AnchorFraction { get; init; } = new(0.25f, 0.25f);

    /// <summary>The finger is down.</summary>
    public bool IsDown { get; private set; }

    /// <summary>Where the finger is (y up from the bottom-left), while it is down.</summary>
    public Vector2 Position { get; private set; }

    /// <summary>
    /// Forgets the finger without reporting it, for when the host canceled every touch (focus lost): what
    /// is still held after that puts a new finger down.
    /// </summary>
    public void Forget() => IsDown = false;

    /// <summary>Puts the finger down if it is not, then drags it the radius from where it went down, along <paramref name="direction"/> (a unit vector, or zero).</summary>
    protected void Drag(InputFeed feed, Vector2 direction, Vector2 windowSize)
    {
        ArgumentNullException.ThrowIfNull(feed);
        if (!IsDown)
        {
            // The drag is measured from this point until release, even if the window is resized meanwhile.
            anchor = windowSize * AnchorFraction;
            feed.PointerDown(FingerId, anchor, ignoreUi: true);
            IsDown = true;
            Position = anchor;
        }

        trembleOut = !trembleOut;
        var target = anchor + (direction * (Radius + (trembleOut ? Tremble : 0)));
        if (target != Position)
        {
            feed.PointerMove(FingerId, target);
            Position = target;
        }
    }

    protected void Lift(InputFeed feed)
    {
        ArgumentNullException.ThrowIfNull(feed);
        if (IsDown)
        {
            feed.PointerUp(FingerId, Position);
            IsDown = false;
        }
    }
}
