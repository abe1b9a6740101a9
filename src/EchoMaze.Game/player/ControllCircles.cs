using System.Numerics;
using EchoMaze.Engine;

namespace EchoMaze.Game;

/// <summary>
/// The steering drag shared by the maze's player and the side view's body: how far a finger has dragged
/// (a twentieth of the pixels, at most 10), and the two circles that show it, the ring where the finger
/// went down and the disc that follows the drag.
/// </summary>
public static class ControllCircles
{
    /// <summary>The drag from <paramref name="start"/> to <paramref name="position"/> (window pixels), scaled and capped at 10.</summary>
    public static Vector3 DragDelta(Vector3 start, Vector3 position)
    {
        var delta = (position - start) * 0.05f;
        return delta.LengthSquared() > 100 ? delta / delta.Length() * 10 : delta;
    }

    /// <summary>Hides the circles while nothing steers; else shows the ring at the start (placed once) and the disc at the drag.</summary>
    public static void Show(UIImage? area, UIImage? swipe, bool steering, Vector3 start, Vector3 delta)
    {
        if (area is null || swipe is null)
        {
            return;
        }

        if (!steering)
        {
            area.Enabled = false;
            swipe.Enabled = false;
            return;
        }

        if (!area.Enabled)
        {
            area.Enabled = true;
            swipe.Enabled = true;
            area.Position = new Vector2(start.X, start.Y);
        }

        var at = start + (delta / 0.1f);
        swipe.Position = new Vector2(at.X, at.Y);
    }
}
