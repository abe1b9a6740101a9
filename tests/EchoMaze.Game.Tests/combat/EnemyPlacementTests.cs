using System.Numerics;
using EchoMaze.Engine;

namespace EchoMaze.Game.Tests;

/// <summary>Enemy placement on a small hand-drawn maze, where each child's distance is known.</summary>
public class EnemyPlacementTests : GameTest
{
    // Steps from the start (1, 1): along z = 1 they count 0 to 4, (5, 2) is 5, then z = 3 runs from
    // (5, 3) = 6 back to (1, 3) = 10.
    private static readonly string[] Rows =
    [
        "#######",
        "#.....#",
        "#####.#",
        "#.....#",
        "#######",
    ];

    private readonly MazeGenerater generater;
    private readonly MazeCreator creator;

    public EnemyPlacementTests()
    {
        creator = new MazeCreator(MazeGrids.Grid(Rows));
        Engine.Build(() =>
        {
            new GameObject("PlayerLevelManager").AddComponent<PlayerLevelManager>();
            var generaterObject = new GameObject("MazeGenerater");
            var g = generaterObject.AddComponent<MazeGenerater>();
            g.Stones.Add(StoneTemplates.Stone());
            GameRandom.InitState(3);
            g.BuildWorld(creator, 6, 4, isBossStage: false, bossCount: 0);
            g.EnemyPrefab = EnemyTemplates.Oni();
        });
        generater = Engine.FindFirst<MazeGenerater>()!;
    }

    [Fact]
    public void A_child_4_steps_from_the_start_gets_no_enemy_and_costs_no_draw()
    {
        int draws = DrawsOf(() => generater.GenerateEnemies(creator, [Cell(5, 1, 4)]));
        Assert.Equal(0, draws);
        Assert.Empty(Enemies());
    }

    [Fact]
    public void A_child_5_steps_away_gets_an_enemy_one_step_from_it_with_a_route_of_2_positions()
    {
        // Its saved cells are its two neighbours, one draw each.
        int draws = DrawsOf(() => generater.GenerateEnemies(creator, [Cell(5, 2, 5)]));
        Assert.Equal(2, draws);

        var enemy = Assert.Single(Enemies());
        Assert.Equal(2, enemy.RoutePath.Count);
        Assert.Contains(enemy.RoutePath[0], new[] { Lifted(5, 1), Lifted(5, 3) });
        Assert.Equal(Lifted(5, 2), enemy.RoutePath[1]);
        Assert.Equal(enemy.RoutePath[0], enemy.Transform.Position);
        Assert.Equal(enemy.RoutePath[0], enemy.targetPos);
    }

    [Fact]
    public void A_child_whose_saved_cells_are_all_children_gets_none_and_the_next_child_draws_right_after()
    {
        // (5, 2) sees only (5, 1) and (5, 3), both children; (5, 1) is too near; (5, 3) at 6 steps saves
        // the cells 2 steps from it, (5, 1) (a child, dropped) and (3, 3), which is then its enemy's start.
        int draws = DrawsOf(() => generater.GenerateEnemies(creator, [Cell(5, 2, 5), Cell(5, 1, 4), Cell(5, 3, 6)]));
        Assert.Equal(4, draws);

        var enemy = Assert.Single(Enemies());
        Assert.Equal([Lifted(3, 3), Lifted(4, 3), Lifted(5, 3)], enemy.RoutePath);
    }

    [Fact]
    public void The_route_runs_down_the_child_step_grid_over_the_stone_heights_one_position_per_cell()
    {
        // One stone raised by a level: the route reads the stones as they stand now.
        generater.StoneGrid[3, 3].Transform.Position += Vector3.UnitY;
        generater.GenerateEnemies(creator, [Cell(1, 3, 10)]);

        var enemy = Assert.Single(Enemies());
        // The saved cells lie 4 steps from the child: on this corridor only (5, 3).
        Assert.Equal([Lifted(5, 3), Lifted(4, 3), Lifted(3, 3), Lifted(2, 3), Lifted(1, 3)], enemy.RoutePath);
        Assert.Equal(generater.StoneGrid[3, 3].Transform.Position.Y + 2, enemy.RoutePath[2].Y);
    }

    private static MazeCell Cell(int x, int z, int step) => new(x, z) { Step = step };

    private Vector3 Lifted(int x, int z) => generater.MazePositionToPositionByStones(x, z) + new Vector3(0, 2, 0);

    private List<MazeEnemy> Enemies() => generater.GameObject.GetComponentsInChildren<MazeEnemy>();

    /// <summary>How many values of the game's generator <paramref name="action"/> takes.</summary>
    private static int DrawsOf(Action action)
    {
        const int seed = 11;
        GameRandom.InitState(seed);
        action();
        float next = GameRandom.Value;
        var probe = new RandomGenerator(seed);
        for (int draws = 0; draws < 1000; draws++)
        {
            if (probe.Value == next)
            {
                return draws;
            }
        }

        throw new InvalidOperationException("more than 1000 draws");
    }
}
