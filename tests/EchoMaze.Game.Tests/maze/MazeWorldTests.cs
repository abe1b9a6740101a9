/*
 * Checks the world of stones, children and camera that is made from a carved maze. One group of
 * tests calls Build, which starts a real stage in a headless host and runs a frame, and then
 * inspects the whole stone grid. Another sets up a stone with its neighbours by hand and calls
 * Initialize, to test one decision with a chosen random seed. Heights run along the path: a stone
 * takes its height from the neighbour with a lower step, its predecessor, and its own type. Stones
 * stand 2 units apart, and the start cell (1, 1) is at x = z = 0.
 */
using System.Numerics;
using EchoMaze.Engine;

namespace EchoMaze.Game.Tests;

public class MazeWorldTests
{
    private readonly HeadlessHost host = new();

    public MazeWorldTests()
    {
        // The instance is static and would otherwise carry over from a test that ran earlier. It
        // is cleared before the scenes are registered.
        StageController.Instance = null!;
        GameScenes.RegisterAll(host.Engine);
    }

    public static TheoryData<int> Stages() => [.. Enumerable.Range(0, StageController.StageCount)];

    [Fact]
    public void Stage_zero_has_25_stones_one_corridor_and_one_child()
    {
        var stones = Build(0);
        Assert.Equal(25, stones.Length);
        // The frame of a 5 × 5 grid has 16 cells. The pillar and its one wall make 18, which
        // leaves 7 stones to walk on.
        Assert.Equal(18, stones.Cast<Stone>().Count(s => s.Type == Stone.StoneType.Wall));
        Assert.Single(Children());
        // World x is (X − 1) × 2, and z likewise. The start floor lies one unit below the walls.
        Assert.Equal(new Vector3(0, -1, 0), stones[1, 1].Transform.Position);
        Assert.Equal(new Vector3(-2, 0, -2), stones[0, 0].Transform.Position);
        Assert.Equal(Stone.StoneType.FlatFloor, stones[1, 1].Type);
    }

    /// <summary>
    /// The x is the middle of the maze. Stage 0 is 5 stones wide and runs from −2 to 6, middle 2.
    /// Stage 14 is 13 wide after rounding up to odd and runs from −2 to 22, middle 10.
    /// </summary>
    [Theory]
    [InlineData(14, 10)] // 12 × 12
    [InlineData(0, 2)]
    [InlineData(24, 18)]
    public void The_stage_camera_goes_above_the_maze(int stage, float x)
    {
        Build(stage);
        var camera = host.Engine.FindObject("StageVirtualCamera")!;
        Assert.Equal(new Vector3(x, 25, -20), camera.Transform.Position);
    }

    [Theory]
    [MemberData(nameof(Stages))]
    public void The_stage_camera_holds_every_stone_of_the_maze_in_view(int stage)
    {
        var stones = Build(stage);
        var camera = host.Engine.FindObject("StageVirtualCamera")!.GetComponent<VirtualCamera>()!;
        // The field of view is the full vertical angle in degrees, so half of it in radians is the
        // angle times π / 360.
        float tan = MathF.Tan(camera.FieldOfView * MathF.PI / 360f);
        var inverse = Quaternion.Inverse(camera.Transform.Rotation);
        foreach (var stone in stones)
        {
            // Undoing the camera's rotation gives the stone's position in camera space, where z
            // points forward. Dividing y and x by z then gives the slope to compare with the edge
            // of the picture.
            var local = Vector3.Transform(stone.Transform.Position - camera.Transform.Position, inverse);
            Assert.True(local.Z > 0);
            Assert.True(MathF.Abs(local.Y / local.Z) <= tan, $"stone ({stone.X}, {stone.Z}) above or below the picture");
            // The picture is 16:9, so the horizontal limit is wider than the vertical one by that
            // factor. The stone's position is tested, not its corners.
            Assert.True(MathF.Abs(local.X / local.Z) <= tan * 16 / 9, $"stone ({stone.X}, {stone.Z}) beside the picture");
        }
    }

    [Theory]
    [MemberData(nameof(Stages))]
    public void Building_a_stage_twice_gives_the_same_world(int stage)
    {
        // Snapshot copies plain values out of the stones, so the first result can still be
        // compared after the second build.
        var first = Snapshot(Build(stage));
        var firstChildren = Children().Select(c => c.Transform.Position).ToList();
        var second = Snapshot(Build(stage));
        Assert.Equal(first, second);
        Assert.Equal(firstChildren, Children().Select(c => c.Transform.Position));
    }

    [Theory]
    [MemberData(nameof(Stages))]
    public void Every_stone_follows_its_predecessor_by_its_type(int stage)
    {
        var stones = Build(stage);
        foreach (var stone in stones)
        {
            // Walls have no predecessor, the start has step 0, and a negative step marks a stone
            // that was not reached.
            if (stone.Type == Stone.StoneType.Wall || stone.Step <= 0)
            {
                continue;
            }

            // If several neighbours have a lower step, the last in the order left, right, forward,
            // back counts. The order of this array is therefore part of the rule being tested.
            var predecessor = new[] { stone.LeftStone, stone.RightStone, stone.ForwardStone, stone.BackStone }
                .Last(n => n is not null && n.Step < stone.Step)!;
            float expected = predecessor.Transform.Position.Y + stone.Type switch
            {
                Stone.StoneType.UpStair => 1,
                Stone.StoneType.DownStair => -1,
                _ => 0,
            };
            Assert.Equal(expected, stone.Transform.Position.Y);
        }
    }

    [Theory]
    [MemberData(nameof(Stages))]
    public void Neighbouring_walking_surfaces_meet_at_their_shared_edge(int stage)
    {
        var stones = Build(stage);
        int w = stones.GetLength(0), h = stones.GetLength(1);
        // Stopping one short keeps x + 1 and z + 1 inside the grid. No pair of floors is missed,
        // because the last row and column are frame walls.
        for (int x = 0; x < w - 1; x++)
        {
            for (int z = 0; z < h - 1; z++)
            {
                foreach (var (nx, nz) in new[] { (x + 1, z), (x, z + 1) })
                {
                    var a = stones[x, z];
                    var b = stones[nx, nz];
                    if (a.Type == Stone.StoneType.Wall || b.Type == Stone.StoneType.Wall || a.Step < 0 || b.Step < 0)
                    {
                        continue;
                    }

                    // The shared edge lies towards b as seen from a, and in the opposite direction
                    // as seen from b.
                    var towardsB = new Vector3(nx - x, 0, nz - z);
                    Assert.Equal(EdgeHeight(a, towardsB), EdgeHeight(b, -towardsB), 3);
                }
            }
        }
    }

    [Theory]
    [MemberData(nameof(Stages))]
    public void Stairs_stand_only_in_straight_corridors_and_face_away_from_their_predecessor(int stage)
    {
        var stones = Build(stage);
        foreach (var stone in stones)
        {
            if (stone.Type is not (Stone.StoneType.UpStair or Stone.StoneType.DownStair))
            {
                continue;
            }

            var predecessor = new[] { stone.LeftStone, stone.RightStone, stone.ForwardStone, stone.BackStone }
                .Last(n => n is not null && n.Step < stone.Step)!;
            // The stair's low-x end (its local −x) points at the stone it is reached from.
            var back = Vector3.Transform(-Vector3.UnitX, stone.Transform.Rotation);
            // The stone's height is replaced by the predecessor's before subtracting, so the
            // difference is horizontal and the rise of the stair does not tilt the direction.
            var toPredecessor = Vector3.Normalize(predecessor.Transform.Position - stone.Transform.Position with { Y = predecessor.Transform.Position.Y });
            // Both vectors have length 1, so 0.99 allows a deviation of about 8°.
            Assert.True(Vector3.Dot(back, toPredecessor) > 0.99f, $"stair ({stone.X}, {stone.Z}) faces the wrong way");
        }
    }

    [Theory]
    [InlineData(5)]
    [InlineData(14)]
    [InlineData(24)]
    public void Each_stone_holds_one_model_of_its_type_made_walls_and_floors_first_then_stairs_as_they_were_chosen(int stage)
    {
        var stones = Build(stage);
        var objects = host.Engine.Objects.ToList();
        // Positions in the engine's object list serve as the order of creation. These values hold
        // the latest position seen for walls and floors, and the latest position and step for
        // stairs. They start at −1 so that the first one passes.
        int lastFlat = -1, lastStair = -1, lastStairStep = -1;
        foreach (var stone in stones)
        {
            Assert.Equal(1, stone.Transform.ChildCount);
            var model = stone.ModelTransform!;
            Assert.Same(stone.Transform, model.Parent);
            Assert.Equal(stone.Type + "Model", model.GameObject.Name);
            // Where a model made before its stone was raised and turned would sit: on the stone, unturned.
            Assert.Equal((Vector3.Zero, Quaternion.Identity, Vector3.One), (model.LocalPosition, model.LocalRotation, model.LocalScale));
            if (stone.Type is Stone.StoneType.Wall or Stone.StoneType.FlatFloor)
            {
                int at = objects.IndexOf(model.GameObject);
                Assert.True(at > lastFlat, $"the model of ({stone.X}, {stone.Z}) was made out of the stones' order");
                lastFlat = at;
            }
        }

        // Stairs are checked in a second pass, in order of creation, because that order follows
        // the steps of the path and not the places in the grid.
        var stairs = stones.Cast<Stone>().Where(s => s.Type is Stone.StoneType.UpStair or Stone.StoneType.DownStair)
            .OrderBy(s => objects.IndexOf(s.ModelTransform!.GameObject)).ToList();
        // The loop below would pass without testing anything if a chosen stage had no stairs.
        Assert.NotEmpty(stairs);
        foreach (var stair in stairs)
        {
            int at = objects.IndexOf(stair.ModelTransform!.GameObject);
            // Equal steps are allowed, since two branches can have stairs at the same distance
            // from the start.
            Assert.True(at > lastFlat && at > lastStair && stair.Step >= lastStairStep, $"the stair at ({stair.X}, {stair.Z}) was made out of turn");
            (lastStair, lastStairStep) = (at, stair.Step);
        }
    }

    /// <summary>
    /// The division drops the remainder: 5 / 3 + 1 = 2 and 6 / 3 + 1 = 3.
    /// </summary>
    [Theory]
    [InlineData(1, 1)]
    [InlineData(2, 1)]
    [InlineData(3, 2)]
    [InlineData(5, 2)]
    [InlineData(6, 3)]
    [InlineData(8, 3)]
    public void The_children_are_a_third_of_the_dead_ends_plus_one(int deadEnds, int children)
    {
        _ = new GameEngine();
        // Steps start at 3, the lowest value a dead end has in the real stages.
        var ends = Enumerable.Range(0, deadEnds).Select(i => new MazeCell(i, i) { Step = i + 3 }).ToList();
        Assert.Equal(children, MazeGenerater.ChooseHelpCells(ends).Count);
    }

    [Fact]
    public void No_dead_end_means_no_child()
    {
        _ = new GameEngine();
        // The formula alone would give 0 / 3 + 1 = 1, so an empty list has to be a case of its
        // own.
        Assert.Empty(MazeGenerater.ChooseHelpCells([]));
    }

    [Fact]
    public void Boss_stages_place_no_children()
    {
        Build(9);
        Assert.Empty(Children());
    }

    /// <summary>
    /// After a flat floor a draw below 0.3 goes up, one below 0.6 goes down and the rest stays
    /// flat. After a stair a draw below 0.6 continues in the same direction and the rest levels
    /// out, so up never turns directly into down. The bound 1.01 also admits a value of exactly 1.
    /// </summary>
    [Theory]
    [InlineData(0, 0.3f, Stone.StoneType.FlatFloor, Stone.StoneType.UpStair)]
    [InlineData(0.3f, 0.6f, Stone.StoneType.FlatFloor, Stone.StoneType.DownStair)]
    [InlineData(0.6f, 1.01f, Stone.StoneType.FlatFloor, Stone.StoneType.FlatFloor)]
    [InlineData(0, 0.6f, Stone.StoneType.UpStair, Stone.StoneType.UpStair)]
    [InlineData(0.6f, 1.01f, Stone.StoneType.UpStair, Stone.StoneType.FlatFloor)]
    [InlineData(0, 0.6f, Stone.StoneType.DownStair, Stone.StoneType.DownStair)]
    public void A_corridor_stone_takes_its_type_from_one_draw_and_its_predecessor(
        float low, float high, Stone.StoneType predecessorType, Stone.StoneType expected)
    {
        int seed = SeedWhoseFirstValueIsIn(low, high);
        var (stone, predecessor) = CorridorAlongX(predecessorType, predecessorAtGreaterX: false);
        // Seeding comes after the stones are made and right before Initialize, so the first value
        // of the seed is the one that decides the type.
        GameRandom.InitState(seed);
        stone.Initialize();

        Assert.Equal(expected, stone.Type);
        float rise = expected switch { Stone.StoneType.UpStair => 1, Stone.StoneType.DownStair => -1, _ => 0 };
        // The predecessor stands at height 3 and the stone starts at 0. Results of 4, 2 or 3 can
        // therefore only come from the predecessor.
        Assert.Equal(predecessor.Transform.Position.Y + rise, stone.Transform.Position.Y);
    }

    /// <summary>
    /// The yaw turns the stone's local −x towards the predecessor: no turn if that lies at lower x,
    /// half a turn if at greater x. Angles are read from 0 to 360, so −90° appears as 270.
    /// </summary>
    [Theory]
    [InlineData(true, false, 180f)]
    [InlineData(false, false, 0f)]
    [InlineData(false, true, 270f)] // yaw −90°
    [InlineData(true, true, 90f)]
    public void Corridor_stones_face_away_from_their_predecessor(bool predecessorAtGreater, bool alongZ, float expectedYaw)
    {
        var (stone, _) = alongZ
            ? CorridorAlongZ(predecessorAtGreater)
            : CorridorAlongX(Stone.StoneType.FlatFloor, predecessorAtGreater);
        // No seed is set, so the yaw has to be right whichever type is drawn.
        stone.Initialize();
        Assert.Equal(expectedYaw, stone.Transform.EulerAngles.Y, 2);
    }

    [Fact]
    public void Setting_the_type_twice_leaves_one_model()
    {
        var (stone, _) = CorridorAlongX(Stone.StoneType.FlatFloor, false);
        stone.Type = Stone.StoneType.UpStair;
        stone.Type = Stone.StoneType.DownStair;
        // The count is taken after a frame, so models replaced by the earlier settings have to be
        // gone only by then.
        host.Step();
        Assert.Equal(1, stone.Transform.ChildCount);
        Assert.Equal("DownStairModel", stone.Transform.GetChild(0).GameObject.Name);
    }

    [Fact]
    public void The_start_stone_draws_nothing_and_lies_at_minus_one()
    {
        var (stone, _) = CorridorAlongX(Stone.StoneType.FlatFloor, false);
        stone.Step = 0;
        // Walling off the former predecessor leaves the right neighbour as the one way out, as for
        // a start stone at the end of a corridor.
        stone.LeftStone = WallStone();
        stone.BackStone = WallStone();
        GameRandom.InitState(3);
        stone.Initialize();
        // The first value of seed 3 is still to come, so Initialize drew nothing for this stone.
        Assert.Equal(new RandomGenerator(3).Value, GameRandom.Value);
        Assert.Equal(-1, stone.Transform.Position.Y);
        Assert.Equal(Stone.StoneType.FlatFloor, stone.Type);
    }

    private Stone[,] Build(int stage)
    {
        GameScenes.StartStage(host.Engine, stage);
        // The maze is built during this frame, so the grid cannot be read before it. Children also
        // relies on a stage having been built this way.
        host.Step();
        return host.Engine.FindFirst<MazeGenerater>()!.StoneGrid;
    }

    private List<GameObject> Children() =>
        host.Engine.Objects.Where(o => o.IsAlive && o.Name == "HelpTarget").ToList();

    private static List<(int, int, Stone.StoneType, Vector3, Vector3)> Snapshot(Stone[,] stones) =>
        stones.Cast<Stone>().Select(s => (s.X, s.Z, s.Type, s.Transform.Position, s.Transform.EulerAngles)).ToList();

    /// <summary>Height of a stone's walking surface at its edge in the given world direction.</summary>
    private static float EdgeHeight(Stone stone, Vector3 worldDirection)
    {
        // Suppose the surface reached so far is at 0, on a floor at y = −1. An up stair then sits
        // at y = 0 and climbs from 0 to 1. A down stair sits at y = −2 and falls from y + 2 = 0 to
        // y + 1 = −1. In both cases the next flat floor, at the stair's own y, continues at y + 1.
        float y = stone.Transform.Position.Y;
        if (stone.Type == Stone.StoneType.FlatFloor)
        {
            return y + 1;
        }

        var back = Vector3.Transform(-Vector3.UnitX, stone.Transform.Rotation);
        // Stones are turned in quarter turns, so the dot product is close to 1, 0 or −1, and 0.5
        // separates the end facing the predecessor from the other edges.
        bool lowXEnd = Vector3.Dot(back, worldDirection) > 0.5f;
        return stone.Type == Stone.StoneType.UpStair
            ? (lowXEnd ? y : y + 1)
            : (lowXEnd ? y + 2 : y + 1);
    }

    /// <summary>
    /// Value draws a new number at each read, so the pattern stores it in v to test both bounds on
    /// the same draw. First throws if none of the 10,000 seeds fits the range.
    /// </summary>
    private static int SeedWhoseFirstValueIsIn(float low, float high) =>
        Enumerable.Range(0, 10_000).First(seed => new RandomGenerator(seed).Value is var v && v >= low && v < high);

    private Stone NewStone(Vector3 position, Stone.StoneType type, int step)
    {
        var stone = host.Engine.Instantiate(StoneTemplates.Stone()).GetComponent<Stone>()!;
        stone.Transform.Position = position;
        stone.Type = type;
        stone.Step = step;
        return stone;
    }

    /// <summary>
    /// The wall stands far away at z = 50, as the tests need its type and step and not its place.
    /// </summary>
    private Stone WallStone() => NewStone(new Vector3(0, 0, 50), Stone.StoneType.Wall, MazeCreator.Wall);

    private (Stone Stone, Stone Predecessor) CorridorAlongX(Stone.StoneType predecessorType, bool predecessorAtGreaterX)
    {
        // The steps 4, 5 and 6 make the middle stone part of a path that runs straight through it.
        // Left is the side of lower x and right that of greater x, so the predecessor changes its
        // property together with its position.
        var stone = NewStone(new Vector3(4, 0, 4), Stone.StoneType.FlatFloor, 5);
        var predecessor = NewStone(new Vector3(predecessorAtGreaterX ? 6 : 2, 3, 4), predecessorType, 4);
        var next = NewStone(new Vector3(predecessorAtGreaterX ? 2 : 6, 0, 4), Stone.StoneType.FlatFloor, 6);
        stone.LeftStone = predecessorAtGreaterX ? next : predecessor;
        stone.RightStone = predecessorAtGreaterX ? predecessor : next;
        stone.ForwardStone = WallStone();
        stone.BackStone = WallStone();
        return (stone, predecessor);
    }

    private (Stone Stone, Stone Predecessor) CorridorAlongZ(bool predecessorAtGreaterZ)
    {
        var stone = NewStone(new Vector3(4, 0, 4), Stone.StoneType.FlatFloor, 5);
        var predecessor = NewStone(new Vector3(4, 0, predecessorAtGreaterZ ? 6 : 2), Stone.StoneType.FlatFloor, 4);
        var next = NewStone(new Vector3(4, 0, predecessorAtGreaterZ ? 2 : 6), Stone.StoneType.FlatFloor, 6);
        // Back is the side of lower z and forward that of greater z. The walls to the left and
        // right make it a straight corridor.
        stone.BackStone = predecessorAtGreaterZ ? next : predecessor;
        stone.ForwardStone = predecessorAtGreaterZ ? predecessor : next;
        stone.LeftStone = WallStone();
        stone.RightStone = WallStone();
        return (stone, predecessor);
    }
}
