using EchoMaze.Engine;
using EchoMaze.Game;

namespace EchoMaze.Desktop;

/// <summary>
/// Plays a stage by itself for demonstrations and screenshots: while an attempt runs it holds the arrow
/// keys that lead, cell by cell along the maze's corridors, to the nearest child not yet reached (on boss
/// stages to where the spider can be shot and its breath is not, <see cref="BossApproach"/>). It only
/// presses keys, so the body walks, fights and is recorded exactly as under a player's hands; the body's
/// reach does the shooting.
/// </summary>
public sealed class AutoPilot
{
    /// <summary>How close to a cell's centre counts as there.</summary>
    private const float Arrived = 0.25f;

    /// <summary>The keys to hold in this game frame.</summary>
    public HeldKeys Steer()
    {
        if (!GameEngine.HasCurrent || GameEngine.Current.Scenes.ActiveSceneName != GameScenes.Maze)
        {
            return HeldKeys.None;
        }

        var controller = StageController.Instance;
        if (!Component.Exists(controller) || !controller.IsGameStart || controller.Player is not { } player)
        {
            return HeldKeys.None;
        }

        var stones = controller.MazeGenerater?.StoneGrid;
        var goals = controller.HelpObjects.Where(h => !h.Reached).Select(h => MazePaths.CellOf(h.Transform.Position)).ToHashSet();
        var position = player.Transform.Position;
        var fight = StageController.IsBossStage ? BossApproach.NextCellNow() : null;
        if (stones is null || stones.Length == 0 || (goals.Count == 0 && fight is null))
        {
            return HeldKeys.None;
        }

        var next = fight ?? MazePaths.NextCell(stones, MazePaths.CellOf(position), goals);
        var to = stones[next.X, next.Z].Transform.Position - position;
        return (to.X > Arrived ? HeldKeys.Right : 0) | (to.X < -Arrived ? HeldKeys.Left : 0)
            | (to.Z > Arrived ? HeldKeys.Up : 0) | (to.Z < -Arrived ? HeldKeys.Down : 0);
    }
}
