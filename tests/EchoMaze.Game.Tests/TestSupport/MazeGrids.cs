namespace EchoMaze.Game.Tests;

/// <summary>Hand-drawn mazes for small fixtures: one string per row of z, '#' a wall, anything else a path.</summary>
internal static class MazeGrids
{
    public static int[,] Grid(string[] rows)
    {
        var grid = new int[rows[0].Length, rows.Length];
        for (int z = 0; z < rows.Length; z++)
        {
            for (int x = 0; x < rows[z].Length; x++)
            {
                grid[x, z] = rows[z][x] == '#' ? MazeCreator.Wall : MazeCreator.Path;
            }
        }

        return grid;
    }
}
