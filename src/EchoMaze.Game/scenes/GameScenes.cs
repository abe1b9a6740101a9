using EchoMaze.Engine;

namespace EchoMaze.Game;

/// <summary>The game's scenes, registered by the names the game loads them by.</summary>
public static class GameScenes
{
    public const string Maze = "Scenes/Maze";

    public static void RegisterAll(GameEngine engine) => engine.Scenes.Register(Maze, MazeScene.Build);

    /// <summary>Loads the maze scene at once at a stage: what the host does for its stage option.</summary>
    public static void StartStage(GameEngine engine, int stageNumber)
    {
        StageController.CurrentStageNumber = stageNumber;
        engine.Scenes.LoadSceneNow(Maze);
    }
}
