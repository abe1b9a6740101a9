using System.Numerics;
using BenchmarkDotNet.Attributes;
using EchoMaze.Game;

namespace EchoMaze.Benchmarks;

/// <summary>
/// The attempt file is written once at the end of every attempt, during the outcome wait, with a log of
/// up to 36 001 lines; these measure that worst case, from the buffer to bytes and to a file on disk.
/// </summary>
[MemoryDiagnoser]
public class AttemptFileBenchmarks
{
    private readonly List<string> lines = new(AttemptLog.MaxLines);
    private string dataText = "";
    private string folder = "";
    private string path = "";

    [GlobalSetup]
    public void Setup()
    {
        for (int frame = 1; frame <= AttemptLog.MaxLines; frame++)
        {
            lines.Add(AttemptLog.FormatLine(
                frame,
                new Vector3(frame * 0.0137f, -1f, -frame * 0.0071f),
                new Vector2(0.7071f, -0.7071f)));
        }

        dataText = AttemptLog.JoinText(lines);
        folder = Path.Combine(Path.GetTempPath(), "echomaze-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        path = AttemptFile.PathFor(folder, "Scenes/Maze", 3, new DateTime(2024, 3, 2, 14, 5, 9));
        AttemptFile.Save(path, dataText);
    }

    [GlobalCleanup]
    public void Cleanup() => Directory.Delete(folder, recursive: true);

    /// <summary>One frame's share of the recording: formatting a line.</summary>
    [Benchmark]
    public string FormatOneLine() => AttemptLog.FormatLine(1234, new Vector3(12.345f, -1f, 7.5f), new Vector2(0.5f, -0.25f));

    [Benchmark]
    public string JoinFullLog() => AttemptLog.JoinText(lines);

    [Benchmark]
    public long WriteFullLogToMemory()
    {
        using var memory = new MemoryStream(1 << 21);
        AttemptFile.Write(memory, dataText);
        return memory.Length;
    }

    /// <summary>What SaveLog costs at the end of a ten-minute attempt: join, write, flush to disk, rename.</summary>
    [Benchmark]
    public bool SaveFullLogToDisk() => AttemptFile.Save(path, AttemptLog.JoinText(lines));

    [Benchmark]
    public int ReadFullLogBack() => AttemptFile.TryRead(path, out string text) ? text.Length : -1;
}
