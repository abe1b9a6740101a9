using System.ComponentModel;
using System.Diagnostics;
using EchoMaze.Engine;
using EchoMaze.Game;

namespace EchoMaze.Desktop;

/// <summary>
/// Opens web pages with the system's own opener: <c>xdg-open</c> on Linux and other Unix systems, the
/// shell's URL handler on Windows and macOS. The address goes over as one argument, never through a
/// command shell, and only an absolute http or https address is handed over at all. When the system has
/// no opener, a log line says so and names the address, so the player can open it by hand.
/// </summary>
public sealed class SystemUrlOpener : IUrlOpener
{
    public const string LinuxOpener = "xdg-open";

    private readonly AppPlatform platform;
    private readonly LogSink log;
    private readonly Func<string, string?> findProgram;
    private readonly Func<ProcessStartInfo, bool> start;

    /// <param name="platform">Which system's opener to use.</param>
    /// <param name="log">Where a page that cannot be opened is reported.</param>
    /// <param name="findProgram">Finds a program by name on the search path; null when it is not there.</param>
    /// <param name="start">Starts a process; false when none was started.</param>
    public SystemUrlOpener(AppPlatform platform, LogSink log, Func<string, string?>? findProgram = null, Func<ProcessStartInfo, bool>? start = null)
    {
        this.platform = platform;
        this.log = log;
        this.findProgram = findProgram ?? FindOnPath;
        this.start = start ?? StartProcess;
    }

    /// <summary>The opener of the system this process runs on.</summary>
    public static SystemUrlOpener ForThisSystem(LogSink log) =>
        new(OperatingSystem.IsWindows() ? AppPlatform.Windows : OperatingSystem.IsMacOS() ? AppPlatform.MacOS : AppPlatform.Linux, log);

    public bool Open(Uri address)
    {
        if (!address.IsAbsoluteUri || (address.Scheme != Uri.UriSchemeHttps && address.Scheme != Uri.UriSchemeHttp))
        {
            log.Write(LogLevel.Warning, $"not opened: \"{address.OriginalString}\" is not an absolute http or https address");
            return false;
        }

        string page = address.AbsoluteUri;
        var info = StartInfo(page);
        if (info is null)
        {
            log.Write(LogLevel.Warning, $"cannot open {page}: {LinuxOpener} is not installed; open the address in a browser yourself");
            return false;
        }

        try
        {
            if (start(info))
            {
                log.Write(LogLevel.Info, $"opened {page} in the browser");
                return true;
            }

            log.Write(LogLevel.Warning, $"cannot open {page}: the system's opener did not start; open the address in a browser yourself");
        }
        catch (Exception e) when (e is Win32Exception or InvalidOperationException or PlatformNotSupportedException)
        {
            log.Write(LogLevel.Warning, $"cannot open {page}: {e.Message}; open the address in a browser yourself");
        }

        return false;
    }

    /// <summary>How the opener is started for an address, or null when this system has none.</summary>
    internal ProcessStartInfo? StartInfo(string page)
    {
        if (platform is AppPlatform.Windows or AppPlatform.MacOS)
        {
            // The shell's URL handler (ShellExecute, Launch Services) takes the address itself as the
            // thing to open; no command line is built.
            return new ProcessStartInfo(page) { UseShellExecute = true };
        }

        string? opener = findProgram(LinuxOpener);
        if (opener is null)
        {
            return null;
        }

        var info = new ProcessStartInfo(opener) { UseShellExecute = false };
        info.ArgumentList.Add(page);
        return info;
    }

    private static bool StartProcess(ProcessStartInfo info)
    {
        // The opener hands the page to the browser and goes; the game does not wait for it.
        using var process = Process.Start(info);
        return process is not null || info.UseShellExecute;
    }

    private static string? FindOnPath(string program)
    {
        string? path = Environment.GetEnvironmentVariable("PATH");
        if (string.IsNullOrEmpty(path))
        {
            return null;
        }

        foreach (string folder in path.Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries))
        {
            // Relative entries would make the program depend on the working folder.
            if (!Path.IsPathRooted(folder))
            {
                continue;
            }

            string candidate = Path.Combine(folder, program);
            if (File.Exists(candidate))
            {
                return candidate;
            }
        }

        return null;
    }
}
