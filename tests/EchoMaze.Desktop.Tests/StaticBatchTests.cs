using System.Numerics;
using EchoMaze.Engine;

namespace EchoMaze.Desktop.Tests;

public class StaticBatchTests
{
    [Fact]
    public void Static_stones_are_merged_by_chunk_and_drawn_by_the_batch_from_the_frame_after_they_appear()
    {
        var engine = new GameEngine();
        var row = Stones(engine, 20);
        var mover = Stone(new Vector3(0, 5, 0));
        mover.Static = false;
        var (list, batch) = (new DrawList(), new StaticBatch());

        Frame(engine, list, batch);
        Assert.Equal(21, list.ItemCount);

        Frame(engine, list, batch);
        Assert.Equal(1, list.ItemCount);
        Assert.Equal(20, batch.BakedCount);
        // 20 stones 2 m apart span 40 m: two 24 m chunks, each drawn as one range. Neighbours in a chunk
        // press two faces together (12 indices), which are left out; the two at the chunk border stay.
        Assert.Equal(2, batch.Chunks.Count);
        Assert.All(batch.Chunks, c => Assert.Single(c.Ranges));
        Assert.Equal([(12 * 36) - (11 * 12), (8 * 36) - (7 * 12)], batch.Chunks.Select(c => c.Ranges[0].Count));
        Assert.Equal(row.Count, batch.Chunks.Sum(c => c.Slots.Count));
    }

    public enum Change
    {
        FadedToSeeThrough,
        Recoloured,
        Disabled,
        Deactivated,
    }

    [Theory]
    [InlineData(Change.FadedToSeeThrough, true)]
    [InlineData(Change.Recoloured, true)]
    [InlineData(Change.Disabled, false)]
    [InlineData(Change.Deactivated, false)]
    public void A_baked_stone_that_changes_is_cut_out_of_its_chunk_and_drawn_on_its_own_until_it_matches_again(Change change, bool drawnAlone)
    {
        var engine = new GameEngine();
        var row = Stones(engine, 5);
        var (list, batch) = (new DrawList(), new StaticBatch());
        Frame(engine, list, batch);
        Frame(engine, list, batch);
        var stone = row[2];
        var colour = stone.Color;

        Apply(stone, change, undo: false);
        Frame(engine, list, batch);

        var chunk = Assert.Single(batch.Chunks);
        // The stones before and after it: 30 indices for an end stone, 24 for one between two neighbours;
        // then the face of each neighbour that the stone hid while it was drawn in place.
        Assert.Equal([(0, 54), (78, 54), (150, 12)], chunk.Ranges);
        Assert.Equal(drawnAlone ? 1 : 0, list.ItemCount);
        if (change == Change.FadedToSeeThrough)
        {
            Assert.Equal(0, list.OpaqueRunCount);
            Assert.Equal(0.3f, Assert.Single(list.Transparent).Color.A);
        }

        Apply(stone, change, undo: true);
        Frame(engine, list, batch);

        Assert.Equal(colour, stone.Color);
        Assert.Equal([(0, 132)], chunk.Ranges);
        Assert.Equal(0, list.ItemCount);
    }

    [Fact]
    public void A_stone_faded_while_its_chunk_is_rebuilt_stays_see_through_and_rejoins_once_solid()
    {
        var engine = new GameEngine();
        var row = Stones(engine, 4);
        var (list, batch) = (new DrawList(), new StaticBatch());
        Frame(engine, list, batch);
        Frame(engine, list, batch);
        var faded = row[1];
        var solid = faded.Color;
        faded.Color = solid.WithAlpha(0.3f);

        // Another stone of the chunk moves: the chunk is built again while the faded one is see-through.
        row[3].Transform.Position += Vector3.UnitY;
        Frame(engine, list, batch);
        Frame(engine, list, batch);

        Assert.Equal(0.3f, Assert.Single(list.Transparent).Color.A);
        var chunk = Assert.Single(batch.Chunks);
        Assert.DoesNotContain(chunk.Slots, slot => slot.Renderer == faded);
        // The raised stone's side against its lower neighbour keeps the band above it (two triangles, as
        // before), and its two sides beside that edge break at the neighbour's top corner: a triangle more each.
        Assert.Equal([(0, (3 * 36) + 6)], chunk.Ranges);

        faded.Color = solid;
        Frame(engine, list, batch);
        Frame(engine, list, batch);

        // The moved stone stands a metre higher, so only the first three still press faces together; its
        // side against the third is cut to a band, and its two sides beside that break at the third's top.
        Assert.Equal(0, list.ItemCount);
        Assert.Equal((4 * 36) - (2 * 12) + 6, Assert.Single(batch.Chunks).Ranges.Sum(r => r.Count));
    }

    [Fact]
    public void Moved_and_destroyed_stones_are_rebaked_and_an_emptied_chunk_goes()
    {
        var engine = new GameEngine();
        var row = Stones(engine, 3);
        var (list, batch) = (new DrawList(), new StaticBatch());
        Frame(engine, list, batch);
        Frame(engine, list, batch);
        var chunk = Assert.Single(batch.Chunks);
        var boundsBefore = chunk.Max;

        // A hidden stone in a chunk that is rebuilt stays hidden.
        row[0].Enabled = false;
        row[2].Transform.Position += new Vector3(0, 3, 0);
        Frame(engine, list, batch);
        // The raised stone now comes first (highest first), drawn on its own for this frame; then the middle
        // stone and the face the hidden one pressed against it, kept at the end of the indices.
        Assert.Equal(1, list.ItemCount);
        Assert.Equal([(66, 36)], chunk.Ranges);
        Frame(engine, list, batch);
        Assert.Equal(0, list.ItemCount);
        Assert.Equal([(0, 36), (66, 36)], chunk.Ranges);
        Assert.Equal(boundsBefore.Y + 3, chunk.Max.Y, 4);

        foreach (var stone in row)
        {
            engine.Destroy(stone.GameObject);
        }

        engine.Step(1 / 60.0);
        Frame(engine, list, batch);
        Assert.Empty(batch.Chunks);
        Assert.Single(batch.Removed);
        Assert.Equal(0, batch.BakedCount);
    }

    [Fact]
    public void Two_batches_baking_one_scene_each_draw_every_stone_and_see_its_changes()
    {
        // Two renderers drawing one scene (a test's two pictures) bake the same stones; each stone keeps the
        // slot of the batch that baked it last, and the other batch must still find its own.
        var engine = new GameEngine();
        var row = Stones(engine, 5);
        var (listA, first) = (new DrawList(), new StaticBatch());
        var (listB, second) = (new DrawList(), new StaticBatch());
        Frame(engine, listA, first);
        Frame(engine, listB, second);
        Frame(engine, listA, first);
        Frame(engine, listB, second);
        Assert.Equal(0, listA.ItemCount);
        Assert.Equal(0, listB.ItemCount);

        // A change is seen by both: the stone is drawn on its own by each, and rejoins each once undone.
        Apply(row[2], Change.Recoloured, undo: false);
        Frame(engine, listA, first);
        Frame(engine, listB, second);
        Assert.Equal(1, listA.ItemCount);
        Assert.Equal(1, listB.ItemCount);
        Apply(row[2], Change.Recoloured, undo: true);
        Frame(engine, listA, first);
        Frame(engine, listB, second);
        Assert.Equal(0, listA.ItemCount);
        Assert.Equal(0, listB.ItemCount);

        // Moved, it is baked anew by both, and each draws it from its own batch again the frame after.
        row[2].Transform.Position += new Vector3(0, 0, 4);
        for (int i = 0; i < 2; i++)
        {
            Frame(engine, listA, first);
            Frame(engine, listB, second);
        }

        Assert.Equal(0, listA.ItemCount);
        Assert.Equal(0, listB.ItemCount);
        Assert.Equal(5, first.BakedCount);
        Assert.Equal(5, second.BakedCount);
    }

    private static void Apply(MeshRenderer stone, Change change, bool undo)
    {
        switch (change)
        {
            case Change.FadedToSeeThrough:
                stone.Color = stone.Color.WithAlpha(undo ? 1f : 0.3f);
                break;
            case Change.Recoloured:
                stone.Color = undo ? Color.FromHex(0x6677AA) : Color.FromHex(0xFF0000);
                break;
            case Change.Disabled:
                stone.Enabled = undo;
                break;
            case Change.Deactivated:
                stone.GameObject.SetActive(undo);
                break;
        }
    }

    private static void Frame(GameEngine engine, DrawList list, StaticBatch batch)
    {
        batch.BeginFrame();
        list.Gather(engine, DrawView.Unbounded(new Vector3(0, 30, -20)), batch);
        batch.EndFrame();
    }

    private static List<MeshRenderer> Stones(GameEngine engine, int count)
    {
        _ = engine;
        return [.. Enumerable.Range(0, count).Select(i => Stone(new Vector3(1 + (2 * i), 0, 1)))];
    }

    private static MeshRenderer Stone(Vector3 position)
    {
        var o = new GameObject("stone");
        o.Transform.Position = position;
        var r = o.AddComponent<MeshRenderer>();
        r.Size = new Vector3(2);
        r.Color = Color.FromHex(0x6677AA);
        r.Static = true;
        return r;
    }
}
