using EchoMaze.Engine;

namespace EchoMaze.Game;

/// <summary>The carved grid of a stage as text, for the command line and for checking mazes by eye.</summary>
public static class MazeText
{
    /// <summary>Carves the stage's maze on a private engine, exactly as the stage start would, and prints it.</summary>
    public static string OfStage(int stageNumber)
    {
        var previous = GameEngine.HasCurrent ? GameEngine.Current : null;
        using var engine = new GameEngine();
        try
        {
            var (width, height, _) = StageController.StageSize(stageNumber);
            engine.Random.InitState(stageNumber);
            return MazeCreator.ToText(new MazeCreator(width, height).CreateMaze());
        }
        finally
        {
            previous?.MakeCurrent();
        }
    }
}
