using System.Globalization;
using EchoMaze.Engine;

namespace EchoMaze.Desktop;

/// <summary>
/// Now and then writes to the log how many pictures the window drew and how many game frames ran, so a
/// slow machine or display shows in a player's log (the game's own frame rate is always 60).
/// </summary>
internal sealed class PaceReport(LogSink log)
{
    public const double EverySeconds = 30;

    private double since = double.NaN;
    private long framesAtStart;
    private int pictures;

    /// <summary>One picture drawn at <paramref name="now"/> seconds, after <paramref name="gameFrames"/> game frames in all.</summary>
    public void Picture(double now, long gameFrames)
    {
        if (double.IsNaN(since))
        {
            since = now;
            framesAtStart = gameFrames;
            return;
        }

        pictures++;
        double elapsed = now - since;
        if (elapsed < EverySeconds)
        {
            return;
        }

        log.Write(LogLevel.Info, string.Create(
            CultureInfo.InvariantCulture,
            $"host: {pictures / elapsed:F1} pictures and {(gameFrames - framesAtStart) / elapsed:F1} game frames a second over the last {elapsed:F0} s"));
        since = now;
        framesAtStart = gameFrames;
        pictures = 0;
    }
}
