namespace EchoMaze.Desktop.Tests;

/// <summary>
/// The maze drawn without the stones that nearer ones hide, and with every shown stone, in the tests' one
/// real window: the pictures must be the same to the byte, also with walls faded.
/// </summary>
[Collection(RealWindowCollection.Name)]
public sealed class HiddenStonesWindowTests(SharedWindow shared)
{
    [DisplayTheory]
    // Stage 1's overview sees every stone; on stage 8 and 24 the high walls hide some of the low ones.
    [InlineData(1, false, false)]
    [InlineData(8, true, true)]
    [InlineData(24, false, true)]
    [InlineData(24, true, true)]
    public void Leaving_out_hidden_stones_keeps_the_picture(int stage, bool faded, bool someHidden)
    {
        Assert.True(shared.Window is not null, shared.Error);
        var engine = StageFrames.Start(stage);
        if (faded)
        {
            StageFrames.FadeSomeWalls();
        }

        using var culled = new SceneRenderer();
        using var all = new SceneRenderer();
        all.Maze.CullHidden = false;
        var a = StageFrames.Render(engine, culled);
        var b = StageFrames.Render(engine, all);

        int differ = 0;
        for (int i = 0; i < a.Length; i += 4)
        {
            differ += a[i] != b[i] || a[i + 1] != b[i + 1] || a[i + 2] != b[i + 2] ? 1 : 0;
        }

        Assert.True(differ == 0, $"{differ} pixels differ");
        Assert.Equal(all.Maze.LastTriangles, culled.Maze.LastTriangles + culled.Maze.LastCulled);
        Assert.Equal(someHidden, culled.Maze.LastCulled > 0);
        Assert.True(culled.LastDrawCount <= all.LastDrawCount, $"{culled.LastDrawCount} calls culled, {all.LastDrawCount} all");
    }
}
