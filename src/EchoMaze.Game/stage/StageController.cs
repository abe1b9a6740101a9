using System.Collections;
using System.Globalization;
using System.Numerics;
using EchoMaze.Engine;

namespace EchoMaze.Game;

/// <summary>
/// Owns one attempt at a stage. The stage state is static: it is the hand-over between the hub, which
/// chooses the stage, and the maze scene, which plays it, and it survives every scene load of a run
/// (it lives in the run's <see cref="RunState"/>).
/// </summary>
public class StageController : Component
{
    public const int INITIAL_STAGE_WIDTH = 4;
    public const int INITIAL_STAGE_HEIGHT = 4;

    public static int CurrentStageNumber { get => Run.CurrentStageNumber; set => Run.CurrentStageNumber = value; }

    public static int Width { get => Run.Width; set => Run.Width = value; }

    public static int Height { get => Run.Height; set => Run.Height = value; }

    public static int TryCount { get => Run.TryCount; set => Run.TryCount = value; }

    public static bool IsBossStage { get => Run.IsBossStage; set => Run.IsBossStage = value; }

    public static int BossCount { get => Run.BossCount; set => Run.BossCount = value; }

    public static int PlayCount { get => Run.PlayCount; set => Run.PlayCount = value; }

    /// <summary>Maze width, height and boss count of each stage; the player sees row i as stage i + 1.</summary>
    private static readonly (int Width, int Height, int Bosses)[] StageTable =
    [
        (INITIAL_STAGE_WIDTH, INITIAL_STAGE_HEIGHT, 0),
        (8, 6, 0),
        (8, 8, 0),
        (8, 10, 0),
        (10, 8, 0),
        (10, 10, 0),
        (12, 6, 0),
        (6, 12, 0),
        (10, 12, 0),
        (12, 12, 1),
        (12, 10, 0),
        (10, 12, 0),
        (14, 10, 0),
        (10, 14, 0),
        (12, 12, 0),
        (12, 14, 0),
        (14, 14, 0),
        (12, 16, 0),
        (16, 16, 0),
        (16, 12, 1),
        (14, 16, 0),
        (16, 16, 0),
        (16, 18, 0),
        (18, 16, 0),
        (20, 20, 2),
    ];

    public Player? Player;
    public GameObject? PlayerCamera;
    public GameObject? BeforeStartUIGroup;
    public List<GameObject> AfterStartUIGroup = [];
    public MazeGenerater? MazeGenerater;
    public ClearDialog? ClearDialog;
    public GameOverDialog? GameOverDialog;
    public VirtualCamera? PlayerVirtualCamera;
    public VirtualCamera? StageVirtualCamera;
    public Transform? FollowTarget;

    private readonly List<Help> helpObjects = [];
    private readonly List<EnemyBase> bossObjects = [];
    private Sequence? reloadRoutine;
    private bool isReloadScene;
    private bool isLoadNextScene;
    private bool isGameStart;

    /// <summary>Number of rows in the stage table.</summary>
    public static int StageCount => StageTable.Length;

    /// <summary>The controller of the current maze scene; null (despite the type) outside one.</summary>
    public static StageController Instance
    {
        get => Singleton<StageController>.Instance!;
        set => Singleton<StageController>.Set(value);
    }

    private static RunState Run => RunState.Current;

    /// <summary>True while an attempt runs; writing it shows the matching user interface group.</summary>
    public bool IsGameStart
    {
        get => isGameStart;
        set
        {
            isGameStart = value;
            BeforeStartUIGroup?.SetActive(!value);
            foreach (var group in AfterStartUIGroup)
            {
                group.SetActive(value);
            }
        }
    }

    /// <summary>Width, height and boss count of a stage; numbers past the table give its last row.</summary>
    public static (int Width, int Height, int Bosses) StageSize(int stageNumber) =>
        StageTable[Math.Clamp(stageNumber, 0, StageTable.Length - 1)];

    protected override void Awake()
    {
        Singleton<StageController>.Claim(this);
        PlayerCamera?.SetActive(false);
        isReloadScene = false;
        isLoadNextScene = false;
        IsGameStart = false;
        LookUpStage();
    }

    protected override void Start()
    {
        Time.TimeScale = 1;
        GameRandom.InitState(CurrentStageNumber);
        helpObjects.Clear();
        bossObjects.Clear();
        MazeGenerater!.GenerateMaze(Width, Height, IsBossStage, BossCount);
        PlayCount++;
    }


    /// <summary>The start signal, bound to the start control: after three seconds the attempt runs.</summary>
    public void GameStart()
    {
        PlayerCamera?.SetActive(true);
        StartSequence(WaitAndStart());
        Analytics.LogEvent("game_start", "stage_name", StageName);
    }

    /// <summary>The children of the stage, in order of registration.</summary>
    public IReadOnlyList<Help> HelpObjects => helpObjects;

    /// <summary>The bosses of the stage, in order of registration.</summary>
    public IReadOnlyList<EnemyBase> BossObjects => bossObjects;

    /// <summary>An outcome of the attempt is under way.</summary>
    public bool IsEnding => reloadRoutine is not null;

    /// <summary>Plays the stage again at once; bound to the menu's restart entry.</summary>
    public void ReloadStage()
    {
        Player?.SaveLog();
        isReloadScene = true;
    }

    public void AddHelpObject(Help helpObj) => helpObjects.Add(helpObj);

    /// <summary>A boss registers itself before its first frame.</summary>
    public void AddBossObject(EnemyBase boss) => bossObjects.Add(boss);

    /// <summary>A boss reports each hit it takes; the stage is cleared once no registered boss is left alive.</summary>
    public void OnBossEnemyKilled()
    {
        if (bossObjects.TrueForAll(static b => b.Killed))
        {
            GameClear();
        }
    }

    public void OnPlayerReachHelpObject(Help helpObj)
    {
        helpObj.Reached = true;
        Player?.OnResqueHelpObject();
        if (helpObjects.TrueForAll(static h => h.Reached))
        {
            GameClear();
        }
    }

    public void OnEnemyReachHelpObject(Help helpObj)
    {
        if (FollowTarget is not null)
        {
            FollowTarget.Position = helpObj.Transform.Position + new Vector3(0, 9, -3);
        }

        if (StageVirtualCamera is not null)
        {
            StageVirtualCamera.Follow = FollowTarget;
            StageVirtualCamera.LookAt = helpObj.Transform;
        }

        if (PlayerVirtualCamera is not null)
        {
            PlayerVirtualCamera.Priority = 0;
        }

        GameOver(GameOverDialog.ReasonType.EnemyReachHelpObject);
    }

    /// <summary>Reported every frame by the HP bar while the shown hit points are 0 or less.</summary>
    public void OnHpEmpty() => GameOver(GameOverDialog.ReasonType.HpEmpty);

    protected override void Update()
    {
        if (isReloadScene)
        {
            Scenes.LoadScene(Scenes.ActiveSceneName);
            isReloadScene = false;
        }

        if (isLoadNextScene)
        {
            Scenes.LoadScene(NextScene);
            isLoadNextScene = false;
        }
    }

    private static string NextScene => GameScenes.Scenario;

    /// <summary>Points of a clear: width × (children + 10 on a boss stage) × height.</summary>
    private int ClearPoint => Width * (helpObjects.Count + (IsBossStage ? 10 : 0)) * Height;

    private void GameClear()
    {
        TryCount = 0;
        if (!Prefs.HasKey(SceneHandler.FinishTutorialKey))
        {
            Prefs.SetInt(SceneHandler.FinishTutorialKey, 1);
        }

        if (CurrentStageNumber >= SceneHandler.MaxStageNumber)
        {
            SceneHandler.MaxStageNumber = CurrentStageNumber + 1;
        }

        CurrentStageNumber++;
        if (reloadRoutine is not null)
        {
            return;
        }

        ClearDialog?.GameObject.SetActive(true);
        Sound.Play(GameSound.Clear);
        int clearPoint = ClearPoint;
        var levels = PlayerLevelManager.Instance;
        ClearDialog?.SetClearMessage(levels?.Exp ?? 0, clearPoint);
        if (levels is not null)
        {
            levels.AddExp(clearPoint);
        }

        reloadRoutine = StartSequence(WaitAndLoadScene());
    }

    private void GameOver(GameOverDialog.ReasonType reasonType)
    {
        if (reloadRoutine is not null)
        {
            return;
        }

        GameOverDialog?.GameObject.SetActive(true);
        Sound.Play(GameSound.GameOver);
        if (GameOverDialog is not null)
        {
            GameOverDialog.ReasonTypeValue = reasonType;
        }

        TryCount++;
        int reloadLevel = PlayerLevelManager.Instance?.ReloadLevel ?? 0;
        EngineLog.Log(TryCount.ToString(CultureInfo.InvariantCulture) + "/" + reloadLevel.ToString(CultureInfo.InvariantCulture));
        if (reloadLevel < TryCount)
        {
            TryCount = 0;
            reloadRoutine = StartSequence(WaitAndLoadScene());
        }
        else
        {
            reloadRoutine = StartSequence(WaitAndReloadScene());
        }

        Analytics.LogEvent("game_over", "stage_name", StageName);
    }

    private IEnumerator WaitAndLoadScene()
    {
        yield return new WaitForSeconds(3);
        Player?.SaveLog();
        if (CurrentStageNumber > 4 && PlayCount % 3 == 0 && ShowInterstitial())
        {
            yield return new WaitForSeconds(5);
        }

        isLoadNextScene = true;
    }

    private IEnumerator WaitAndReloadScene()
    {
        yield return new WaitForSeconds(3);
        Player?.SaveLog();
        isReloadScene = true;
    }

    /// <summary>Asks the advertising controller for an interstitial; false when there is no controller.</summary>
    private static bool ShowInterstitial()
    {
        var ads = GoogleAdMobController.instance;
        if (!Exists(ads))
        {
            return false;
        }

        ads!.ShowInterstitialAd();
        return true;
    }

    /// <summary>"stage_" and the stage number, as analytics events name the stage.</summary>
    private static string StageName => "stage_" + CurrentStageNumber.ToString(CultureInfo.InvariantCulture);

    private IEnumerator WaitAndStart()
    {
        BeforeStartUIGroup?.SetActive(false);
        for (int i = 0; i < 3; i++)
        {
            yield return new WaitForSeconds(1);
        }

        IsGameStart = true;
    }

    private static void LookUpStage()
    {
        var row = StageSize(CurrentStageNumber);
        Width = row.Width;
        Height = row.Height;
        IsBossStage = row.Bosses > 0;
        BossCount = row.Bosses;
    }
}
