using EchoMaze.Engine;

namespace EchoMaze.Game;

/// <summary>
/// The maze scene's controller of one attempt. Only its static stage state is here so far: the hand-over
/// between the hub, which chooses the stage, and the maze scene, which plays it. It outlives scene loads
/// and lives for one run of the app.
/// </summary>
public class StageController : Component
{
    public static int CurrentStageNumber = 0;
    public static int Width = 10;
    public static int Height = 10;
    public static int TryCount = 0;
    public static bool IsBossStage = false;
    public static int BossCount = 0;
    public static int PlayCount = 0;

    /// <summary>Puts the stage state back to its values at app start (a new run, or a test).</summary>
    internal static void ResetRunState()
    {
        CurrentStageNumber = 0;
        Width = 10;
        Height = 10;
        TryCount = 0;
        IsBossStage = false;
        BossCount = 0;
        PlayCount = 0;
    }
}
