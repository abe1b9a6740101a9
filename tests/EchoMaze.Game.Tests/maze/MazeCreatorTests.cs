/*
 * Checks the carving of the maze grid and the step count that Solve spreads from a start cell.
 * CreateMaze hands out the grid that the creator goes on using, so tests write into it to shape
 * the maze that Solve then walks. Carving draws from the shared GameRandom, which makes InitState
 * the first call wherever the result or the number of draws matters. Walls lie on the frame and on
 * the pillars where both coordinates are even, rooms where both are odd, and the gaps between them
 * may be either.
 */
using EchoMaze.Engine;

namespace EchoMaze.Game.Tests;

public class MazeCreatorTests
{
    /// <summary>
    /// xUnit creates the class anew for each test, so each starts with a new engine. The DebugPrint
    /// test relies on this, as it expects its own lines to be the first in the log.
    /// </summary>
    public MazeCreatorTests() => _ = new GameEngine();

    /// <summary>
    /// Even sizes grow by one and odd sizes stay: 4 becomes 5, 20 becomes 21, 7 remains 7.
    /// </summary>
    [Theory]
    [InlineData(4, 4, 5, 5)]
    [InlineData(8, 7, 9, 7)]
    [InlineData(20, 20, 21, 21)]
    public void Sizes_are_made_odd(int width, int height, int expectedWidth, int expectedHeight)
    {
        var creator = new MazeCreator(width, height);
        Assert.Equal(expectedWidth, creator.Width);
        Assert.Equal(expectedHeight, creator.Height);
    }

    [Fact]
    public void A_5x5_grid_has_one_wall_from_the_pillar_to_the_frame_and_two_draws()
    {
        GameRandom.InitState(0);
        var grid = new MazeCreator(4, 4).CreateMaze();
        // Reads the next value after carving. It reveals how many draws the carving used when
        // compared with a fresh generator of the same seed.
        float next = GameRandom.Value;

        Assert.Equal(MazeCreator.Wall, grid[2, 2]);
        // These are the four gaps around the one inner pillar at (2, 2).
        int gapWalls = new[] { grid[2, 1], grid[3, 2], grid[2, 3], grid[1, 2] }.Count(v => v == MazeCreator.Wall);
        Assert.Equal(1, gapWalls);
        int open = 0;
        for (int x = 1; x <= 3; x++)
        {
            for (int z = 1; z <= 3; z++)
            {
                open += grid[x, z] == MazeCreator.Path ? 1 : 0;
            }
        }

        // Of the 3 × 3 inner cells the pillar and one gap are walled, which leaves 9 − 2 = 7.
        Assert.Equal(7, open);

        // Exactly two draws were spent: the pillar pick and the direction pick.
        var fresh = new RandomGenerator(0);
        _ = fresh.Value;
        _ = fresh.Value;
        Assert.Equal(fresh.Value, next);
    }

    /// <summary>
    /// 1 × 1 is nothing but frame, and 2 × 3 becomes 3 × 3, whose single inner cell (1, 1) is a
    /// room. Neither has an inner cell with two even coordinates.
    /// </summary>
    [Theory]
    [InlineData(1, 1)]
    [InlineData(2, 3)]
    public void Grids_without_inner_pillars_draw_nothing(int width, int height)
    {
        GameRandom.InitState(7);
        // If carving drew nothing, the shared generator still has the first value of seed 7 to
        // give.
        float expected = new RandomGenerator(7).Value;
        var grid = new MazeCreator(width, height).CreateMaze();
        Assert.Equal(expected, GameRandom.Value);
        Assert.All(Cells(grid), c => Assert.Equal(IsFrame(grid, c.X, c.Z) ? MazeCreator.Wall : MazeCreator.Path, c.Value));
    }

    public static TheoryData<int> Stages() => [.. Enumerable.Range(0, StageController.StageCount)];

    [Theory]
    [MemberData(nameof(Stages))]
    public void Every_stage_grid_keeps_frame_and_pillars_walled_and_rooms_open(int stage)
    {
        var grid = Carve(stage);
        foreach (var (x, z, value) in Cells(grid))
        {
            if (IsFrame(grid, x, z) || (x % 2 == 0 && z % 2 == 0))
            {
                Assert.Equal(MazeCreator.Wall, value);
            }
            else if (x % 2 == 1 && z % 2 == 1)
            {
                Assert.Equal(MazeCreator.Path, value);
            }
            else
            {
                Assert.True(value is MazeCreator.Wall or MazeCreator.Path);
            }
        }
    }

    [Theory]
    [MemberData(nameof(Stages))]
    public void The_same_stage_carves_the_same_grid(int stage) => Assert.Equal(Carve(stage), Carve(stage));

    /// <summary>
    /// The comparison says something about the seed only as long as both stages have the same size.
    /// </summary>
    [Fact]
    public void Different_stages_of_equal_size_carve_different_grids() => Assert.NotEqual(Carve(8), Carve(11));

    [Fact]
    public void Solving_the_single_corridor_gives_one_cell_per_layer_and_one_dead_end()
    {
        var creator = CorridorCreator();
        // A save step of −1 keeps no frontier, which is why the saved cells are empty at the end.
        var steps = creator.Solve(new MazeCell(1, 1), -1);

        (int X, int Z)[] corridor = [(1, 1), (1, 2), (1, 3), (2, 3), (3, 3), (3, 2), (3, 1)];
        for (int i = 0; i < corridor.Length; i++)
        {
            Assert.Equal(i, steps[corridor[i].X, corridor[i].Z]);
            // Cells in the layers are expected with the default Step, since the layer's index
            // already tells the distance. The dead end below carries its own count of 6.
            Assert.Equal([new MazeCell(corridor[i].X, corridor[i].Z)], creator.GetStepCells()[i]);
        }

        // The list has a fixed number of layers. The corridor fills the first seven, steps 0 to 6,
        // and the rest stay empty.
        Assert.Equal(MazeCreator.MaxSteps, creator.GetStepCells().Count);
        Assert.All(creator.GetStepCells().Skip(7), layer => Assert.Empty(layer));
        Assert.Equal([new MazeCell(3, 1) { Step = 6 }], creator.GetEndCells());
        Assert.Empty(creator.GetSavedCells());
    }

    /// <summary>
    /// Save step n keeps layer n − 1: 1 gives the start cell and 3 gives (1, 3), two steps away.
    /// For 8 that would be layer 7, which is empty as the corridor ends at step 6.
    /// </summary>
    [Theory]
    [InlineData(1, new[] { 1, 1 }, 42)] // the start keeps its own step value
    [InlineData(3, new[] { 1, 3 }, 0)]
    [InlineData(0, new int[0], 0)]
    [InlineData(-1, new int[0], 0)]
    [InlineData(8, new int[0], 0)] // past the last non-empty layer plus one
    [InlineData(9, new int[0], 0)]
    public void SaveStep_keeps_the_frontier_of_that_pass(int saveStep, int[] expectedCell, int expectedStep)
    {
        var creator = CorridorCreator();
        creator.Solve(new MazeCell(1, 1) { Step = 42 }, saveStep);
        var saved = creator.GetSavedCells();
        if (expectedCell.Length == 0)
        {
            Assert.Empty(saved);
            return;
        }

        Assert.Equal([new MazeCell(expectedCell[0], expectedCell[1]) { Step = expectedStep }], saved);
    }

    [Fact]
    public void A_second_solve_refills_the_same_lists()
    {
        var creator = CorridorCreator();
        creator.Solve(new MazeCell(1, 1), 2);
        // These references are held on purpose: a caller that keeps a list sees its content
        // replaced by the next Solve.
        var ends = creator.GetEndCells();
        var layers = creator.GetStepCells();
        creator.Solve(new MazeCell(3, 1), 2);

        Assert.Same(ends, creator.GetEndCells());
        Assert.Same(layers, creator.GetStepCells());
        Assert.Equal([new MazeCell(1, 1) { Step = 6 }], creator.GetEndCells());
        // From (3, 1) the first step leads to (3, 2), which is layer 1 and so the frontier kept
        // for save step 2.
        Assert.Equal([new MazeCell(3, 2)], creator.GetSavedCells());
    }

    [Fact]
    public void Unreachable_rooms_keep_path_and_appear_in_no_list()
    {
        // Size 6 × 4 becomes 7 × 5. Room (5, 1) borders the frame on two sides, so closing its
        // gaps at (4, 1) and (5, 2) cuts it off.
        var creator = new MazeCreator(6, 4);
        var grid = creator.CreateMaze();
        // Wall off room (5, 1) by hand, as a wall loop would.
        grid[4, 1] = MazeCreator.Wall;
        grid[5, 2] = MazeCreator.Wall;
        var steps = creator.Solve(new MazeCell(1, 1), -1);
        Assert.Equal(MazeCreator.Path, steps[5, 1]);
        Assert.DoesNotContain(creator.GetStepCells().SelectMany(l => l), c => c.X == 5 && c.Z == 1);
    }

    [Fact]
    public void Every_stage_solves_within_the_layer_limit_with_dead_ends_at_three_or_more_steps()
    {
        for (int stage = 0; stage < StageController.StageCount; stage++)
        {
            var (w, h, _) = StageController.StageSize(stage);
            // Seeds as Carve does, but keeps the creator, which Solve needs.
            GameRandom.InitState(stage);
            var creator = new MazeCreator(w, h);
            creator.CreateMaze();
            var steps = creator.Solve(new MazeCell(1, 1), -1);
            // MaxSteps is also the number of layer lists, so a cell with a higher step would have
            // no list to go into.
            Assert.All(Cells(steps), c => Assert.True(c.Value is MazeCreator.Wall or < MazeCreator.MaxSteps));
            Assert.All(creator.GetEndCells(), e => Assert.True(e.Step >= 3 && steps[e.X, e.Z] == e.Step));
        }
    }

    [Fact]
    public void DebugPrint_logs_size_then_one_message_per_cell()
    {
        var log = GameEngine.Current.Log;
        var grid = new int[5, 5];
        grid[0, 0] = MazeCreator.Wall;
        grid[1, 1] = MazeCreator.Path;
        MazeCreator.DebugPrint(grid);
        var lines = log.Messages.ToList();
        Assert.Equal("Width: 5", lines[0]);
        Assert.Equal("Height: 5", lines[1]);
        // Two size lines and 5 × 5 = 25 cells. Cells left at 0 print the same full-width space as
        // a path.
        Assert.Equal(27, lines.Count);
        Assert.Equal("■", lines[2]);
        Assert.All(lines.Skip(3), l => Assert.Equal("\u3000", l));
    }

    [Fact]
    public void Text_of_stage_zero_is_a_5x5_block_of_walls_and_full_width_spaces()
    {
        string text = MazeText.OfStage(0);
        // The final line break is removed first, or Split would return an empty sixth row.
        var rows = text.TrimEnd('\n').Split('\n');
        Assert.Equal(5, rows.Length);
        Assert.All(rows, r => Assert.Equal(5, r.Length));
        Assert.Equal("■■■■■", rows[0]);
        Assert.All(rows.SelectMany(r => r), ch => Assert.True(ch is '■' or '\u3000'));
    }

    internal static int[,] Carve(int stage)
    {
        var (w, h, _) = StageController.StageSize(stage);
        // The stage number is the seed, so the grid depends on nothing drawn before.
        GameRandom.InitState(stage);
        return new MazeCreator(w, h).CreateMaze();
    }

    /// <summary>The 5×5 maze whose only inner wall runs from the pillar up to the frame.</summary>
    internal static MazeCreator CorridorCreator()
    {
        var creator = new MazeCreator(4, 4);
        // The random carving is overwritten: the nine inner cells are opened, then the pillar and
        // the gap (2, 1) are walled. The corridor is therefore the same for any seed.
        var grid = creator.CreateMaze();
        for (int x = 1; x <= 3; x++)
        {
            for (int z = 1; z <= 3; z++)
            {
                grid[x, z] = MazeCreator.Path;
            }
        }

        grid[2, 2] = MazeCreator.Wall;
        grid[2, 1] = MazeCreator.Wall;
        return creator;
    }

    internal static IEnumerable<(int X, int Z, int Value)> Cells(int[,] grid)
    {
        for (int x = 0; x < grid.GetLength(0); x++)
        {
            for (int z = 0; z < grid.GetLength(1); z++)
            {
                yield return (x, z, grid[x, z]);
            }
        }
    }

    private static bool IsFrame(int[,] grid, int x, int z) =>
        x == 0 || z == 0 || x == grid.GetLength(0) - 1 || z == grid.GetLength(1) - 1;
}
