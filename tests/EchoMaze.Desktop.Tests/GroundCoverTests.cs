/*
 * Checks which block of the ground's cells GroundCover.Block reports as hidden under static
 * stones. Stones are created as scene objects, DrawList.Gather hands them to the StaticBatch in
 * Frame, and Block then reads the batch together with a camera position. A block is given as first
 * row, end row, first column, end column, with the ends left out, so 37, 40, 37, 40 is three by
 * three cells and four zeros mean nothing is hidden.
 */
using System.Numerics;
using EchoMaze.Engine;

namespace EchoMaze.Desktop.Tests;

public class GroundCoverTests
{
    // Of the ground's cells, 37, 38 and 39 run from −4 to 20 m along x and along z.
    private static readonly Vector3 High = new(8, 30, -10);

    public enum Scene
    {
        AllShown,
        MiddleFaded,
        CornerFaded,
        CornerMissing,
        CameraAmongStones,
        StonesOffTheGround,
        StonesOnlyOnTheGround,
    }

    [Theory]
    [InlineData(Scene.AllShown, 37, 40, 37, 40)]
    // Round the faded middle, the largest block left is a row of three.
    [InlineData(Scene.MiddleFaded, 37, 38, 37, 40)]
    [InlineData(Scene.CornerFaded, 37, 40, 38, 40)]
    [InlineData(Scene.CornerMissing, 37, 40, 38, 40)]
    [InlineData(Scene.CameraAmongStones, 0, 0, 0, 0)]
    [InlineData(Scene.StonesOffTheGround, 0, 0, 0, 0)]
    // Stones whose tops are level with the ground's hide nothing of it.
    [InlineData(Scene.StonesOnlyOnTheGround, 0, 0, 0, 0)]
    public void Only_cells_wholly_under_stones_standing_on_the_ground_and_drawn_in_place_are_hidden(Scene scene, int row0, int row1, int col0, int col1)
    {
        var engine = new GameEngine();
        // Stones are 3 m tall, so the usual bottom of −1 puts their tops at 2 and sinks them
        // through the ground's top at 0. A bottom of 0.5 leaves a gap beneath them, and −3 brings
        // their tops down to exactly 0.
        float bottom = scene switch { Scene.StonesOffTheGround => 0.5f, Scene.StonesOnlyOnTheGround => -3, _ => -1 };
        var stones = new Dictionary<(int X, int Z), MeshRenderer>();
        // Centres from −3 to 19 with 2 m wide stones cover −4 to 20 without gaps, which is 4 × 4
        // stones on each 8 m cell. One stone missing or faded is enough to lose its cell.
        for (int x = -3; x < 20; x += 2)
        {
            for (int z = -3; z < 20; z += 2)
            {
                if (!(scene == Scene.CornerMissing && (x, z) == (-3, -3)))
                {
                    stones[(x, z)] = Stone(new Vector3(x, bottom + 1.5f, z));
                }
            }
        }

        var (list, batch, cover) = (new DrawList(), new StaticBatch(), new GroundCover());
        Frame(engine, list, batch);
        Frame(engine, list, batch);
        if (scene is Scene.MiddleFaded or Scene.CornerFaded)
        {
            // The stone at (9, 9) stands on cell 38, 38, which runs from 4 to 12 m, and the one at
            // (−3, −3) on cell 37, 37.
            var stone = stones[scene == Scene.MiddleFaded ? (9, 9) : (-3, -3)];
            stone.Color = stone.Color.WithAlpha(0.3f);
            // Block reads the batch, not the stones, so a changed colour counts only after another
            // frame has gathered it.
            Frame(engine, list, batch);
        }

        var camera = scene == Scene.CameraAmongStones ? new Vector3(8, 2.5f, 8) : High;

        Assert.Equal((row0, row1, col0, col1), cover.Block(batch, TheGround.Key, TheGround.World, camera));
    }

    [Fact]
    public void A_faded_stone_gives_its_cell_back_at_once_and_takes_it_again_when_drawn_in_place()
    {
        var engine = new GameEngine();
        var stones = new List<MeshRenderer>();
        // These 16 stones cover −4 to 4 m, exactly the one cell 37, 37.
        for (int x = -3; x < 4; x += 2)
        {
            for (int z = -3; z < 4; z += 2)
            {
                stones.Add(Stone(new Vector3(x, 0.5f, z)));
            }
        }

        var (list, batch, cover) = (new DrawList(), new StaticBatch(), new GroundCover());
        Frame(engine, list, batch);
        Frame(engine, list, batch);
        Assert.Equal((37, 38, 37, 38), cover.Block(batch, TheGround.Key, TheGround.World, High));

        // With z as the inner loop, index 5 is the stone at (−1, −1), inside the cell and not at
        // its rim.
        stones[5].Color = stones[5].Color.WithAlpha(0.3f);
        Frame(engine, list, batch);
        Assert.Equal(default, cover.Block(batch, TheGround.Key, TheGround.World, High));

        stones[5].Color = stones[5].Color.WithAlpha(1);
        // A single frame must be enough to take the cell back, although two were run at the start.
        Frame(engine, list, batch);
        Assert.Equal((37, 38, 37, 38), cover.Block(batch, TheGround.Key, TheGround.World, High));
    }

    private static void Frame(GameEngine engine, DrawList list, StaticBatch batch)
    {
        // Gather has to run between BeginFrame and EndFrame, since that is when the batch learns
        // which stones are there and how they are drawn.
        batch.BeginFrame();
        list.Gather(engine, DrawView.Unbounded(High), batch);
        batch.EndFrame();
    }

    /// <summary>A 2 m wide, 3 m tall stone column.</summary>
    private static MeshRenderer Stone(Vector3 centre)
    {
        var o = new GameObject("stone");
        o.Transform.Position = centre;
        var r = o.AddComponent<MeshRenderer>();
        r.Size = new Vector3(2, 3, 2);
        r.Color = Color.FromHex(0x6677AA);
        r.Static = true;
        return r;
    }
}
