/*
 * Checks how the hub's handler turns stored progress into the static stage state. Adding a
 * SceneHandler to an object reads the stored highest stage and logs it. The first reading of a run
 * also copies a stored stage to StageController.CurrentStageNumber, while later ones leave that
 * number alone. The tests therefore store their preferences before they add a handler, and the
 * order of the handlers within a test matters.
 */
using EchoMaze.Engine;

namespace EchoMaze.Game.Tests;

public class SceneHandlerTests : GameTest
{
    // With the tutorial done the hub's creation leaves the stage state to the progress reading alone.
    public SceneHandlerTests() => Preferences.SetInt("FinishTutorialKey", 1);

    /// <summary>
    /// Field name and stored name agree except for FinishShowReviewDialogKey, whose value has no
    /// "Key" at its end. Changing a value would lose the progress players have stored under it.
    /// </summary>
    [Theory]
    [InlineData("FinishTutorialKey", "FinishTutorialKey")]
    [InlineData("FinishLevelUpNotificationKey", "FinishLevelUpNotificationKey")]
    [InlineData("FinishShowReviewDialogKey", "FinishShowReviewDialog")]
    [InlineData("OpenStageNumberKey", "OpenStageNumberKey")]
    public void The_keys_are_the_stored_names(string field, string key)
    {
        var value = typeof(SceneHandler).GetField(field)!.GetValue(null);

        Assert.Equal(key, value);
    }

    [Fact]
    public void After_clearing_stages_0_to_2_a_new_run_opens_at_stage_3()
    {
        // Stages count from 0, so clearing 0, 1 and 2 stores 3, the next one to play.
        Preferences.SetInt("maxStageNumberKey", 3);

        new GameObject("hub").AddComponent<SceneHandler>();

        Assert.Equal(3, SceneHandler.MaxStageNumber);
        Assert.Equal(3, StageController.CurrentStageNumber);
        Assert.Contains("MaxStageNumber:3", LogMessages);
    }

    [Fact]
    public void Later_readings_of_the_run_leave_the_stage_the_maze_scene_chose()
    {
        Preferences.SetInt("maxStageNumberKey", 5);
        new GameObject("first hub").AddComponent<SceneHandler>();

        // Stage 1 was replayed and cleared: the maze scene moved on to stage 2, the highest stays 5.
        StageController.CurrentStageNumber = 2;
        new GameObject("second hub").AddComponent<SceneHandler>();

        Assert.Equal(2, StageController.CurrentStageNumber);
        Assert.Equal(5, SceneHandler.MaxStageNumber);
    }

    [Fact]
    public void Without_a_stored_stage_nothing_changes_but_the_log_line()
    {
        // The 4 is a marker: copying the missing progress as 0 would overwrite it.
        StageController.CurrentStageNumber = 4;

        new GameObject("hub").AddComponent<SceneHandler>();

        Assert.Equal(0, SceneHandler.MaxStageNumber);
        Assert.Equal(4, StageController.CurrentStageNumber);
        Assert.Contains("MaxStageNumber:0", LogMessages);
    }

    [Fact]
    public void A_first_reading_without_a_stored_stage_still_counts_as_the_first()
    {
        // This handler finds nothing stored, yet it uses up the run's first reading. The next one
        // reads 1 as the highest stage but leaves the current stage at 0.
        new GameObject("fresh hub").AddComponent<SceneHandler>();
        Preferences.SetInt("maxStageNumberKey", 1);
        StageController.CurrentStageNumber = 0;

        new GameObject("hub after the first clear").AddComponent<SceneHandler>();

        Assert.Equal(1, SceneHandler.MaxStageNumber);
        Assert.Equal(0, StageController.CurrentStageNumber);
    }

    [Fact]
    public void Writing_the_highest_stage_stores_it_at_once()
    {
        SceneHandler.MaxStageNumber = 7;

        Assert.Equal(7, Preferences.GetInt("maxStageNumberKey"));
        Assert.Equal(7, SceneHandler.MaxStageNumber);
    }

    [Fact]
    public void Finishing_the_notification_stores_the_flag_and_hides_it()
    {
        var notification = new GameObject("notification");
        var handler = new GameObject("hub").AddComponent<SceneHandler>();
        handler.LevelUpNotification = notification;

        handler.FinishLevelUpNotification();

        Assert.Equal(1, Preferences.GetInt("FinishLevelUpNotificationKey"));
        Assert.False(notification.ActiveSelf);
    }

    [Fact]
    public void Finishing_the_notification_without_one_in_the_scene_still_stores_the_flag()
    {
        // LevelUpNotification stays unset here, so the flag must be stored without relying on an
        // object to hide.
        var handler = new GameObject("hub").AddComponent<SceneHandler>();

        handler.FinishLevelUpNotification();

        Assert.True(Preferences.HasKey("FinishLevelUpNotificationKey"));
    }
}
