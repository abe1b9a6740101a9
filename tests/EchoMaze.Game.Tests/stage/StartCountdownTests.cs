/*
 * Checks the text that counts down between the start signal and the moment play begins. The count
 * runs on game time, so it stops while the pause menu is open.
 */
namespace EchoMaze.Game.Tests;

public class StartCountdownTests : MazeSceneTest
{
    [Fact]
    public void The_three_seconds_after_the_start_control_count_down_to_go()
    {
        Load(1);
        var text = Engine.FindFirst<StartCountdown>()!.CountText!;
        Host.Step(30);
        Assert.Equal("", text.Text);

        Controller.GameStart();
        var seen = new List<string>();
        for (int frame = 0; frame < 300; frame++)
        {
            Host.Step();
            // Only changes of the text are kept, which reduces 300 frames to the five texts in
            // their order.
            if (seen.Count == 0 || seen[^1] != text.Text)
            {
                seen.Add(text.Text);
            }
        }

        Assert.Equal(["3", "2", "1", "GO!", ""], seen);
    }

    [Fact]
    public void The_count_stands_still_while_the_game_is_paused()
    {
        Load(1);
        var text = Engine.FindFirst<StartCountdown>()!.CountText!;
        Controller.GameStart();
        // 70 frames reach past the first second but not the next, so the count stands at 2.
        Host.Step(70);
        Assert.Equal("2", text.Text);
        PauseMenu.Find(Engine)!.Open();
        Host.StepSeconds(5);
        PauseMenu.Find(Engine)!.Resume();
        Host.Step();
        Assert.Equal("2", text.Text);
        Assert.False(Controller.IsGameStart);
    }
}
