using System.Collections;
using System.Globalization;
using EchoMaze.Engine;

namespace EchoMaze.Game;

/// <summary>
/// Owns one attempt at a stage. The stage state is static: it is the hand-over between the hub, which
/// chooses the stage, and the maze scene, which plays it, and it survives every scene load of a run.
/// </summary>
public class StageController : Component
{
    public const int INITIAL_STAGE_WIDTH = 4;
    public const int INITIAL_STAGE_HEIGHT = 4;

    public static int CurrentStageNumber;
    public static int Width = 10;
    public static int Height = 10;
    public static int TryCount;
    public static bool IsBossStage;
    public static int BossCount;
    public static int PlayCount;

    private static StageController? mInstance;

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
    public VirtualCamera? PlayerVirtualCamera;
    public VirtualCamera? StageVirtualCamera;
    public Transform? FollowTarget;

    private bool isGameStart;

    /// <summary>Number of rows in the stage table.</summary>
    public static int StageCount => StageTable.Length;

    public static StageController Instance
    {
        get => mInstance!;
        set => mInstance = value;
    }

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
        if (mInstance is null || !mInstance.IsAlive)
        {
            mInstance = this;
        }
        else
        {
            Destroy(GameObject);
        }

        PlayerCamera?.SetActive(false);
        IsGameStart = false;
        LookUpStage();
    }

    protected override void Start()
    {
        Time.TimeScale = 1;
        GameRandom.InitState(CurrentStageNumber);
        MazeGenerater!.GenerateMaze(Width, Height, IsBossStage, BossCount);
        PlayCount++;
    }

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
        mInstance = null;
    }

    /// <summary>The start signal, bound to the start control: after three seconds the attempt runs.</summary>
    public void GameStart()
    {
        PlayerCamera?.SetActive(true);
        StartSequence(WaitAndStart());
        Analytics.LogEvent("game_start", "stage_name", StageName);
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
        var row = StageSize(CurrentStageNumber < StageTable.Length ? CurrentStageNumber : StageTable.Length - 1);
        Width = row.Width;
        Height = row.Height;
        IsBossStage = row.Bosses > 0;
        BossCount = row.Bosses;
    }
}
