using System.Globalization;
using System.Numerics;
using EchoMaze.Engine;

namespace EchoMaze.Game;

/// <summary>
/// The hub's stage select: a helix of stage symbols that a swipe steps along, a virtual camera that
/// follows the selected one, the stage's name, and the play control that starts it in the maze scene.
/// Only unlocked stages (up to <see cref="SceneHandler.MaxStageNumber"/>) can be selected.
/// </summary>
public class StageObjectHolder : Component
{
    /// <summary>Symbols on the helix; more than there are stages, so the road goes on past the last one.</summary>
    public const int StageObjectCount = 101;

    /// <summary>Frames a held swipe waits before it may step again.</summary>
    public const int ChangeStageWaitFrames = 60;

    /// <summary>The number of playable stages.</summary>
    private const int maxStageNum = 25;

    public Template? StageObjectPrefab;
    public VirtualCamera? VirtualCamera;
    public UIText? StageNumberText;

    private readonly List<GameObject> stageObjects = [];
    private Vector2 inputStartPos = Vector2.Zero;
    private int currentIndex;
    private int changeStageFrameCount;
    private bool isTouchPlay;

    /// <summary>Index of the selected symbol, which is the stage number.</summary>
    public int CurrentIndex => currentIndex;

    /// <summary>The symbols, index i for stage number i.</summary>
    public IReadOnlyList<GameObject> StageObjects => stageObjects;

    /// <summary>Whether the selected symbol is a stage that <see cref="Play"/> starts (not "To be continued").</summary>
    public bool IsSelectionPlayable => !isOverMaxStageNum(currentIndex + 1);

    /// <summary>Play was asked for; the holder asks for the maze scene every frame.</summary>
    public bool IsTouchPlay => isTouchPlay;

    /// <summary>Index of a symbol object of this carousel, or −1.</summary>
    public int IndexOf(GameObject symbol) => stageObjects.IndexOf(symbol);

    /// <summary>Starts the selected stage; bound to the hub's play control.</summary>
    public void Play()
    {
        if (isOverMaxStageNum(currentIndex + 1))
        {
            return;
        }

        // A stage chosen here starts afresh: no companions of earlier failures elsewhere come along.
        StageController.TryCount = 0;
        StageController.CurrentStageNumber = currentIndex;
        isTouchPlay = true;
    }

    /// <summary>Whether a shown stage number (index + 1) lies past the last stage.</summary>
    private static bool isOverMaxStageNum(int stageNum) => stageNum > maxStageNum;

    protected override void Start()
    {
        if (StageObjectPrefab is null)
        {
            EngineLog.LogError("StageObjectHolder: no stage symbol template is set; the stage select stays empty.");
            return;
        }

        var origin = Transform.Position;
        for (int i = 0; i < StageObjectCount; i++)
        {
            var symbol = Instantiate(StageObjectPrefab);
            stageObjects.Add(symbol);
            symbol.Transform.SetParent(Transform);
            float a = i * MathF.PI * 0.1f;
            symbol.Transform.Position = origin + new Vector3(6 * MathF.Sin(a), 6 * MathF.Cos(a), i * 0.1f * 6);
            SetState(i, SceneHandler.MaxStageNumber < i ? StageSimbolState.Deactivate : StageSimbolState.Waiting);
        }

        SetTargetStageIndex(OpeningIndex(StageController.CurrentStageNumber));
    }

    protected override void Update()
    {
        if (changeStageFrameCount > 0)
        {
            changeStageFrameCount--;
        }

        if (isTouchPlay)
        {
            Scenes.LoadScene(GameScenes.Maze);
        }

        if (Input.TouchCount == 0 && !Input.GetMouseButton(0) && !Input.GetMouseButtonDown(0) && !Input.GetMouseButtonUp(0))
        {
            return;
        }

        foreach (var touch in Input.Touches)
        {
            switch (touch.Phase)
            {
                case TouchPhase.Began:
                    inputStartPos = touch.Position;
                    break;
                case TouchPhase.Moved:
                    if (changeStageFrameCount == 0)
                    {
                        // From the finger back to where it started: the carousel follows the finger.
                        var delta = inputStartPos - touch.Position;
                        if (delta.LengthSquared() > 10)
                        {
                            SetTargetStage(Normalise(new Vector3(delta.X, delta.Y, 0)));
                            changeStageFrameCount = ChangeStageWaitFrames;
                        }
                    }

                    break;
                case TouchPhase.Ended:
                    inputStartPos = Vector2.Zero;
                    changeStageFrameCount = 0;
                    break;
                default:
                    break;
            }
        }
    }

    /// <summary>Steps to the neighbour whose direction on the helix lies within 60 degrees of the swipe, if any.</summary>
    private void SetTargetStage(Vector3 delta)
    {
        float plus = 100;
        float minus = 100;
        var here = stageObjects[currentIndex].Transform.Position;
        if (currentIndex + 1 < stageObjects.Count && currentIndex + 1 <= SceneHandler.MaxStageNumber)
        {
            var next = stageObjects[currentIndex + 1].Transform.Position - here;
            plus = (Normalise(next) - Normalise(delta)).Length();
        }

        if (currentIndex - 1 >= 0)
        {
            var previous = stageObjects[currentIndex - 1].Transform.Position - here;
            minus = (Normalise(previous) - Normalise(delta)).Length();
        }

        EngineLog.Log("plus: " + plus.ToString(CultureInfo.InvariantCulture) + ", minus: " + minus.ToString(CultureInfo.InvariantCulture));

        int index = currentIndex;
        if (plus < 1 && plus < minus)
        {
            index = currentIndex + 1;
        }
        else if (minus < 1 && minus < plus)
        {
            index = currentIndex - 1;
        }

        SetTargetStageIndex(index);
    }

    private void SetTargetStageIndex(int index)
    {
        SetState(currentIndex, StageSimbolState.Waiting);
        currentIndex = index;
        SetState(index, StageSimbolState.Active);
        var target = stageObjects[index].Transform;
        if (VirtualCamera is not null)
        {
            VirtualCamera.Follow = target;
            VirtualCamera.LookAt = target;
        }

        if (StageNumberText is not null)
        {
            StageNumberText.Text = isOverMaxStageNum(index + 1)
                ? "To be continued"
                : "STAGE " + (index + 1).ToString(CultureInfo.InvariantCulture);
        }
    }

    /// <summary>
    /// The stage state names the opening stage; a stored stage number out of the helix (a damaged
    /// preferences file) opens at the nearest end rather than failing.
    /// </summary>
    private int OpeningIndex(int stageNumber)
    {
        int index = Math.Clamp(stageNumber, 0, stageObjects.Count - 1);
        if (index != stageNumber)
        {
            EngineLog.LogWarning($"StageObjectHolder: stage {stageNumber} is not on the carousel; opening at {index}.");
        }

        return index;
    }

    private void SetState(int index, StageSimbolState value)
    {
        var symbol = stageObjects[index].GetComponent<StageSimbol>();
        if (symbol is not null)
        {
            symbol.State = value;
        }
    }

    private static Vector3 Normalise(Vector3 v)
    {
        float length = v.Length();
        return length > 0.00001f ? v / length : Vector3.Zero;
    }
}
