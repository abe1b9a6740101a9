using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using EchoMaze.Engine;
using EchoMaze.Game;
using Xunit.Abstractions;

namespace EchoMaze.Tools.Tests;

/// <summary>
/// Kills a process that saves the preferences and an attempt file over and over, at random moments, and
/// checks after every kill that each file holds either the last generation the process reported as saved
/// or the one after it: never a torn file, never a lost save. Trials run one after another on one home,
/// so each child also starts on what the previous kill left (the lock, stale temporary files).
/// ECHOMAZE_KILL_TRIALS sets the number of trials (a few dozen by default, thousands for a long run).
/// </summary>
public sealed class KillTrialTests(ITestOutputHelper output) : IDisposable
{
    private readonly string home = Directory.CreateTempSubdirectory("echomaze-kill-").FullName;

    public void Dispose() => Directory.Delete(home, recursive: true);

    [Fact]
    public void Every_file_is_the_old_or_the_new_one_after_a_kill_in_the_middle_of_saves()
    {
        int trials = int.TryParse(Environment.GetEnvironmentVariable("ECHOMAZE_KILL_TRIALS"), out int n) && n > 0 ? n : 24;
        var random = new Random(16);
        var folders = SaveLoop.FoldersOf(home);
        int stored = 0, acknowledged = 0, corrupt = 0, lost = 0, leftTemporaries = 0, removedAtStart = 0;
        long generationsSaved = 0;
        var problems = new List<string>();

        for (int trial = 0; trial < trials; trial++)
        {
            var (ready, removed, saved) = RunAndKill(random.Next(0, 150));
            // A save acknowledged in an earlier trial must hold as much as one acknowledged now.
            acknowledged = Math.Max(acknowledged, saved);
            removedAtStart += removed;
            if (ready != stored)
            {
                problems.Add($"trial {trial}: the child started from generation {ready}, the files held {stored}");
            }

            var check = CheckFiles(folders, acknowledged, ready);
            corrupt += check.Corrupt;
            lost += check.Lost;
            problems.AddRange(check.Problems.Select(p => $"trial {trial}: {p}"));
            leftTemporaries += Directory.EnumerateFiles(folders.ConfigFolder).Concat(Directory.EnumerateFiles(folders.DataFolder))
                .Count(f => AtomicFile.IsTemporaryName(Path.GetFileName(f)));
            generationsSaved += Math.Max(0, check.Generation - stored);
            stored = check.Generation;
        }

        // What the last kill left is cleared at the next start, as the game does under its lock.
        AtomicFile.RemoveStaleTemporaries(folders.ConfigFolder);
        AtomicFile.RemoveStaleTemporaries(folders.DataFolder);
        string[] left = [.. Directory.GetFiles(folders.ConfigFolder), .. Directory.GetFiles(folders.DataFolder)];

        output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"kill trials: {trials}, generations saved {generationsSaved}, corrupt files {corrupt}, lost saves {lost}, "
            + $"kills that left a temporary file {leftTemporaries}, temporary files removed at the next start {removedAtStart}"));
        Assert.Empty(problems);
        Assert.Equal(0, corrupt);
        Assert.Equal(0, lost);
        string[] expected = [InstanceLock.FileName, AppFolders.PreferencesFileName, InstanceLock.FileName, SaveLoop.AttemptFileName];
        Assert.Equal(expected.Order(StringComparer.Ordinal), left.Select(Path.GetFileName).Order(StringComparer.Ordinal));
    }

    [Fact]
    public void A_second_copy_on_the_same_home_is_told_and_stops()
    {
        var folders = SaveLoop.FoldersOf(home);
        Assert.True(InstanceLock.TryAcquire(folders, out var held, out _));
        using (held)
        {
            using var child = StartChild();
            string? line = child.StandardOutput.ReadLine();
            Assert.True(child.WaitForExit(60_000));

            Assert.Equal(SaveLoop.ExitLocked, child.ExitCode);
            Assert.StartsWith("locked: EchoMaze is already running", line, StringComparison.Ordinal);
        }
    }

    /// <summary>
    /// Starts the save loop, kills it <paramref name="delayMs"/> after it is ready, and returns where it
    /// started and the last generation it reported as saved (−1 when it reported none).
    /// </summary>
    private (int Ready, int Removed, int Acknowledged) RunAndKill(int delayMs)
    {
        using var child = StartChild();
        string? first = child.StandardOutput.ReadLine();
        string[] parts = first?.Split(' ') ?? [];
        Assert.True(parts is ["ready", _, "removed", _], $"the child said '{first}'");
        int ready = int.Parse(parts[1], CultureInfo.InvariantCulture);
        int removed = int.Parse(parts[3], CultureInfo.InvariantCulture);

        int acknowledged = -1;
        var reader = new Thread(() =>
        {
            while (child.StandardOutput.ReadLine() is { } line)
            {
                if (line.StartsWith("saved ", StringComparison.Ordinal))
                {
                    Volatile.Write(ref acknowledged, int.Parse(line[6..], CultureInfo.InvariantCulture));
                }
            }
        });
        reader.Start();
        Thread.Sleep(delayMs);
        child.Kill();
        Assert.True(child.WaitForExit(60_000));
        reader.Join();
        return (ready, removed, Volatile.Read(ref acknowledged));
    }

    /// <summary>
    /// Each file must hold at least the acknowledged generation and at most the one in flight after it
    /// (or after where the child started); the preferences are saved first in a generation.
    /// </summary>
    private static (int Generation, int Corrupt, int Lost, List<string> Problems) CheckFiles(AppFolders folders, int acknowledged, int ready)
    {
        var problems = new List<string>();
        int corrupt = 0, lost = 0;
        int preferences = -1, attempt = -1;
        if (Directory.EnumerateFiles(folders.ConfigFolder, "*.damaged-*").Any())
        {
            problems.Add("the preferences were set aside as damaged");
            corrupt++;
        }

        try
        {
            using var document = JsonDocument.Parse(File.ReadAllBytes(folders.PreferencesFile));
            preferences = document.RootElement.GetProperty(SaveLoop.GenerationKey).GetInt32();
            // The generation and its check value are two saves: between them the check is the previous one's.
            int? check = document.RootElement.TryGetProperty(SaveLoop.CheckKey, out var value) ? value.GetInt32() : null;
            bool agrees = check == SaveLoop.CheckValueOf(preferences) || check == SaveLoop.CheckValueOf(preferences - 1)
                || (check is null && preferences == 1);
            if (!agrees)
            {
                throw new JsonException($"the check value {check} disagrees with generation {preferences}");
            }
        }
        catch (Exception e) when (e is IOException or JsonException or KeyNotFoundException or InvalidOperationException or FormatException)
        {
            // No file at all is the old state only before the first save ever.
            if (!(ready == 0 && acknowledged == 0 && e is FileNotFoundException))
            {
                problems.Add($"preferences: {e.Message}");
                corrupt++;
            }

            preferences = 0;
        }

        string attemptPath = Path.Combine(folders.DataFolder, SaveLoop.AttemptFileName);
        if (File.Exists(attemptPath))
        {
            using var file = File.OpenRead(attemptPath);
            attempt = AttemptFile.TryDecode(file, out string text, out string? error) && SaveLoop.GenerationOf(text) is { } g ? g : -1;
            if (attempt < 0)
            {
                problems.Add($"attempt file: {error ?? "its lines disagree"}");
                corrupt++;
            }
        }
        else if (acknowledged > 0)
        {
            problems.Add("attempt file: missing after a save was acknowledged");
            lost++;
        }
        else
        {
            attempt = 0;
        }

        foreach (var (name, generation) in new[] { ("preferences", preferences), ("attempt file", attempt) })
        {
            if (generation >= 0 && generation < acknowledged)
            {
                problems.Add($"{name}: generation {generation}, but {acknowledged} was acknowledged");
                lost++;
            }
            else if (generation > Math.Max(acknowledged, ready) + 1)
            {
                problems.Add($"{name}: generation {generation}, beyond the one in flight after {Math.Max(acknowledged, ready)}");
                corrupt++;
            }
        }

        if (attempt > preferences)
        {
            problems.Add($"the attempt file holds generation {attempt}, the preferences only {preferences}");
            corrupt++;
        }

        return (Math.Max(preferences, 0), corrupt, lost, problems);
    }

    private Process StartChild()
    {
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "EchoMaze.Tools.dll"));
        start.ArgumentList.Add("save-loop");
        start.ArgumentList.Add("--home");
        start.ArgumentList.Add(home);
        var child = Process.Start(start)!;
        child.ErrorDataReceived += (_, _) => { };
        child.BeginErrorReadLine();
        return child;
    }
}
