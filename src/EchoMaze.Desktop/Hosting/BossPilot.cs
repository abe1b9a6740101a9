using EchoMaze.Game;

namespace EchoMaze.Desktop;

/// <summary>
/// The autoplay's boss fight: holds the arrow keys towards the cell from which the nearest spider can be
/// shot, and away from cells that its breath is about to sweep. The body's reach does the shooting.
/// </summary>
public static class BossPilot
{
    /// <summary>How close to a cell's centre counts as there.</summary>
    private const float Arrived = 0.25f;

    /// <summary>The keys for this frame, or null when there is no spider to fight.</summary>
    public static WindowInput? Apply(in WindowInput input)
    {
        if (BossApproach.NextCellNow() is not { } next)
        {
            return null;
        }

        var controller = StageController.Instance;
        var stones = controller.MazeGenerater!.StoneGrid;
        var to = stones[next.X, next.Z].Transform.Position - controller.Player!.Transform.Position;
        return input with
        {
            Right = to.X > Arrived,
            Left = to.X < -Arrived,
            Up = to.Z > Arrived,
            Down = to.Z < -Arrived,
        };
    }
}
