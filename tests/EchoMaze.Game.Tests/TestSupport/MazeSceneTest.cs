using System.Numerics;
using EchoMaze.Engine;

namespace EchoMaze.Game.Tests;

/// <summary>The maze scene of a stage, loaded headless, with helpers to start the attempt and touch the screen.</summary>
public abstract class MazeSceneTest : GameTest
{
    protected MazeSceneTest()
    {
        GameScenes.RegisterAll(Engine);
        if (!Engine.Scenes.IsRegistered(HubScene))
        {
            // A bare hub until the real one is registered with the game's scenes.
            Engine.Scenes.Register(HubScene, static () => _ = new GameObject("Hub"));
        }
    }

    protected const string HubScene = "Scenes/Scenario";

    protected IReadOnlyList<Help> Children => Controller.HelpObjects;

    /// <summary>Puts the player's body on a child, so its model's trigger meets the child's.</summary>
    protected void WalkOnto(Help child)
    {
        Player.Transform.Position = child.Transform.Position - new Vector3(0, 0.5f, 0);
        Host.Step(2);
    }

    /// <summary>An opponent's model (a tagged stand-in on a walking body) put on a child.</summary>
    protected GameObject OpponentOn(Help child)
    {
        var opponent = new GameObject("Opponent");
        opponent.Transform.Position = child.Transform.Position;
        var body = opponent.AddComponent<Rigidbody>();
        body.UseGravity = false;
        body.FreezeRotation = true;
        var model = new GameObject("Model") { Tag = "EnemyModel" };
        model.Transform.SetParent(opponent.Transform, worldPositionStays: false);
        model.AddComponent<SphereCollider>().Radius = 0.4f;
        Host.Step(2);
        return opponent;
    }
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

    /// <summary>Takes the oni out of play, for checks that must not end because one reached a child or blocks a corridor.</summary>
    protected void RemoveOni()
    {
        foreach (var enemy in Engine.FindAll<MazeEnemy>().ToList())
        {
            enemy.GameObject.SetActive(false);
        }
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
