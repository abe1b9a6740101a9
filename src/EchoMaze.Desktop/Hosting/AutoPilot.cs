using System.Numerics;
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
        var goals = controller.HelpObjects.Where(h => !h.Reached).Select(h => CellOf(h.Transform.Position)).ToHashSet();
        if (stones is null || stones.Length == 0 || goals.Count == 0)
        {
            return input;
        }

        var position = player.Transform.Position;
        var next = NextCell(stones, CellOf(position), goals);
        var to = stones[next.X, next.Z].Transform.Position - position;
        return input with
        {
            Right = to.X > Arrived,
            Left = to.X < -Arrived,
            Up = to.Z > Arrived,
            Down = to.Z < -Arrived,
        };
    }

    /// <summary>The first cell on a shortest way through open cells from <paramref name="here"/> to a goal.</summary>
    internal static (int X, int Z) NextCell(Stone[,] stones, (int X, int Z) here, HashSet<(int X, int Z)> goals)
    {
        var cameFrom = new Dictionary<(int X, int Z), (int X, int Z)> { [here] = here };
        var queue = new Queue<(int X, int Z)>();
        queue.Enqueue(here);
        while (queue.Count > 0)
        {
            var cell = queue.Dequeue();
            if (goals.Contains(cell))
            {
                while (cameFrom[cell] != here && cameFrom[cell] != cell)
                {
                    cell = cameFrom[cell];
                }

                return cell;
            }

            foreach (var (dx, dz) in new[] { (1, 0), (-1, 0), (0, 1), (0, -1) })
            {
                var n = (X: cell.X + dx, Z: cell.Z + dz);
                if (n.X >= 0 && n.Z >= 0 && n.X < stones.GetLength(0) && n.Z < stones.GetLength(1)
                    && stones[n.X, n.Z].Type != Stone.StoneType.Wall && cameFrom.TryAdd(n, cell))
                {
                    queue.Enqueue(n);
                }
            }
        }

        return here;
    }

    /// <summary>The grid cell under a world position (stones stand 2 apart, cell (1, 1) at the origin).</summary>
    internal static (int X, int Z) CellOf(Vector3 p) => ((int)MathF.Round(p.X / 2) + 1, (int)MathF.Round(p.Z / 2) + 1);
}
