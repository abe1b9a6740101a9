/*
 * Plays attempts in the maze scene from the start signal to their outcome. A clear moves the
 * static stage number on and leads to the hub, while a game over uses up a retry and reloads the
 * maze, or leads to the hub when none remain. IsEnding marks that an outcome is under way, and the
 * tests let a clear and a game over overlap to see which effects still apply. Scene changes come
 * after a wait, so the tests step the host until the load happens.
 */
using EchoMaze.Engine;

namespace EchoMaze.Game.Tests;

public class StageFlowTests : MazeSceneTest
{
    [Fact]
    public void Reaching_the_last_child_clears_the_stage_and_returns_to_the_hub()
    {
        Load(0);
        StartAttempt();
        WalkOnto(Children[0]);

        Assert.Equal(0, StageController.TryCount);
        Assert.Equal(1, StageController.CurrentStageNumber);
        Assert.Equal(1, SceneHandler.MaxStageNumber);
        Assert.Equal(1, Preferences.GetInt("FinishTutorialKey"));
        // Stage 0 is 4 by 4, so its clear is worth its area, 16 points.
        Assert.Equal(4 * 1 * 4, Preferences.GetInt("exp"));
        Assert.True(Controller.ClearDialog!.GameObject.ActiveSelf);
        Assert.Equal("16pt", Controller.ClearDialog.ClearMessage!.Text);
        Assert.DoesNotContain(Events.Events, e => e.Name == "game_over");

        // The path is read while the maze scene and its player are still there, since the run
        // below ends in the hub.
        string logPath = Player.SaveDataPath;
        Host.RunUntil(() => Engine.Scenes.ActiveSceneName == HubScene, 200);
        Assert.InRange(Host.Engine.Clock.Time, 3, 10);
        Assert.True(File.Exists(logPath));
    }

    [Theory]
    [InlineData(0, new[] { "hub" })]
    [InlineData(2, new[] { "maze", "maze", "hub" })]
    public void Game_overs_reload_the_stage_while_retries_remain_then_return_to_the_hub(int reloadLevel, string[] after)
    {
        Preferences.SetInt("reload_level", reloadLevel);
        // A player at stage 3 has done the tutorial, so the hub keeps them instead of sending them to stage 0.
        Preferences.SetInt("FinishTutorialKey", 1);
        Load(3);
        // With two retries the count goes 1, 2 and back to 0 on leaving for the hub. With none,
        // the first game over already leaves it at 0.
        int[] tryCounts = [1, 2, 0];
        for (int attempt = 0; attempt < after.Length; attempt++)
        {
            StartAttempt();
            Player.Hp = -1;
            Host.RunUntil(() => Controller.IsEnding, 60);
            Assert.True(Controller.GameOverDialog!.GameObject.ActiveSelf);
            Assert.Equal("HPがなくなりました。", Controller.GameOverDialog.ReasonText!.Text);
            Assert.Equal(after[attempt] == "hub" ? 0 : tryCounts[attempt], StageController.TryCount);

            int loads = Engine.Scenes.LoadCount;
            // Waits for the load count because a reload from maze to maze keeps the same scene
            // name.
            Host.RunUntil(() => Engine.Scenes.LoadCount > loads, 400);
            Assert.Equal(after[attempt] == "hub" ? HubScene : GameScenes.Maze, Engine.Scenes.ActiveSceneName);
            Host.Step();
        }

        Assert.Equal(after.Length, Events.Events.Count(e => e.Name == "game_over" && e.ParameterValue == "stage_3"));
        Assert.Equal(3, StageController.CurrentStageNumber);
    }

    [Fact]
    public void An_empty_hp_reported_every_frame_makes_exactly_one_game_over()
    {
        Load(3);
        StartAttempt();
        // Nothing raises the hp again, so it stays empty for all 120 frames and only the first
        // report may count.
        Player.Hp = -5;
        Host.Step(120);
        Assert.Equal(1, Events.Events.Count(e => e.Name == "game_over"));
        Assert.Single(LogMessages, m => m == "1/0");
    }

    [Fact]
    public void An_opponent_reaching_a_child_turns_the_stage_camera_to_it_and_ends_the_attempt()
    {
        Load(5);
        StartAttempt();
        var child = Children[0];
        OpponentOn(child);

        // At priority 0 the player's camera gives way to the stage camera, which looks at the
        // child from 9 units above and 3 units back along Z.
        Assert.Equal(0, Controller.PlayerVirtualCamera!.Priority);
        Assert.Same(child.Transform, Controller.StageVirtualCamera!.LookAt);
        Assert.Same(Controller.FollowTarget, Controller.StageVirtualCamera.Follow);
        Assert.Equal(child.Transform.Position + new System.Numerics.Vector3(0, 9, -3), Controller.FollowTarget!.Position);

        // Within the outcome's wait the main camera moves over to the stage camera on the follow target.
        Host.StepSeconds(2.5);
        Assert.True(System.Numerics.Vector3.Distance(Controller.FollowTarget.Position, Camera.Main!.Transform.Position) < 0.01f);
        Assert.Equal("子供が鬼に襲われてしまいました。", Controller.GameOverDialog!.ReasonText!.Text);
        // An opponent's touch ends the attempt without marking the child as reached or switching
        // off its collider.
        Assert.False(child.Reached);
        Assert.True(child.Collider!.Enabled);
    }

    [Fact]
    public void A_game_over_during_a_clear_does_nothing()
    {
        Load(0);
        StartAttempt();
        WalkOnto(Children[0]);
        Player.Hp = -1;
        Host.Step(30);
        Assert.False(Controller.GameOverDialog!.GameObject.ActiveSelf);
        Assert.Equal(0, StageController.TryCount);
        Assert.DoesNotContain(Events.Events, e => e.Name == "game_over");
    }

    [Fact]
    public void A_clear_during_a_game_over_moves_the_stage_on_without_dialog_points_or_a_second_sequence()
    {
        // One retry makes the game over reload the maze instead of leaving for the hub, so the
        // stage number changed by the late clear shows in the next load.
        Preferences.SetInt("reload_level", 1);
        Load(0);
        StartAttempt();
        Player.Hp = -1;
        Host.RunUntil(() => Controller.IsEnding, 60);
        Assert.Equal(1, StageController.TryCount);
        WalkOnto(Children[0]);

        Assert.Equal(0, StageController.TryCount);
        Assert.Equal(1, StageController.CurrentStageNumber);
        Assert.Equal(1, SceneHandler.MaxStageNumber);
        Assert.False(Controller.ClearDialog!.GameObject.ActiveSelf);
        Assert.Equal(0, Preferences.GetInt("exp"));

        // The game over's reload now starts the next stage.
        Host.RunUntil(() => Engine.Scenes.LoadCount > 1, 400);
        Assert.Equal(GameScenes.Maze, Engine.Scenes.ActiveSceneName);
        Host.Step();
        // Stage 0 is 4 wide, so a width of 8 shows that another stage was loaded.
        Assert.Equal(8, StageController.Width);
    }

    [Fact]
    public void Clearing_an_old_stage_leaves_the_highest_stage_alone()
    {
        // Clearing stage 0 would make the highest stage 1, which must not replace the 7.
        SceneHandler.MaxStageNumber = 7;
        Load(0);
        StartAttempt();
        WalkOnto(Children[0]);
        Assert.Equal(7, SceneHandler.MaxStageNumber);
        Assert.Equal(1, StageController.CurrentStageNumber);
    }

    [Fact]
    public void The_tutorial_flag_is_written_once()
    {
        // The 5 is a marker: writing the flag again would turn it into 1.
        Preferences.SetInt("FinishTutorialKey", 5);
        Load(0);
        StartAttempt();
        WalkOnto(Children[0]);
        Assert.Equal(5, Preferences.GetInt("FinishTutorialKey"));
    }

    /// <summary>
    /// An interstitial needs both a next stage of at least 5 and a play count divisible by 3.
    /// Clearing 3 leads only to 4, and play 4 is not a third one.
    /// </summary>
    [Theory]
    [InlineData(4, 3, true)] // cleared stage 4: the next stage, 5, is read
    [InlineData(3, 3, false)]
    [InlineData(6, 4, false)]
    [InlineData(6, 6, true)]
    public void Leaving_for_the_hub_shows_an_interstitial_from_stage_five_every_third_play(int stage, int playCount, bool shown)
    {
        ServiceObjects.AddAdController();
        Host.Step();
        Ads.CompleteInitialization();
        Host.Step();
        // Loading the stage adds one play, so the count is set one below the wanted number.
        StageController.PlayCount = playCount - 1;
        Load(stage);
        StartAttempt();
        foreach (var child in Children.ToList())
        {
            WalkOnto(child);
        }

        Host.RunUntil(() => Controller.IsEnding, 10);
        double start = Engine.Clock.Time;
        Host.RunUntil(() => Engine.Scenes.ActiveSceneName == HubScene, 900);
        Assert.Equal(shown ? 1 : 0, LogMessages.Count(m => m == "ShowInterstitialAd"));
        // Measured from the start of the ending: 3 seconds without an interstitial and 8 with one.
        Assert.Equal(shown ? 8 : 3, Engine.Clock.Time - start, 0.1);
    }

    [Fact]
    public void Restart_saves_the_log_and_reloads_without_touching_the_retries()
    {
        Load(3);
        StartAttempt();
        Host.Step(5);
        string path = Player.SaveDataPath;
        Controller.ReloadStage();
        // The log is on disk as soon as the call returns, before the frame that loads the scene
        // again.
        Assert.True(File.Exists(path));
        Host.Step();
        Assert.Equal(2, Engine.Scenes.LoadCount);
        Assert.Equal(0, StageController.TryCount);
        Assert.DoesNotContain(Events.Events, e => e.Name == "game_over");
    }

    [Fact]
    public void The_start_signal_hides_the_mission_waits_three_seconds_and_reports_the_stage()
    {
        Load(0);
        var before = Controller.BeforeStartUIGroup!;
        Controller.GameStart();
        Assert.False(before.ActiveSelf);
        Assert.True(Controller.PlayerCamera!.ActiveSelf);
        Assert.Contains(Events.Events, e => e.Name == "game_start" && e.ParameterValue == "stage_0");
        // 2.95 seconds stop just short of the three-second wait, and the next 0.1 carry the clock
        // past it.
        Host.StepSeconds(2.95);
        Assert.False(Controller.IsGameStart);
        Host.StepSeconds(0.1);
        Assert.True(Controller.IsGameStart);
        Assert.All(Controller.AfterStartUIGroup, g => Assert.True(g.ActiveSelf));
    }
}

/// <summary>
/// Checks that a boss stage clears only when no registered boss is left alive, and what that clear
/// is worth.
/// </summary>
public class BossClearTests : MazeSceneTest
{
    /// <summary>
    /// The points are ten times the stage's area: 12 x 12 x 10 = 1440, 16 x 12 x 10 = 1920 and 20 x
    /// 20 x 10 = 4000.
    /// </summary>
    [Theory]
    [InlineData(9, 1440)]
    [InlineData(19, 1920)]
    [InlineData(24, 4000)]
    public void Killing_the_last_registered_boss_clears_with_the_boss_points(int stage, int points)
    {
        Load(stage);
        StartAttempt();
        // The stage's own spiders count as down, so the two stand-ins decide.
        foreach (var spider in Controller.BossObjects)
        {
            spider.Killed = true;
        }

        var bosses = Enumerable.Range(0, 2).Select(i => new GameObject("Boss" + i).AddComponent<EnemyBase>()).ToList();
        bosses.ForEach(Controller.AddBossObject);
        Host.Step();

        bosses[0].Killed = true;
        Controller.OnBossEnemyKilled();
        Assert.False(Controller.IsEnding);

        bosses[1].Killed = true;
        Controller.OnBossEnemyKilled();
        Assert.True(Controller.IsEnding);
        Assert.Equal(points + "pt", Controller.ClearDialog!.ClearMessage!.Text);
        Assert.Equal(stage + 1, StageController.CurrentStageNumber);
    }
}
