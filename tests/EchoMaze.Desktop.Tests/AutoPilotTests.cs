/*
 * Tests the autoplay in two ways: directly, by calling MazePaths.NextCell and AutoPilot.Steer
 * after a single engine step, and through the host's loop, where pilot.Steer supplies the keys of
 * a FakeWindow. In the loop tests a scripted Confirm at 0.1 seconds presses the start control, and
 * drawing goes on up to a frame limit. The results are read from StageController.Instance and the
 * engine's log, so the scenes must be registered and the stage started first.
 */
using EchoMaze.Engine;
using EchoMaze.Game;

namespace EchoMaze.Desktop.Tests;

public class AutoPilotTests
{
    [Fact]
    public void The_next_cell_is_the_first_step_of_the_shortest_way_to_the_child()
    {
        var engine = new GameEngine();
        GameScenes.RegisterAll(engine);
        GameScenes.StartStage(engine, 0);
        engine.Step(1 / 60.0);
        var stones = StageController.Instance.MazeGenerater!.StoneGrid;
        var child = MazePaths.CellOf(StageController.Instance.HelpObjects[0].Transform.Position);

        var next = MazePaths.NextCell(stones, (1, 1), new HashSet<(int X, int Z)> { child });

        // A sum of 1 allows one step to a side neighbour: standing still gives 0, a diagonal 2.
        Assert.Equal(1, Math.Abs(next.X - 1) + Math.Abs(next.Z - 1));
        Assert.Equal(stones[1, 1].Step + 1, stones[next.X, next.Z].Step);
        // Standing on a goal cell, the way is already done and the cell itself comes back.
        Assert.Equal(child, MazePaths.NextCell(stones, child, new HashSet<(int X, int Z)> { child }));
    }

    [Fact]
    public void Before_the_attempt_runs_it_presses_nothing()
    {
        var engine = new GameEngine();
        GameScenes.RegisterAll(engine);
        GameScenes.StartStage(engine, 5);
        engine.Step(1 / 60.0);
        Assert.Equal(HeldKeys.None, new AutoPilot().Steer());
    }

    [Fact]
    public void On_a_boss_stage_it_walks_up_to_the_spider_and_says_it_fights()
    {
        var engine = new GameEngine();
        StageController.TryCount = 0;
        GameScenes.RegisterAll(engine);
        GameScenes.StartStage(engine, 9);
        var window = new FakeWindow(engine);
        var pilot = new AutoPilot();
        window.Loop.Steer = pilot.Steer;
        window.Loop.Sources.Add(new ScriptedInput([new HostInput(0.1, HostInputKind.Confirm)]));
        // NaN marks that nothing is measured yet, since a distance of 0 would be a valid first
        // value.
        float nearest = float.MaxValue, first = float.NaN;

        while (window.Loop.Clock.Frames < 60 * 30)
        {
            window.Draw();
            if (StageController.Instance is { IsGameStart: true, Player: { } player } controller && controller.BossObjects is [var spider, ..])
            {
                var d = spider.Transform.Position - player.Transform.Position;
                // Height is left out: an offset of (3, 2, 4) counts as 5.
                float flat = MathF.Sqrt((d.X * d.X) + (d.Z * d.Z));
                first = float.IsNaN(first) ? flat : first;
                nearest = MathF.Min(nearest, flat);
            }
        }

        Assert.Contains(engine.Log.Messages, m => m.StartsWith("autoplay: stage 9 at fire level 0: fighting 1 spiders", StringComparison.Ordinal));
        // If no frame was measured, nearest is still float.MaxValue and this fails too.
        Assert.True(nearest < 4.5f, $"the body came no nearer than {nearest} to the spider (from {first})");
    }

    [Theory]
    [InlineData(false, "autoplay: stage 1 cleared in ")]
    [InlineData(true, "autoplay: stage 1 not cleared after ")]
    public void Played_through_the_host_s_loop_the_autoplay_says_how_the_attempt_ended(bool weak, string expected)
    {
        var engine = new GameEngine();
        StageController.TryCount = 0;
        GameScenes.RegisterAll(engine);
        GameScenes.StartStage(engine, 1);
        var window = new FakeWindow(engine);
        var pilot = new AutoPilot();
        window.Loop.Steer = () =>
        {
            // HP is held down before each steer, so healing cannot save the weak player. The test
            // for more than 1 leaves an HP of 0 alone, which would otherwise be raised again.
            if (weak && StageController.Instance is { IsGameStart: true, Player: { Hp: > 1 } player })
            {
                player.Hp = 1;
            }

            return pilot.Steer();
        };
        window.Loop.Sources.Add(new ScriptedInput([new HostInput(0.1, HostInputKind.Confirm)]));

        while (window.Loop.Clock.Frames < 60 * 120 && !engine.Log.Messages.Any(m => m.StartsWith(expected, StringComparison.Ordinal)))
        {
            window.Draw();
        }

        // The autoplay may log other stage lines on the way, so the last one is taken as the
        // outcome.
        var end = engine.Log.Messages.Last(m => m.StartsWith("autoplay: stage", StringComparison.Ordinal));
        Assert.StartsWith(expected, end);
        if (weak)
        {
            Assert.Contains("the HP ran out in cell", end);
        }
    }
}
