using EchoMaze.Engine;

namespace EchoMaze.Game;

/// <summary>
/// Everything of the game that lives for one run of the app and survives scene loads: the stage state,
/// the progress read from the preferences, the debug log's visibility and what a quit does. It
/// belongs to the engine (one engine is one run), so a test's fresh engine is a freshly launched app and
/// tests can run side by side. The static names the game reads (<c>StageController.CurrentStageNumber</c>,
/// <c>SceneHandler.MaxStageNumber</c>, every <c>Instance</c>) are views of the current engine's state.
/// </summary>
public sealed class RunState
{
    /// <summary>The current engine's run state, made on first use.</summary>
    public static RunState Current => GameEngine.Current.GetService(static _ => new RunState());

    // The stage state (the hand-over between the hub and the maze scene).
    internal int CurrentStageNumber;
    internal int Width = 10;
    internal int Height = 10;
    internal int TryCount;
    internal bool IsBossStage;
    internal int BossCount;
    internal int PlayCount;

    // The player's progress: one more than the highest stage cleared, and whether it was read this run.
    internal int MaxStageNumber;
    internal bool ProgressRead;

    // Whether MaxStageNumber holds the stored value yet: a run started in a stage meets it before any hub.
    internal bool StoredMaxStageRead;

    internal bool DebugLogVisible;

    /// <summary>Ends the program when the player quits; the desktop host sets it. Without a host a quit is only logged.</summary>
    public Action QuitGame { get; set; } = static () => EngineLog.Log("quit asked for");

    /// <summary>The privacy-policy page the maze scene's menu opens (a build setting).</summary>
    public string PrivacyPolicyUrl { get; set; } = BuildSettings.PrivacyPolicyUri?.AbsoluteUri ?? "";

    /// <summary>
    /// Puts the current engine's game state back to its values at app start: the run state and the
    /// scene-wide components' slots. A new engine starts so; tests and the host call this where a run begins.
    /// </summary>
    public static void Reset()
    {
        GameEngine.Current.SetService(new RunState());
        Singleton<StageController>.Set(null);
        Singleton<BulletManager>.Set(null);
        Singleton<PlayerLevelManager>.Set(null);
        Singleton<GoogleAdMobController>.Set(null);
        Singleton<DebugLog>.Set(null);
        Singleton<ReviewController>.Set(null);
    }
}
