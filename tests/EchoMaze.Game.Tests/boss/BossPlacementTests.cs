using EchoMaze.Engine;

namespace EchoMaze.Game.Tests;

/// <summary>Boss placement on a small hand-drawn maze whose lower right quarter is solid wall.</summary>
public class BossPlacementTests : GameTest
{
    private static readonly string[] Rows =
    [
        "#######",
        "#.....#",
        "#.#####",
        "#.#####",
        "#.#####",
        "#.#####",
        "#######",
    ];

    private readonly MazeGenerater generater;

    public BossPlacementTests()
    {
        Engine.Build(() =>
        {
            var g = new GameObject("MazeGenerater").AddComponent<MazeGenerater>();
            g.Stones.Add(StoneTemplates.Stone());
            GameRandom.InitState(1);
            g.BuildWorld(new MazeCreator(MazeGrids.Grid(Rows)), 6, 6, isBossStage: true, bossCount: 0);
            foreach (var stone in g.StoneGrid)
            {
                if (stone.Type != Stone.StoneType.Wall)
                {
                    stone.Type = Stone.StoneType.FlatFloor;
                }
            }

            g.Boss1Prefab = SpiderTemplates.Spider();
        });
        generater = Engine.FindFirst<MazeGenerater>()!;
    }

    [Fact]
    public void A_search_that_meets_only_walls_and_stairs_takes_the_flat_floor_nearest_its_corner()
    {
        // The corner (3, 3) searches x 3 to 5 in rows 3 to 5: all wall. (1, 3) and (3, 1) are 2 away;
        // a stair on (1, 3) leaves (3, 1).
        generater.StoneGrid[1, 3].Type = Stone.StoneType.UpStair;

        var stone = MazeGenerater.FindBossStone(generater.StoneGrid, 6, 6, 3, 3);

        Assert.Equal((3, 1), (stone.X, stone.Z));
        Assert.Contains(LogMessages, m => m.Contains("No flat floor from (3, 3)", StringComparison.Ordinal));
    }

    [Fact]
    public void Placing_two_bosses_gives_each_its_own_stone_and_the_shared_stones()
    {
        generater.PlaceBosses(6, 6, 2);

        var spiders = generater.GameObject.GetComponentsInChildren<Spider>();
        Assert.Equal(2, spiders.Count);
        Assert.All(spiders, s => Assert.Same(generater.StoneGrid, s.Stones));
        // Corners (2, 2) and (4, 4) both search solid wall; each falls back to the flat floor nearest it.
        Assert.Equal([(1, 2), (1, 4)], spiders.Select(s => (s.TargetStone!.X, s.TargetStone.Z)));
        Assert.All(spiders, s => Assert.Equal(s.TargetStone!.Transform.Position.Y + 1.5f, s.Transform.Position.Y));
    }
}
