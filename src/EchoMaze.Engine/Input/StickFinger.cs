using System.Numerics;

namespace EchoMaze.Engine;

/// <summary>
/// Lets a gamepad's stick steer like a finger on the steering circle (<see cref="VirtualFinger"/>): once the
/// stick leaves its dead zone a touch goes down at a fixed point of the window and is dragged from it the
/// way the stick points; back in the dead zone the finger is lifted. The body walks at one speed whatever
/// the drag's length, so only the stick's direction counts. The game sees an ordinary touch, so the attempt
/// log records the stick as it records a drag. The host calls <see cref="Update"/> once per game frame,
/// before <see cref="InputState.BeginFrame"/>.
/// </summary>
public sealed class StickFinger : VirtualFinger
{
    public const int DefaultFingerId = 101;

    public StickFinger()
        : base(DefaultFingerId)
    {
    }

    /// <summary>Deflections shorter than this (0 to 1) count as the stick at rest: worn sticks never quite centre.</summary>
    public float DeadZone { get; init; } = 0.25f;

    /// <summary>Reports the stick's deflection (x right, y up, each −1 to 1) as the finger's down, move or up.</summary>
    public void Update(InputFeed feed, Vector2 stick, Vector2 windowSize)
    {
        float length = float.IsFinite(stick.X) && float.IsFinite(stick.Y) ? stick.Length() : 0;
        if (length < DeadZone)
        {
            Lift(feed);
            return;
        }

        Drag(feed, stick / length, windowSize);
    }
}
