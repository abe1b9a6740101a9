using System.Runtime.InteropServices;

namespace EchoMaze.Desktop;

/// <summary>
/// How many threads Mesa's software rasteriser (llvmpipe) may use, on a machine without a GPU driver.
/// llvmpipe starts one rasteriser thread per logical processor. Our frames are small jobs (a few million
/// fragments), and on a many-core machine the last threads no longer get a frame done much sooner: they share
/// cores with their hyperthread siblings, the main thread and each other's memory traffic, so the picture
/// costs more processor time and heats a laptop for little. Too few, though, and the frame waits for the
/// rasteriser: at 1920×1080 with full pools four threads fell under 60 frames a second on the machine we
/// measure on, where eight held 67–78 (fifteen: 74–81, for 3–10 % more processor time). So unless the player
/// chose a number, the game caps it at eight. Drivers of real GPUs do not read the variable.
/// </summary>
public static partial class SoftwareRasterThreads
{
    public const string Variable = "LP_NUM_THREADS";

    /// <summary>Enough to hold 60 frames a second at 1920×1080 with full pools; more mostly costs processor time.</summary>
    public const int Cap = 8;

    /// <summary>The thread count to ask for, or null to leave the player's own setting alone.</summary>
    public static int? Choose(string? playerValue, int processors)
    {
        if (!string.IsNullOrWhiteSpace(playerValue))
        {
            return null;
        }

        return Math.Clamp(processors, 1, Cap);
    }

    /// <summary>
    /// Sets the cap in the process's native environment, where Mesa reads it when the window's OpenGL context
    /// is made; call before the window opens. Returns the value in effect, or null where the game leaves it alone.
    /// </summary>
    public static string? ApplyDefault()
    {
        string? current = Environment.GetEnvironmentVariable(Variable);
        if (!(OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD()))
        {
            // Elsewhere a software OpenGL is rare, and the C runtime keeps its own copy of the environment.
            return current;
        }

        if (Choose(current, Environment.ProcessorCount) is not int threads)
        {
            return current;
        }

        string value = threads.ToString(System.Globalization.CultureInfo.InvariantCulture);
        // .NET keeps its own copy of the environment on Unix; the driver reads the C library's. A blank value
        // left there is no count Mesa can read (it would start a thread per processor), so it is replaced.
        if (SetNative(Variable, value) != 0)
        {
            return current;
        }

        Environment.SetEnvironmentVariable(Variable, value);
        return value;
    }

    /// <summary>The software rasteriser's threads running in this process (none under a GPU driver, or where it cannot be told).</summary>
    public static int CountRunning()
    {
        const string Tasks = "/proc/self/task";
        if (!Directory.Exists(Tasks))
        {
            return 0;
        }

        int count = 0;
        try
        {
            foreach (string task in Directory.EnumerateDirectories(Tasks))
            {
                // llvmpipe names its threads "llvmpipe-0", "llvmpipe-1", ...
                if (File.ReadAllText(Path.Combine(task, "comm")).StartsWith("llvmpipe-", StringComparison.Ordinal))
                {
                    count++;
                }
            }
        }
        catch (IOException)
        {
            // A thread ended while it was being read: the count is only a report.
        }
        catch (UnauthorizedAccessException)
        {
        }

        return count;
    }

    /// <summary>The variable as the C library (and so the driver) sees it.</summary>
    internal static string? GetNative(string name) => Marshal.PtrToStringUTF8(GetNativePointer(name));

    // The C library owns the string getenv returns: it is read, never freed.
    [LibraryImport("libc", EntryPoint = "getenv", StringMarshalling = StringMarshalling.Utf8)]
    private static partial nint GetNativePointer(string name);

    /// <summary>Sets the variable where the C library (and so the driver) reads it; 0 when done.</summary>
    internal static int SetNative(string name, string value) => SetEnv(name, value, overwrite: 1);

    [LibraryImport("libc", EntryPoint = "setenv", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int SetEnv(string name, string value, int overwrite);
}
