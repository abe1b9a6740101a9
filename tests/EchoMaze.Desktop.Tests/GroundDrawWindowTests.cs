using System.Numerics;
using EchoMaze.Engine;

namespace EchoMaze.Desktop.Tests;

/// <summary>The ground drawn around the cells the maze hides, in the tests' one real window.</summary>
[Collection(RealWindowCollection.Name)]
public sealed class GroundDrawWindowTests(SharedWindow shared)
{
    [DisplayFact]
    public void The_grounds_pieces_around_the_maze_take_one_draw_call_and_give_the_same_picture()
    {
        Assert.True(shared.Window is not null, shared.Error);
        // Stage 24's overview sees rows of the ground on both sides of the cells under the maze.
        var engine = StageFrames.Start(24);

        using var joined = new SceneRenderer();
        using var pieces = new SceneRenderer { JoinGroundRanges = false };
        var a = StageFrames.Render(engine, joined);
        var b = StageFrames.Render(engine, pieces);

        Assert.True(a.AsSpan().SequenceEqual(b), "the joined ground's picture differs");
        Assert.True(joined.LastDrawCount < pieces.LastDrawCount, $"{joined.LastDrawCount} calls joined, {pieces.LastDrawCount} in pieces");

        // The ground's mesh keeps its own indices: drawn next in one piece, it looks as a new renderer draws it.
        var plain = new GameEngine();
        plain.Scenes.Register("ground", () => GroundSeenFromAbove());
        plain.Scenes.LoadSceneNow("ground");
        plain.Step(1 / 60.0);
        using var fresh = new SceneRenderer();
        var c = StageFrames.Render(plain, joined);
        var d = StageFrames.Render(plain, fresh);
        Assert.True(c.AsSpan().SequenceEqual(d), "the ground drawn after the joined pieces differs");
    }

    [DisplayFact]
    public void The_ground_and_a_tall_split_box_in_sight_are_drawn_without_working_out_the_cover_again_in_every_frame()
    {
        Assert.True(shared.Window is not null, shared.Error);
        var engine = StageFrames.Start(24);
        var camera = engine.ComponentsOf<Camera>()[0].Transform;
        // A tower tall enough to be split into cells like the ground, in the middle of the view.
        var tower = new GameObject("tower");
        tower.Transform.Position = camera.Position + (camera.Forward * 30);
        var r = tower.AddComponent<MeshRenderer>();
        r.Size = new Vector3(2, 12, 2);
        engine.Step(1 / 60.0);
        using var renderer = new SceneRenderer();
        _ = StageFrames.Render(engine, renderer);

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 5; i++)
        {
            Raylib_cs.Raylib.BeginDrawing();
            renderer.Render(engine, GameWindow.Width, GameWindow.Height);
            Raylib_cs.Raylib.EndDrawing();
        }

        long perFrame = (GC.GetAllocatedBytesForCurrentThread() - before) / 5;
        Assert.True(SplitBoxRanges.IsSplit(MeshKey.Of(MeshShape.Box, MeshDetail.High, 0.5f, r.Size)), "the tower is not split");
        Assert.True(perFrame < 64, $"drawing allocated {perFrame} bytes a frame");
    }

    /// <summary>A camera 20 m over the game's ground, looking straight down: one piece of its top.</summary>
    private static void GroundSeenFromAbove()
    {
        var camera = new GameObject("Main Camera").AddComponent<Camera>();
        camera.Transform.Position = new Vector3(3, 20, 5);
        camera.Transform.Rotation = Quat.Euler(90, 0, 0);
        var ground = new GameObject("ground");
        ground.Transform.Position = new Vector3(0, -0.5f, 0);
        var r = ground.AddComponent<MeshRenderer>();
        r.Size = new Vector3(600, 1, 600);
        r.Color = Color.FromHex(0x5DA55D);
    }
}
