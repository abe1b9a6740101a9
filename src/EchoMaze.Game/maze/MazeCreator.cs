using System.Text;
using EchoMaze.Engine;

namespace EchoMaze.Game;

/// <summary>
/// Carves a stage's maze by growing walls from the pillar cells, then measures step distances on it.
/// Every random draw comes from the engine's seeded generator in a fixed order, so a stage's maze never
/// changes: keep the order of draws and the stack discipline exactly as they are.
/// </summary>
public class MazeCreator
{
    public const int Path = -10;
    public const int Wall = 1000;

    /// <summary>Layers kept by a solve; no reachable cell of the largest grid is farther away.</summary>
    public const int MaxSteps = 200;

    private readonly int[,] maze;
    private readonly Stack<MazeCell> currentWallCells = new();
    private readonly List<MazeCell> startCells = [];
    private readonly List<MazeCell> endCells = [];
    private readonly List<MazeCell> savedCells = [];
    private readonly List<List<MazeCell>> stepCells = [];

    public MazeCreator(int width, int height)
    {
        Width = width % 2 == 1 ? width : width + 1;
        Height = height % 2 == 1 ? height : height + 1;
        maze = new int[Width, Height];
    }

    /// <summary>A creator over a grid drawn by hand ([x, z], <see cref="Wall"/> or <see cref="Path"/>), for tools and tests.</summary>
    internal MazeCreator(int[,] grid)
    {
        Width = grid.GetLength(0);
        Height = grid.GetLength(1);
        maze = (int[,])grid.Clone();
    }

    public enum Direction
    {
        Up = 0,
        Right = 1,
        Down = 2,
        Left = 3,
    }

    public int Width { get; }

    public int Height { get; }

    public int[,] CreateMaze()
    {
        for (int z = 0; z < Height; z++)
        {
            for (int x = 0; x < Width; x++)
            {
                if (x == 0 || z == 0 || x == Width - 1 || z == Height - 1)
                {
                    maze[x, z] = Wall;
                }
                else
                {
                    maze[x, z] = Path;
                    if (x % 2 == 0 && z % 2 == 0)
                    {
                        startCells.Add(new MazeCell(x, z));
                    }
                }
            }
        }

        while (startCells.Count > 0)
        {
            int index = PickIndex(startCells.Count);
            var cell = startCells[index];
            startCells.RemoveAt(index);
            if (maze[cell.X, cell.Z] == Path)
            {
                currentWallCells.Clear();
                ExtendWall(cell.X, cell.Z);
            }
        }

        return maze;
    }

    /// <summary>
    /// Breadth-first distances from <paramref name="startCell"/>, one layer per pass for
    /// <see cref="MaxSteps"/> passes. Refills the creator's lists in place and returns a fresh step grid.
    /// </summary>
    public int[,] Solve(MazeCell startCell, int saveStep)
    {
        endCells.Clear();
        savedCells.Clear();
        stepCells.Clear();

        var steps = (int[,])maze.Clone();
        var frontier = new List<MazeCell> { startCell };
        steps[startCell.X, startCell.Z] = 0;

        for (int i = 1; i <= MaxSteps; i++)
        {
            var next = new List<MazeCell>();
            bool saves = saveStep > 0 && i == saveStep;
            foreach (var c in frontier)
            {
                int walls = 0;
                walls += Visit(steps, c.X, c.Z + 1, i, next);
                walls += Visit(steps, c.X, c.Z - 1, i, next);
                walls += Visit(steps, c.X - 1, c.Z, i, next);
                walls += Visit(steps, c.X + 1, c.Z, i, next);
                if (i >= 4 && walls == 3)
                {
                    endCells.Add(new MazeCell(c.X, c.Z) { Step = i - 1 });
                }

                if (saves)
                {
                    savedCells.Add(new MazeCell(c.X, c.Z) { Step = c.Step });
                }
            }

            stepCells.Add(frontier);
            frontier = next;
        }

        return steps;
    }

    public List<List<MazeCell>> GetStepCells() => stepCells;

    public List<MazeCell> GetEndCells() => endCells;

    public List<MazeCell> GetSavedCells() => savedCells;

    /// <summary>Writes the grid to the engine log: its size, then one message per cell, z outer and x inner.</summary>
    public static void DebugPrint(int[,] maze)
    {
        EngineLog.Log(string.Format(System.Globalization.CultureInfo.InvariantCulture, "Width: {0}", maze.GetLength(0)));
        EngineLog.Log(string.Format(System.Globalization.CultureInfo.InvariantCulture, "Height: {0}", maze.GetLength(1)));
        for (int z = 0; z < maze.GetLength(1); z++)
        {
            for (int x = 0; x < maze.GetLength(0); x++)
            {
                EngineLog.Log(CellText(maze[x, z]));
            }
        }
    }

    /// <summary>The grid as text: one line per z, "■" for a wall and a full-width space for anything else.</summary>
    public static string ToText(int[,] maze)
    {
        var text = new StringBuilder();
        for (int z = 0; z < maze.GetLength(1); z++)
        {
            for (int x = 0; x < maze.GetLength(0); x++)
            {
                text.Append(CellText(maze[x, z]));
            }

            text.Append('\n');
        }

        return text.ToString();
    }

    private static string CellText(int value) => value == Wall ? "■" : "\u3000";

    /// <summary>One draw picks one of <paramref name="count"/> entries; a draw of exactly 1 picks the last.</summary>
    internal static int PickIndex(int count) => Math.Min((int)(GameRandom.Value * count), count - 1);

    private static int Visit(int[,] steps, int x, int z, int step, List<MazeCell> next)
    {
        int value = steps[x, z];
        if (value == Wall)
        {
            return 1;
        }

        if (value < 0)
        {
            steps[x, z] = step;
            next.Add(new MazeCell(x, z));
        }

        return 0;
    }

    private void ExtendWall(int x, int z)
    {
        var directions = new List<Direction>(4);
        while (true)
        {
            directions.Clear();
            if (maze[x, z - 1] == Path && !IsCurrentWall(x, z - 2))
            {
                directions.Add(Direction.Up);
            }

            if (maze[x + 1, z] == Path && !IsCurrentWall(x + 2, z))
            {
                directions.Add(Direction.Right);
            }

            if (maze[x, z + 1] == Path && !IsCurrentWall(x, z + 2))
            {
                directions.Add(Direction.Down);
            }

            if (maze[x - 1, z] == Path && !IsCurrentWall(x - 2, z))
            {
                directions.Add(Direction.Left);
            }

            if (directions.Count == 0)
            {
                // A wall that has backed up past its root has nowhere left to grow.
                if (currentWallCells.Count == 0)
                {
                    return;
                }

                var back = currentWallCells.Pop();
                x = back.X;
                z = back.Z;
                continue;
            }

            SetWall(x, z);
            var direction = directions[PickIndex(directions.Count)];
            (int dx, int dz) = direction switch
            {
                Direction.Up => (0, -1),
                Direction.Right => (1, 0),
                Direction.Down => (0, 1),
                _ => (-1, 0),
            };
            bool wasPath = maze[x + (2 * dx), z + (2 * dz)] == Path;
            SetWall(x + dx, z + dz);
            SetWall(x + (2 * dx), z + (2 * dz));
            x += 2 * dx;
            z += 2 * dz;
            if (!wasPath)
            {
                return;
            }
        }
    }

    private void SetWall(int x, int z)
    {
        maze[x, z] = Wall;
        if (x % 2 == 0 && z % 2 == 0)
        {
            currentWallCells.Push(new MazeCell(x, z));
        }
    }

    private bool IsCurrentWall(int x, int z)
    {
        foreach (var cell in currentWallCells)
        {
            if (cell.X == x && cell.Z == z)
            {
                return true;
            }
        }

        return false;
    }
}
