namespace EchoMaze.Game.Tests;

/// <summary>Whole attempts at fire level 0, played by a bot that knows the maze and never aims.</summary>
public class StageWinTests : MazeSceneTest
{
    [Theory]
    [InlineData(1)]
    [InlineData(5)]
    [InlineData(18)]
    public void A_stage_is_cleared_at_fire_level_0_by_walking_to_each_child_and_shooting_the_oni_in_the_way(int stage)
    {
        Load(stage);
        StartAttempt();
        var bot = new StageBot(Host, Player, Engine.FindFirst<MazeGenerater>()!.StoneGrid);

        Assert.Equal(StageBot.Outcome.Cleared, bot.Play(60 * 120));
    }
}
