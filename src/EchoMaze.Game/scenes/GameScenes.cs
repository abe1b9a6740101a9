using EchoMaze.Engine;

namespace EchoMaze.Game;

/// <summary>The game's scenes, registered by the names the game loads them by.</summary>
public static class GameScenes
{
    public const string Maze = "Scenes/Maze";

    /// <summary>The hub: the stage select, the level-up dialog and the banner.</summary>
    public const string Scenario = "Scenes/Scenario";

    /// <summary>The bonus room: a side-view level, opened from the hub's menu, where elements are collected.</summary>
    public const string BonusRoom = "Scenes/BonusRoom";

    public static void RegisterAll(GameEngine engine)
    {
        engine.Scenes.Register(Maze, MazeScene.Build);
        engine.Scenes.Register(Scenario, ScenarioScene.Build);
        engine.Scenes.Register(BonusRoom, BonusRoomScene.Build);
    }

    /// <summary>
    /// Loads the hub at once: how the game starts when no stage is asked for. A player who has never
    /// cleared a stage is sent on from there into the tutorial.
    /// </summary>
    public static void StartHub(GameEngine engine) => engine.Scenes.LoadSceneNow(Scenario);

    /// <summary>Starts a run: at the asked-for stage, else in the hub (which may send a new player on to the tutorial).</summary>
    public static void Start(GameEngine engine, int? stageNumber)
    {
        if (stageNumber is { } stage)
        {
            StartStage(engine, stage);
        }
        else
        {
            StartHub(engine);
        }
    }

    /// <summary>Loads the maze scene at once at a stage: what the host does for its stage option.</summary>
    public static void StartStage(GameEngine engine, int stageNumber)
    {
        StageController.CurrentStageNumber = stageNumber;
        engine.Scenes.LoadSceneNow(Maze);
    }
}
