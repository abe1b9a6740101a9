using System.Globalization;
using System.Text;
using EchoMaze.Engine;
using EchoMaze.Game;

namespace EchoMaze.Tools;

/// <summary>
/// The child of the kill trials: starts as the game does (the instance lock, stale temporary files
/// cleared), then saves generation after generation of the preferences and of one attempt file, each
/// through the game's own save paths, and prints "saved N" once both saves of generation N returned.
/// Whatever moment it is killed at, each file must hold the last printed generation or the one after it.
/// </summary>
internal static class SaveLoop
{
    public const string GenerationKey = "generation";

    /// <summary>A second key that must always agree with the generation in the same file.</summary>
    public const string CheckKey = "exp";

    public const int ExitLocked = 3;

    /// <summary>The attempt file the loop rewrites, in the data folder.</summary>
    public const string AttemptFileName = "filedata_Maze_0_20260101_000000.dat";

    /// <summary>Lines per attempt: about a quarter of a full log, so a kill often lands inside a write.</summary>
    private const int AttemptLines = 6000;

    public static AppFolders FoldersOf(string home) =>
        AppFolders.Resolve(name => name == AppFolders.HomeVariable ? home : null, AppPlatform.Linux, home);

    public static int CheckValueOf(int generation) => unchecked(generation * 7);

    public static int Run(string home, TextWriter stdout)
    {
        var folders = FoldersOf(home);
        if (!InstanceLock.TryAcquire(folders, out var instanceLock, out string? problem))
        {
            stdout.WriteLine("locked: " + problem);
            return ExitLocked;
        }

        using (instanceLock)
        {
            int removed = AtomicFile.RemoveStaleTemporaries(folders.ConfigFolder) + AtomicFile.RemoveStaleTemporaries(folders.DataFolder);
            var preferences = new JsonPreferences(folders.PreferencesFile, (_, message) => Console.Error.WriteLine(message));
            int generation = preferences.GetInt(GenerationKey);
            // A kill between a generation's two preference saves leaves the check one behind; bring it
            // level first, so the file only ever holds this generation's check or the one before.
            if (generation > 0)
            {
                preferences.SetInt(CheckKey, CheckValueOf(generation));
            }
            string attemptPath = Path.Combine(folders.DataFolder, AttemptFileName);
            stdout.WriteLine(string.Create(CultureInfo.InvariantCulture, $"ready {generation} removed {removed}"));
            while (true)
            {
                generation++;
                preferences.SetInt(GenerationKey, generation);
                preferences.SetInt(CheckKey, CheckValueOf(generation));
                if (!preferences.LastWriteSucceeded || !AttemptFile.Save(attemptPath, AttemptText(generation)))
                {
                    stdout.WriteLine("save failed");
                    return 1;
                }

                stdout.WriteLine(string.Create(CultureInfo.InvariantCulture, $"saved {generation}"));
            }
        }
    }

    /// <summary>A log whose first line names the generation and whose every line repeats it.</summary>
    public static string AttemptText(int generation)
    {
        var text = new StringBuilder(AttemptLines * 32);
        for (int frame = 1; frame <= AttemptLines; frame++)
        {
            text.Append(CultureInfo.InvariantCulture, $"{frame},m,{generation},1000,-250,-750,125\n");
        }

        return text.ToString();
    }

    /// <summary>The generation an attempt text holds, or null when its lines disagree or are cut short.</summary>
    public static int? GenerationOf(string text)
    {
        string[] lines = text.Split('\n');
        if (lines.Length != AttemptLines + 1 || lines[^1].Length != 0)
        {
            return null;
        }

        int? generation = null;
        for (int i = 0; i < AttemptLines; i++)
        {
            string[] fields = lines[i].Split(',');
            if (fields.Length != 7 || !int.TryParse(fields[2], NumberStyles.None, CultureInfo.InvariantCulture, out int value)
                || (generation is { } g && g != value))
            {
                return null;
            }

            generation = value;
        }

        return generation;
    }
}
