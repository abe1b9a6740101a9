/*
 * Checks the screenshot options from the command line, once for a picture that is saved and once
 * for targets that cannot be written. The success case starts the built program as a child
 * process, while the refusals call HostProgram.Run inside the test process, since no window should
 * open there. Both use a temporary home folder, set through an environment variable in the
 * constructor and put back in Dispose.
 */
namespace EchoMaze.Desktop.Tests;

public sealed class ScreenshotRunTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("echomaze-shot-").FullName;
    private readonly string? previousHome = Environment.GetEnvironmentVariable("ECHOMAZE_HOME");

    public ScreenshotRunTests() => Environment.SetEnvironmentVariable("ECHOMAZE_HOME", folder);

    [DisplayFact]
    public void A_screenshot_run_saves_a_png_and_exits_0()
    {
        // The program itself, in a process of its own: its window is the only one that process opens.
        string shot = Path.Combine(folder, "demo.png");
        var (code, stderr) = RunProgram("--demo", "--screenshot", shot, "--frames", "3");

        Assert.Equal(0, code);
        // The first eight bytes are the fixed PNG signature, so this proves the file's format but
        // not what the picture shows.
        byte[] header = File.ReadAllBytes(shot)[..8];
        Assert.Equal(new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A }, header);
        Assert.Contains("first frame after", stderr);
    }

    [Theory]
    [InlineData("no such folder/x.png", "does not exist")]
    [InlineData("taken.png", "is a folder")]
    public void A_screenshot_that_cannot_be_saved_is_refused_before_any_window_opens(string name, string reason)
    {
        // Makes the second case's target an existing folder; the first case fails because its
        // parent folder is never created.
        Directory.CreateDirectory(Path.Combine(folder, "taken.png"));
        string target = Path.Combine(folder, name);

        var (code, stderr) = Run("--demo", "--screenshot", target, "--frames", "1");

        Assert.Equal(HostProgram.ExitFailed, code);
        Assert.Contains(reason, stderr);
        Assert.DoesNotContain("first frame", stderr);
        Assert.False(File.Exists(target));
    }

    public void Dispose()
    {
        Environment.SetEnvironmentVariable("ECHOMAZE_HOME", previousHome);
        Directory.Delete(folder, recursive: true);
    }

    private (int Code, string Stderr) RunProgram(params string[] args)
    {
        var start = new System.Diagnostics.ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardError = true,
            RedirectStandardOutput = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "EchoMaze.dll"));
        foreach (string arg in args)
        {
            start.ArgumentList.Add(arg);
        }

        start.Environment["ECHOMAZE_HOME"] = folder;
        using var process = System.Diagnostics.Process.Start(start)!;
        // Standard output is drained in the background while standard error is read here; reading
        // them one after the other could leave the child blocked on a full pipe.
        var stdoutTask = process.StandardOutput.ReadToEndAsync();
        string stderr = process.StandardError.ReadToEnd();
        _ = stdoutTask.Result;
        Assert.True(process.WaitForExit(120_000), "the program did not exit within two minutes");
        return (process.ExitCode, stderr);
    }

    private static (int Code, string Stderr) Run(params string[] args)
    {
        using var stdout = new StringWriter();
        using var stderr = new StringWriter();
        var previous = Console.Error;
        Console.SetError(stderr); // the engine log echoes here
        try
        {
            // Tuple elements are evaluated left to right, so the text is taken only after the run
            // has written it.
            return (HostProgram.Run(args, stdout, stderr), stderr.ToString());
        }
        finally
        {
            Console.SetError(previous);
        }
    }
}
