using System.Runtime.InteropServices;

namespace EchoMaze.Benchmarks;

/// <summary>
/// CPU time of the calling thread. On a machine that others load, a step's wall time also holds the time
/// it waited for a core; its CPU time is the work it did, which is what a change to the code moves.
/// </summary>
internal static class ThreadCpu
{
    private const int ClockThreadCpuTime = 3;

    /// <summary>Milliseconds of CPU this thread has used so far; NaN where the clock is not there (not Linux).</summary>
    public static double Milliseconds()
    {
        if (!OperatingSystem.IsLinux())
        {
            return double.NaN;
        }

        Span<long> time = stackalloc long[2];
        return ClockGetTime(ClockThreadCpuTime, ref MemoryMarshal.GetReference(time)) == 0
            ? (time[0] * 1000.0) + (time[1] / 1e6)
            : double.NaN;
    }

    // The clock writes a timespec (seconds, nanoseconds), two 64-bit fields on 64-bit Linux.
    [DllImport("libc", EntryPoint = "clock_gettime")]
    private static extern int ClockGetTime(int clock, ref long timeSpec);
}
