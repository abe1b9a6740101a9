using System.Globalization;
using EchoMaze.Engine;

namespace EchoMaze.Game;

/// <summary>
/// The hub scene's controlling component. This part owns the player's progress: the highest unlocked
/// stage (static, and in the preferences store) and the one-time flags, all written the moment they change.
/// </summary>
public class SceneHandler : Component
{
    public static readonly string FinishTutorialKey = "FinishTutorialKey";
    public static readonly string FinishLevelUpNotificationKey = "FinishLevelUpNotificationKey";
    public static readonly string FinishShowReviewDialogKey = "FinishShowReviewDialog";

    /// <summary>Declared with the others; nothing is stored or read under it.</summary>
    public static readonly string OpenStageNumberKey = "OpenStageNumberKey";

    private static readonly string maxStageNumberKey = "maxStageNumberKey";

    /// <summary>The hub's level-up notification, set in the scene; may be left unset.</summary>
    public GameObject? LevelUpNotification;

    private static RunState Run => RunState.Current;

    /// <summary>
    /// The highest unlocked stage number, read from the store before its first use in a run (a run that
    /// starts in a stage reaches the clear before any hub has read it); writing it stores it at once. It
    /// only ever grows: a lower value leaves both the run's value and the store as they are.
    /// </summary>
    public static int MaxStageNumber
    {
        get
        {
            ReadStoredValueOnce();
            return Run.MaxStageNumber;
        }

        set
        {
            ReadStoredValueOnce();
            Run.MaxStageNumber = Math.Max(Run.MaxStageNumber, value);
            Prefs.SetInt(maxStageNumberKey, Math.Max(Run.MaxStageNumber, Prefs.GetInt(maxStageNumberKey)));
        }
    }

    /// <summary>Records that a level has been bought and hides the notification for good.</summary>
    public void FinishLevelUpNotification()
    {
        Prefs.SetInt(FinishLevelUpNotificationKey, 1);
        LevelUpNotification?.SetActive(false);
    }

    /// <summary>
    /// Hub creation: read the progress, ask for the banner, and send a player who has never cleared a
    /// stage straight into the tutorial (the hub is then left at the end of this frame, unseen).
    /// </summary>
    protected override void Awake()
    {
        LoadSaveData();
        // Before the advertising SDK is ready this does nothing; without a controller it is skipped.
        GoogleAdMobController.instance?.RequestBanner();
        if (!Prefs.HasKey(FinishTutorialKey))
        {
            StageController.CurrentStageNumber = 0;
            Scenes.LoadScene(GameScenes.Maze);
        }
    }

    /// <summary>
    /// Hub start: the level-up notification once four stages are cleared, until a level is bought; the
    /// store review once ten are cleared, asked for once per install whatever the store then does.
    /// </summary>
    protected override void Start()
    {
        if (!Prefs.HasKey(FinishLevelUpNotificationKey) && MaxStageNumber > 3 && LevelUpNotification is { IsAlive: true })
        {
            LevelUpNotification.SetActive(true);
        }

        if (!Prefs.HasKey(FinishShowReviewDialogKey) && MaxStageNumber > 9)
        {
            ReviewController.Instance?.RequestReview();
            Prefs.SetInt(FinishShowReviewDialogKey, 1);
        }
    }

    /// <summary>
    /// Reads the stored progress. The first reading of a run also makes the highest unlocked stage the
    /// current one, so the first hub shows the newest stage; later readings leave the stage the maze
    /// scene chose (the next one after a clear, the same one after a failure).
    /// </summary>
    private static void LoadSaveData()
    {
        if (Prefs.HasKey(maxStageNumberKey))
        {
            Run.MaxStageNumber = Prefs.GetInt(maxStageNumberKey);
            if (!Run.ProgressRead)
            {
                StageController.CurrentStageNumber = Run.MaxStageNumber;
            }
        }

        EngineLog.Log("MaxStageNumber:" + Run.MaxStageNumber.ToString(CultureInfo.InvariantCulture));
        Run.ProgressRead = true;
        Run.StoredMaxStageRead = true;
    }

    private static void ReadStoredValueOnce()
    {
        if (!Run.StoredMaxStageRead)
        {
            Run.MaxStageNumber = Math.Max(Run.MaxStageNumber, Prefs.GetInt(maxStageNumberKey));
            Run.StoredMaxStageRead = true;
        }
    }
}
