using System.Globalization;

namespace EchoMaze.Benchmarks;

/// <summary>
/// Where a window run's allocation went, per drawn frame: the whole process (every thread, as a player's
/// machine sees it), split into the game frames, the drawing, the benchmark's relaunch of ended projectiles
/// (the game's own launch code, run between frames) and the rest (other threads, the measuring loop).
/// </summary>
public readonly record struct AllocationSplit(long Process, long Game, long Drawing, long Relaunch, int Frames)
{
    /// <summary>Whatever the main thread's three measured parts do not hold.</summary>
    public long Rest => Process - Game - Drawing - Relaunch;

    public override string ToString() => string.Create(CultureInfo.InvariantCulture,
        $"{PerFrame(Process)} (game {PerFrame(Game)}, drawing {PerFrame(Drawing)}, relaunch {PerFrame(Relaunch)}, rest {PerFrame(Rest)})");

    private string PerFrame(long bytes) => (bytes / (double)Math.Max(1, Frames)).ToString("F0", CultureInfo.InvariantCulture);
}
