namespace EchoMaze.Game.Tests;

/// <summary>The bosses' HP bar at the top of the screen.</summary>
public class BossHpBarTests : MazeSceneTest
{
    [Fact]
    public void Stage_24_shows_one_segment_per_spider_that_shrinks_with_its_hit_points()
    {
        Load(24);
        StartAttempt();
        var bar = Engine.FindFirst<BossHpBar>()!;
        var spiders = Engine.FindAll<Spider>().ToList();
        float full = bar.Fills[0].Rect.Width;

        for (int i = 0; i < 25; i++)
        {
            spiders[0].Hit();
        }

        Host.Step();

        Assert.True(bar.Panel!.ActiveSelf);
        Assert.Equal([0.9f, 1f], bar.Shares);
        Assert.Equal(full * 0.9f, bar.Fills[0].Rect.Width, 2);
        Assert.Equal(full, bar.Fills[1].Rect.Width, 2);
        // The trail still shows what the hits took, and catches up over the next frames.
        Assert.True(bar.Trails[0].Rect.Width > bar.Fills[0].Rect.Width);
        Host.StepSeconds(3);
        Assert.Equal(bar.Fills[0].Rect.Width, bar.Trails[0].Rect.Width, 0);
        Assert.Equal("BOSS 475 / 500", bar.HpText!.Text);
    }

    [Fact]
    public void A_stage_without_bosses_shows_no_boss_bar()
    {
        Load(5);
        StartAttempt();

        Assert.False(Engine.FindFirst<BossHpBar>()!.Panel!.ActiveSelf);
    }
}
