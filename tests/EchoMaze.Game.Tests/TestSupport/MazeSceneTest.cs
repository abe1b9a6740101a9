using System.Numerics;
using EchoMaze.Engine;

namespace EchoMaze.Game.Tests;

/// <summary>The maze scene of a stage, loaded headless, with helpers to start the attempt and touch the screen.</summary>
public abstract class MazeSceneTest : GameTest
{
    protected MazeSceneTest() => GameScenes.RegisterAll(Engine);

    protected StageController Controller => StageController.Instance;

    protected Player Player => Controller.Player!;

    protected InputFeed Touches => InputState.Of(Engine).Feed;

    protected void Load(int stage)
    {
        GameScenes.StartStage(Engine, stage);
        Host.Step();
    }

    /// <summary>Presses start, steps through the countdown and then through the attempt's first running frame.</summary>
    protected void StartAttempt()
    {
        Controller.GameStart();
        Host.RunUntil(() => Controller.IsGameStart, 400);
        Host.Step();
    }

    /// <summary>A finger pressed at a point away from the aiming area and dragged by an offset.</summary>
    protected void Drag(int finger, Vector2 from, Vector2 offset)
    {
        Touches.PointerDown(finger, from);
        Host.Step();
        Touches.PointerMove(finger, from + offset);
        Host.Step();
    }
}
