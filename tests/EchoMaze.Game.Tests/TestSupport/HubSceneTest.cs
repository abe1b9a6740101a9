using System.Numerics;
using EchoMaze.Engine;

namespace EchoMaze.Game.Tests;

/// <summary>The hub scene loaded headless at a given progress, with helpers to swipe the stage select.</summary>
public abstract class HubSceneTest : GameTest
{
    /// <summary>Where test swipes begin, in window pixels.</summary>
    protected static readonly Vector2 SwipeStart = new(640, 400);

    protected HubSceneTest()
    {
        GameScenes.RegisterAll(Engine);
        ReviewController.CreateManager = () => Review;
    }

    protected ScriptedReviewManager Review { get; } = new();

    protected InputFeed Touches => InputState.Of(Engine).Feed;

    protected StageObjectHolder Holder => Engine.FindFirst<StageObjectHolder>()!;

    /// <summary>Stored progress: the tutorial done and stages up to <paramref name="maxStage"/> − 1 cleared.</summary>
    protected void Progress(int maxStage)
    {
        Preferences.SetInt("FinishTutorialKey", 1);
        Preferences.SetInt("maxStageNumberKey", maxStage);
    }

    /// <summary>Opens the hub as the app's start does and runs its first frame.</summary>
    protected void OpenHub()
    {
        GameScenes.StartHub(Engine);
        Host.Step();
    }

    /// <summary>
    /// A later hub of the run, after the maze scene left <paramref name="current"/> as the stage state:
    /// the first hub of the run took the stored stage, this one opens where the maze scene left off.
    /// </summary>
    protected void OpenHubAt(int maxStage, int current)
    {
        Progress(maxStage);
        OpenHub();
        StageController.CurrentStageNumber = current;
        OpenHub();
    }

    protected StageSimbolState StateOf(int index) => Holder.StageObjects[index].GetComponent<StageSimbol>()!.State;

    /// <summary>The screen direction (x right, y up) along the helix from one symbol to another.</summary>
    protected Vector2 DirectionTo(int from, int to)
    {
        var d = Holder.StageObjects[to].Transform.Position - Holder.StageObjects[from].Transform.Position;
        return Vector2.Normalize(new Vector2(d.X, d.Y));
    }

    /// <summary>
    /// A finger pressed at <see cref="SwipeStart"/> and moved by <paramref name="pixels"/> against
    /// <paramref name="direction"/>: dragging the carousel so that the symbol that way comes to the middle.
    /// </summary>
    protected void Swipe(Vector2 direction, float pixels, int finger = 0)
    {
        Touches.PointerDown(finger, SwipeStart);
        Host.Step();
        Touches.PointerMove(finger, SwipeStart - (direction * pixels));
        Host.Step();
    }

    protected void Lift(int finger = 0)
    {
        Touches.PointerUp(finger, SwipeStart);
        Host.Step();
    }
}
