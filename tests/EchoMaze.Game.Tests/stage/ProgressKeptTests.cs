/*
 * Plays stages to their clear, or sets the value directly, and reads the result from Preferences
 * and from the class that holds it, so the saved and the live value must agree.
 */
namespace EchoMaze.Game.Tests;

/// <summary>Saved progress only ever grows, whichever scene a run starts in.</summary>
public class ProgressKeptTests : MazeSceneTest
{
    /// <summary>
    /// Clearing a stage reaches the next one, and the larger of that and the stored number is kept:
    /// 10 with stage 3 gives max(10, 4) = 10, 10 with stage 10 gives 11.
    /// </summary>
    [Theory]
    [InlineData(10, 0, 10)]
    [InlineData(10, 3, 10)]
    [InlineData(10, 10, 11)]
    [InlineData(3, 5, 6)]
    public void A_run_started_in_a_stage_keeps_the_stored_highest_stage(int stored, int stage, int expected)
    {
        // The stage option loads the maze directly: no hub has read the stored progress in this run.
        Preferences.SetInt("maxStageNumberKey", stored);
        Preferences.SetInt("FinishTutorialKey", 1);
        Load(stage);
        StartAttempt();

        // The copy keeps the loop valid should a rescue change Children; the last rescue brings
        // the clear.
        foreach (var child in Children.ToList())
        {
            WalkOnto(child);
        }

        Assert.Equal(stage + 1, StageController.CurrentStageNumber);
        Assert.Equal(expected, Preferences.GetInt("maxStageNumberKey"));
        Assert.Equal(expected, SceneHandler.MaxStageNumber);
    }

    [Fact]
    public void A_lower_highest_stage_is_never_written()
    {
        Preferences.SetInt("maxStageNumberKey", 8);

        SceneHandler.MaxStageNumber = 2;

        Assert.Equal(8, SceneHandler.MaxStageNumber);
        Assert.Equal(8, Preferences.GetInt("maxStageNumberKey"));
    }

    /// <summary>
    /// The last case shows that this clear is worth 16 points. Added to int.MaxValue - 5 they would
    /// wrap to a negative number, so the sum is held at int.MaxValue.
    /// </summary>
    [Theory]
    [InlineData(int.MaxValue - 5, int.MaxValue)]
    [InlineData(int.MaxValue, int.MaxValue)]
    [InlineData(1000, 1016)]
    public void Points_of_a_clear_saturate_instead_of_wrapping(int stored, int expected)
    {
        Preferences.SetInt("exp", stored);
        Load(0);
        StartAttempt();

        WalkOnto(Children[0]);

        Assert.Equal(expected, Preferences.GetInt("exp"));
        Assert.Equal(expected, PlayerLevelManager.Instance!.Exp);
    }
}
