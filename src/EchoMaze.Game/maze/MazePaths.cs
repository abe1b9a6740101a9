using System.Numerics;

namespace EchoMaze.Game;

/// <summary>Ways through a built maze, for players that walk it without a hand on the controls (demos, checks).</summary>
public static class MazePaths
{
    /// <summary>The grid cell under a world position: stones stand 2 apart, cell (1, 1) at the origin.</summary>
    public static (int X, int Z) CellOf(Vector3 p) => ((int)MathF.Round(p.X / 2) + 1, (int)MathF.Round(p.Z / 2) + 1);

    /// <summary>
    /// The first cell on a shortest way through open cells from <paramref name="here"/> to the nearest goal;
    /// <paramref name="here"/> itself when it is a goal or no goal can be reached.
    /// </summary>
    public static (int X, int Z) NextCell(Stone[,] stones, (int X, int Z) here, IReadOnlySet<(int X, int Z)> goals)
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
}
