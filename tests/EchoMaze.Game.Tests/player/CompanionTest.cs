using System.Globalization;
using System.Numerics;

namespace EchoMaze.Game.Tests;

/// <summary>The maze scene with a data folder of its own, and helpers to lay attempt files into it.</summary>
public abstract class CompanionTest : MazeSceneTest, IDisposable
{
    protected CompanionTest() => Engine.DataFolder = Data.Path;

    protected TempFolder Data { get; } = new();

    protected OtherPlayerManager Manager => Engine.FindAll<OtherPlayerManager>().Single();

    protected IReadOnlyList<OtherPlayer> Companions => Manager.Companions;

    public void Dispose()
    {
        Data.Dispose();
        GC.SuppressFinalize(this);
    }

    /// <summary>The path an attempt at <paramref name="stage"/> made at 14:05 plus <paramref name="minute"/> minutes would have.</summary>
    protected string AttemptPath(int stage, int minute, string scene = "Scenes/Maze", string? folder = null) =>
        AttemptFile.PathFor(folder ?? Data.Path, scene, stage, new DateTime(2024, 3, 2, 14, 5, 0).AddMinutes(minute));

    protected string SaveAttempt(int stage, int minute, string dataText, string? folder = null)
    {
        string path = AttemptPath(stage, minute, folder: folder);
        Assert.True(AttemptFile.Save(path, dataText));
        return path;
    }

    /// <summary>A log text of one movement line per position, frames from 1, with one steering input.</summary>
    protected static string LogOf(IEnumerable<Vector3> positions, Vector2 moveDelta = default) =>
        AttemptLog.JoinText([.. positions.Select((p, i) => AttemptLog.FormatLine(i + 1, p, moveDelta))]);

    /// <summary>Loads the stage with the given number of retries behind it, so its companions come.</summary>
    protected void LoadWithCompanions(int stage, int tryCount)
    {
        StageController.CurrentStageNumber = stage;
        StageController.TryCount = tryCount;
        Load(stage);
    }

    /// <summary>Steps through the countdown to the frame before the first running frame.</summary>
    protected void StartSignal()
    {
        RemoveOni();
        Controller.GameStart();
        Host.RunUntil(() => Controller.IsGameStart, 400);
    }

    protected static string Line(int frame, Vector3 position, Vector2 moveDelta = default) =>
        AttemptLog.FormatLine(frame, position, moveDelta);

    protected static string Thousandths(float value) => AttemptLog.Thousandths(value).ToString(CultureInfo.InvariantCulture);
}
