/*
 * Plays stage 1 through a fake window, ends the program by different routes and compares the
 * attempt file on disk with the player's log. The constructor gives each test its own temporary
 * data folder, registers the scenes, starts the stage and draws one frame; Dispose deletes the
 * folder. Both tests first call WalkAWhile, so there is a started attempt with recorded steps to
 * store.
 */
using System.Numerics;
using EchoMaze.Engine;
using EchoMaze.Game;

namespace EchoMaze.Desktop.Tests;

/// <summary>Every orderly end of the program keeps the attempt under way, once, the same way.</summary>
public sealed class HostEndTests : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "echomaze-end-" + Guid.NewGuid().ToString("N"));
    private readonly GameEngine engine;
    private readonly FakeWindow window;

    public HostEndTests()
    {
        Directory.CreateDirectory(folder);
        engine = new GameEngine(dataFolder: folder);
        RunState.Reset();
        GameScenes.RegisterAll(engine);
        GameScenes.StartStage(engine, 1);
        window = new FakeWindow(engine);
        window.Draw();
    }

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Ending_mid_attempt_stores_the_walk_so_far_once(bool quitFromPauseMenu)
    {
        int quits = 0;
        PauseMenu.QuitGame = () => quits++;
        var player = WalkAWhile();

        if (quitFromPauseMenu)
        {
            // The pause press has to be drawn first, so that the menu exists for Find and can be
            // told to quit.
            window.Draw(window.Idle with { PausePressed = true });
            PauseMenu.Find(engine)!.Quit();
            Assert.Equal(1, quits);
        }
        else
        {
            window.Loop.End();
        }

        Assert.True(AttemptFile.TryRead(player.SaveDataPath, out string stored));
        Assert.Equal(AttemptLog.JoinText(player.LogBuffer), stored);
        // WalkAWhile steers for 90 frames, so more than 60 entries shows that the walk itself was
        // stored, not just an empty or barely begun log.
        Assert.True(AttemptLog.SplitText(stored).Count > 60);

        // The host tells the end again as its loop stops; what was kept stays as it was.
        window.Draw(window.Idle with { PausePressed = true });
        window.Draw(window.Idle with { Stick = new Vector2(1, 0) });
        window.Draw();
        window.Loop.End();
        Assert.True(AttemptFile.TryRead(player.SaveDataPath, out string after));
        Assert.Equal(stored, after);
        Assert.Single(Directory.GetFiles(folder, AttemptFile.FilePrefix + "*"));
    }

    [Fact]
    public void Ending_after_leaving_the_stage_stores_nothing_more()
    {
        var player = WalkAWhile();
        window.Draw(window.Idle with { PausePressed = true });
        PauseMenu.Find(engine)!.BackToHub();
        for (int i = 0; i < 300 && engine.Scenes.ActiveSceneName != GameScenes.Scenario; i++)
        {
            window.Draw();
        }

        // The loop above also stops after 300 frames, so this tells a finished scene change from a
        // timeout.
        Assert.Equal(GameScenes.Scenario, engine.Scenes.ActiveSceneName);

        // The file is already there before the loop ends, so leaving the stage stored it; End must
        // then neither change it nor add a second one.
        Assert.True(AttemptFile.TryRead(player.SaveDataPath, out string stored));
        window.Loop.End();
        Assert.True(AttemptFile.TryRead(player.SaveDataPath, out string after));
        Assert.Equal(stored, after);
        Assert.Single(Directory.GetFiles(folder, AttemptFile.FilePrefix + "*").Select(Path.GetFileName).ToList());
    }

    /// <summary>
    /// Confirms, waits at most 300 frames for the game to start, then pushes the stick up for 90
    /// frames. Needs the stage started by the constructor.
    /// </summary>
    private Player WalkAWhile()
    {
        var controller = StageController.Instance;
        window.Draw(window.Idle with { ConfirmPressed = true });
        for (int i = 0; i < 300 && !controller.IsGameStart; i++)
        {
            window.Draw();
        }

        Assert.True(controller.IsGameStart);
        for (int i = 0; i < 90; i++)
        {
            window.Draw(window.Idle with { Stick = new Vector2(0, 1) });
        }

        return controller.Player!;
    }
}
