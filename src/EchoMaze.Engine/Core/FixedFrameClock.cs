namespace EchoMaze.Engine;

/// <summary>
/// Turns a host's real time into game frames of exactly <see cref="FrameTime"/>: as many as the time that
/// passed calls for, whatever the display's rate, so that everything the game counts in frames (attempt
/// lines, phases, lifetimes) means the same on every display. The time left over after the last whole
/// frame is <see cref="Blend"/>, which drawing uses to place moving things between their last two poses.
/// </summary>
public sealed class FixedFrameClock
{
    /// <summary>The length of one game frame: the game counts frames as a 60 Hz phone does.</summary>
    public const double FrameTime = 1.0 / 60.0;

    /// <summary>Real time beyond this in one advance is dropped, as the engine drops it from a long frame.</summary>
    public const double MaxAdvance = GameClock.MaxFrameTime;

    /// <summary>Frames the clock hands out in one advance at most (the frames of <see cref="MaxAdvance"/>).</summary>
    public static readonly int MaxFramesPerAdvance = (int)Math.Round(MaxAdvance / FrameTime);

    // Frame boundaries land exactly on n/60 s; this keeps 144 sums of 1/144 s from falling a hair short of one.
    private const double Tolerance = 1e-7;

    private double lastReal;

    /// <summary>
    /// A time line that starts at <paramref name="startSeconds"/> of the real clock. A host that starts it
    /// one frame early gets its first game frame with its first picture.
    /// </summary>
    public FixedFrameClock(double startSeconds = 0) => lastReal = startSeconds;

    /// <summary>Seconds on the game's time line: real time since the first advance, less what stalls dropped.</summary>
    public double Now { get; private set; }

    /// <summary>Game frames handed out so far.</summary>
    public long Frames { get; private set; }

    /// <summary>How far the time line has run into the next game frame, from 0 to just under 1.</summary>
    public float Blend => (float)Math.Clamp((Now / FrameTime) - Frames, 0, 1);

    /// <summary>The game frame (counted from 0) that an input seen at <paramref name="stamp"/> on the time line belongs to.</summary>
    public static long FrameOf(double stamp) => (long)Math.Floor((stamp / FrameTime) + Tolerance);

    /// <summary>
    /// Moves the time line to the real clock's <paramref name="realSeconds"/> and returns how many game frames
    /// are due now; the caller runs them and calls <see cref="FrameDone"/> after each. A clock that runs
    /// backwards or breaks (NaN) adds no time.
    /// </summary>
    public int Advance(double realSeconds)
    {
        if (double.IsNaN(realSeconds))
        {
            return 0;
        }

        double delta = realSeconds - lastReal;
        if (delta > 0)
        {
            lastReal = realSeconds;
            Now += Math.Min(delta, MaxAdvance);
        }

        long due = FrameOf(Now) - Frames;
        if (due > MaxFramesPerAdvance)
        {
            // Rounding can leave a sliver over the cap after a stall; the time line waits for the game instead.
            Now = (Frames + MaxFramesPerAdvance) * FrameTime;
            due = MaxFramesPerAdvance;
        }

        return (int)Math.Max(0, due);
    }

    /// <summary>One due frame has run.</summary>
    public void FrameDone() => Frames++;
}
