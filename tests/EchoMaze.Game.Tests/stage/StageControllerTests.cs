/*
 * Checks what a StageController sets up when the maze scene loads: the stage's size and bosses,
 * the single static Instance, the play count and the view before the start. A live controller
 * keeps the slot against a second one, but a scene reload hands it to the new controller.
 */
using EchoMaze.Engine;

namespace EchoMaze.Game.Tests;

public class StageControllerTests : MazeSceneTest
{
    /// <summary>
    /// Stages 24, 25 and 100 give the same values: past 24 the tested stages keep the size and boss
    /// count of 24.
    /// </summary>
    [Theory]
    [InlineData(0, 4, 4, false, 0)]
    [InlineData(9, 12, 12, true, 1)]
    [InlineData(19, 16, 12, true, 1)]
    [InlineData(24, 20, 20, true, 2)]
    [InlineData(25, 20, 20, true, 2)]
    [InlineData(100, 20, 20, true, 2)]
    public void The_stage_table_gives_size_and_bosses(int stage, int width, int height, bool boss, int bosses)
    {
        Load(stage);
        Assert.Equal((width, height, boss, bosses), (StageController.Width, StageController.Height, StageController.IsBossStage, StageController.BossCount));
    }

    [Fact]
    public void A_second_live_controller_destroys_its_own_object_and_the_first_keeps_the_slot()
    {
        Load(3);
        var first = Controller;
        var second = new GameObject("Second").AddComponent<StageController>();
        Host.Step();
        Assert.Same(first, StageController.Instance);
        Assert.False(second.IsAlive);
    }

    [Fact]
    public void After_a_reload_the_new_scene_controller_takes_the_slot_and_play_count_rises()
    {
        Load(3);
        var first = Controller;
        // The first load already counts as a play, so one reload makes it 2.
        Assert.Equal(1, StageController.PlayCount);
        first.ReloadStage();
        Host.Step(2);
        Assert.NotSame(first, StageController.Instance);
        Assert.True(StageController.Instance.IsAlive);
        Assert.Equal(2, StageController.PlayCount);
    }

    [Fact]
    public void Before_the_start_the_player_camera_is_off_and_only_the_mission_group_shows()
    {
        Load(3);
        Assert.False(Controller.PlayerCamera!.ActiveSelf);
        Assert.True(Controller.BeforeStartUIGroup!.ActiveSelf);
        Assert.All(Controller.AfterStartUIGroup, g => Assert.False(g.ActiveSelf));
        // Waiting for the start does not freeze time.
        Assert.Equal(1f, Time.TimeScale);
    }
}
