using EchoMaze.Engine;
using EchoMaze.Game;

namespace EchoMaze.Desktop;

/// <summary>
/// Plays a stage by itself for demonstrations and screenshots: while an attempt runs it holds the arrow
/// keys that lead, cell by cell along the maze's corridors, to the nearest child not yet reached. It only
/// presses keys, so the body walks, fights and is recorded exactly as under a player's hands; the body's
/// reach does the shooting.
/// </summary>
public sealed class AutoPilot
{
    /// <summary>How close to a cell's centre counts as there.</summary>
    private const float Arrived = 0.25f;

    public WindowInput Apply(in WindowInput input)
    {
        if (!GameEngine.HasCurrent || GameEngine.Current.Scenes.ActiveSceneName != GameScenes.Maze)
        {
            return input;
        }

        var controller = StageController.Instance;
        if (!Component.Exists(controller) || !controller.IsGameStart || controller.Player is not { } player)
        {
            return input;
        }

        var stones = controller.MazeGenerater?.StoneGrid;
        var goals = controller.HelpObjects.Where(h => !h.Reached).Select(h => MazePaths.CellOf(h.Transform.Position)).ToHashSet();
        if (stones is null || stones.Length == 0 || goals.Count == 0)
        {
            return input;
        }

        var position = player.Transform.Position;
        var next = MazePaths.NextCell(stones, MazePaths.CellOf(position), goals);
        var to = stones[next.X, next.Z].Transform.Position - position;
        return input with
        {
            Right = to.X > Arrived,
            Left = to.X < -Arrived,
            Up = to.Z > Arrived,
            Down = to.Z < -Arrived,
        };
    }
}
