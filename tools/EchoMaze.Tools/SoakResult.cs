/*
 * Holds the figures of one soak and formats them as text. SoakRun raises the event counters while
 * frames run, and its progress lines read some of them midway; it fills in the times, end memory,
 * collection counts and analytics totals only after the last frame. Summary therefore makes sense
 * only once Run has returned.
 */
using System.Globalization;
using System.Text;

namespace EchoMaze.Tools;

/// <summary>What a soak run saw; <see cref="Exceptions"/> must be 0.</summary>
internal sealed class SoakResult
{
    public double SimulatedSeconds { get; set; }

    public double RealSeconds { get; set; }

    public int StagesStarted { get; set; }

    public int AttemptsStarted { get; set; }

    public int Clears { get; set; }

    public int GameOvers { get; set; }

    public int StuckAttempts { get; set; }

    public int LevelsBought { get; set; }

    /// <summary>
    /// Counts error log lines whose text contains "Exception"; other error lines go to ErrorLines.
    /// </summary>
    public int HookExceptions { get; set; }

    public int EscapedExceptions { get; set; }

    public int Exceptions => HookExceptions + EscapedExceptions;

    public int ErrorLines { get; set; }

    /// <summary>
    /// Measured at frame 3600; a run of 3600 frames or fewer measures it at the end, and its
    /// collection counts are then 0.
    /// </summary>
    public long MemoryAtStart { get; set; }

    public long MemoryAtEnd { get; set; }

    /// <summary>
    /// Sampled every 600 frames without forcing a collection, so it can include garbage.
    /// </summary>
    public long PeakHeap { get; set; }

    public long WorkingSetAtEnd { get; set; }

    public long PeakWorkingSet { get; set; }

    /// <summary>Collections between the baseline and the end, not counting the ones the soak forces to measure.</summary>
    public int Gen0 { get; set; }

    public int Gen1 { get; set; }

    public int Gen2 { get; set; }

    public int AttemptFilesLeft { get; set; }

    /// <summary>
    /// Holds at most ten entries, each cut to 2000 characters.
    /// </summary>
    public List<string> FirstProblems { get; } = [];

    public string Summary()
    {
        var text = new StringBuilder();
        // At 60 frames a second, 240 simulated seconds print as 0.07 h and 14400 frames.
        text.AppendLine(string.Create(CultureInfo.InvariantCulture,
            $"soak: {SimulatedSeconds / 3600:F2} h simulated ({SimulatedSeconds * 60:F0} frames) in {RealSeconds / 60:F1} min real time"));
        text.AppendLine(string.Create(CultureInfo.InvariantCulture,
            $"soak: stages started {StagesStarted}, attempts {AttemptsStarted}, clears {Clears}, game overs {GameOvers}, "
            + $"stuck {StuckAttempts}, levels bought {LevelsBought}, attempt files in the data folder {AttemptFilesLeft}"));
        text.AppendLine(string.Create(CultureInfo.InvariantCulture,
            $"soak: exceptions {Exceptions} (in hooks {HookExceptions}, escaping a frame {EscapedExceptions}), error lines {ErrorLines}"));
        text.AppendLine(string.Create(CultureInfo.InvariantCulture,
            $"soak: managed heap after a full collection {Mib(MemoryAtStart)} MiB at start (one simulated minute in), "
            + $"{Mib(MemoryAtEnd)} MiB at the end, peak {Mib(PeakHeap)} MiB; working set {Mib(WorkingSetAtEnd)} MiB at the end, peak {Mib(PeakWorkingSet)} MiB"));
        // No line end here: each problem starts its own line, so the text never ends in an empty
        // one.
        text.Append(string.Create(CultureInfo.InvariantCulture,
            $"soak: collections gen-0 {Gen0}, gen-1 {Gen1}, gen-2 {Gen2}"));
        foreach (string problem in FirstProblems)
        {
            text.AppendLine().Append("soak problem: ").Append(problem);
        }

        return text.ToString();
    }

    private static string Mib(long bytes) => (bytes / 1048576.0).ToString("F1", CultureInfo.InvariantCulture);
}
