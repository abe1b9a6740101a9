/*
 * Tests what happens at start-up when the home folder is already in use or holds leftovers of a
 * broken save. Each test gets its own temporary home, which the constructor publishes through the
 * environment variable that AppFolders.FromEnvironment then reads. One test holds the instance
 * lock itself and runs the host against it; the other plants files and lets
 * DesktopHost.CreateEngine sort them out.
 */
using EchoMaze.Engine;

namespace EchoMaze.Desktop.Tests;

public sealed class SecondInstanceTests : IDisposable
{
    private readonly string home = Directory.CreateTempSubdirectory("echomaze-second-").FullName;
    private readonly string? previousHome = Environment.GetEnvironmentVariable(AppFolders.HomeVariable);

    public SecondInstanceTests() => Environment.SetEnvironmentVariable(AppFolders.HomeVariable, home);

    public void Dispose()
    {
        Environment.SetEnvironmentVariable(AppFolders.HomeVariable, previousHome);
        Directory.Delete(home, recursive: true);
    }

    [Fact]
    public void A_second_copy_of_the_game_on_the_same_home_says_so_in_one_line_and_exits_before_any_window()
    {
        var folders = AppFolders.FromEnvironment();
        // The test plays the first copy: the lock stays held until the using block ends, so the
        // whole host run below meets it.
        Assert.True(InstanceLock.TryAcquire(folders, out var first, out _));
        using (first)
        {
            using var stdout = new StringWriter();
            using var stderr = new StringWriter();

            int code = HostProgram.Run(["--screenshot", Path.Combine(home, "shot.png"), "--frames", "1"], stdout, stderr);

            Assert.Equal(HostProgram.ExitAlreadyRunning, code);
            string said = stderr.ToString();
            // Empty pieces are removed, so a closing newline does not count as a second line.
            Assert.Single(said.Split('\n', StringSplitOptions.RemoveEmptyEntries));
            Assert.Contains("already running", said, StringComparison.Ordinal);
            Assert.False(File.Exists(Path.Combine(home, "shot.png")));
        }
    }

    [Fact]
    public void Temporary_files_an_interrupted_save_left_are_cleared_at_start()
    {
        var folders = AppFolders.FromEnvironment();
        Directory.CreateDirectory(folders.ConfigFolder);
        Directory.CreateDirectory(folders.DataFolder);
        string stalePreferences = Path.Combine(folders.ConfigFolder, ".preferences.json.0123456789abcdef.saving");
        string staleAttempt = Path.Combine(folders.DataFolder, ".filedata_Maze_3_20240302_140509.dat.saving");
        // The finished attempt differs from its stale twin only by lacking the leading dot and the
        // .saving ending, so a clean-up that matched names too loosely would delete it and fail
        // the test.
        string attempt = Path.Combine(folders.DataFolder, "filedata_Maze_3_20240302_140509.dat");
        File.WriteAllText(stalePreferences, "{");
        File.WriteAllText(staleAttempt, "half");
        File.WriteAllText(attempt, "kept");

        using var engine = DesktopHost.CreateEngine(folders);

        Assert.False(File.Exists(stalePreferences));
        Assert.False(File.Exists(staleAttempt));
        Assert.True(File.Exists(attempt));
        Assert.Contains(engine.Log.Messages, m => m.Contains("interrupted save", StringComparison.Ordinal));
    }
}
