using EchoMaze.Engine;

namespace EchoMaze.Desktop;

/// <summary>
/// The window's input reports in the order they came, handed out game frame by game frame: a frame takes
/// the reports seen before it ended, but stops before a second edge of one source (a press after a press,
/// a release after a press of the same button or key), which waits for the next frame with everything after
/// it. So no press or release is lost between drawn frames however many game frames a drawn frame runs
/// (none at 240 Hz, several at 30 Hz), and the order of all reports is kept.
/// </summary>
public sealed class InputQueue
{
    /// <summary>Reports waiting beyond this many are dropped (a host whose game frames stopped).</summary>
    public const int Capacity = 4096;

    private readonly List<HostInput> waiting = [];
    private readonly List<HostInput> frame = [];
    private readonly HashSet<int> edges = [];
    private bool warned;

    public int Count => waiting.Count;

    /// <summary>Appends one report. Reports must come in the order they happened.</summary>
    public void Add(in HostInput input, LogSink? log = null)
    {
        if (waiting.Count < Capacity)
        {
            waiting.Add(input);
            return;
        }

        if (!warned)
        {
            warned = true;
            log?.Write(LogLevel.Warning, $"input: more than {Capacity} reports waiting for a game frame; later ones are dropped");
        }
    }

    /// <summary>
    /// Takes the reports of game frame <paramref name="frameIndex"/> (counted from 0). The list is reused by
    /// the next call.
    /// </summary>
    public IReadOnlyList<HostInput> TakeFrame(long frameIndex)
    {
        frame.Clear();
        edges.Clear();
        int taken = 0;
        while (taken < waiting.Count)
        {
            var input = waiting[taken];
            if (FixedFrameClock.FrameOf(input.Stamp) > frameIndex)
            {
                break;
            }

            int source = input.Source;
            if (source != 0 && !edges.Add(source))
            {
                break;
            }

            frame.Add(input);
            taken++;
        }

        waiting.RemoveRange(0, taken);
        return frame;
    }
}
