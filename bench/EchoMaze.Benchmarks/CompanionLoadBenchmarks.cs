using System.Numerics;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using EchoMaze.Engine;
using EchoMaze.Game;

namespace EchoMaze.Benchmarks;

/// <summary>
/// The load of a stage whose earlier attempts come back: the scene is built and its first frame runs
/// (the maze, the pools, and the companions with their logs read), with none or five full ten-minute
/// attempt files (36 001 lines each). The cold job starts a fresh process for each measurement, so the
/// first read's one-time costs (code loading, compilation) are in it. Companions only ever come on a retry,
/// so with <see cref="FirstAttemptPlayed"/> the process has loaded the stage once before (without
/// companions), as the game has when the retry starts: the cold figure is then the retry's.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
[SimpleJob(RunStrategy.ColdStart, launchCount: 8, warmupCount: 0, iterationCount: 1, id: "Cold")]
[SimpleJob(id: "Warm")]
public class CompanionLoadBenchmarks
{
    private string folder = "";

    [Params(0, 5)]
    public int Companions { get; set; }

    [Params(3)]
    public int Stage { get; set; }

    [Params(false, true)]
    public bool FirstAttemptPlayed { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        folder = Path.Combine(Path.GetTempPath(), "echomaze-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        for (int attempt = 0; attempt < Companions; attempt++)
        {
            var lines = new List<string>(AttemptLog.MaxLines);
            for (int frame = 1; frame <= AttemptLog.MaxLines; frame++)
            {
                lines.Add(AttemptLog.FormatLine(
                    frame,
                    new Vector3(12.345f + (frame * 0.0137f), -1f, -7.5f - (frame * 0.0071f)),
                    new Vector2(0.7071f, -0.7071f)));
            }

            string path = AttemptFile.PathFor(folder, "Scenes/Maze", Stage, new DateTime(2024, 3, 2, 14, 5, 0).AddMinutes(attempt));
            AttemptFile.Save(path, AttemptLog.JoinText(lines));
        }

        if (FirstAttemptPlayed)
        {
            // A folder of its own: the first attempt's start deletes the stage's files where it looks.
            Directory.CreateDirectory(folder + "-first");
            Load(folder + "-first", tryCount: 0);
        }
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        Directory.Delete(folder, recursive: true);
        if (Directory.Exists(folder + "-first"))
        {
            Directory.Delete(folder + "-first", recursive: true);
        }
    }

    [Benchmark]
    public int LoadStage() => Load(folder, Companions);

    private int Load(string dataFolder, int tryCount)
    {
        var host = new HeadlessHost();
        host.Engine.DataFolder = dataFolder;
        GameScenes.RegisterAll(host.Engine);
        StageController.TryCount = tryCount;
        GameScenes.StartStage(host.Engine, Stage);
        host.Step();
        return host.Engine.FindAll<OtherPlayer>().Count();
    }
}
