using System.Diagnostics;
using System.Globalization;
using System.Reflection;
using System.Text.RegularExpressions;

namespace EchoMaze.Benchmarks;

/// <summary>
/// Runs a command of this program in fresh processes, one after the other, echoes each line of figures and
/// sums up the first-load figures (median and range): a first load happens once per process, so only
/// separate processes give more than one sample of it.
/// </summary>
public static partial class FreshRuns
{
    private static readonly string[] Figures =
        ["first_scene_load_ms", "first_stage_build_ms", "build_frame", "build_frame_cpu", "first_draw", "present", "second_frame_ms", "jit_methods_stage_build"];

    /// <summary>Splits <c>--runs N</c> off the arguments; (null, null) when it is not there.</summary>
    public static (int? Runs, string[]? Remaining) Take(string[] args)
    {
        int at = Array.IndexOf(args, "--runs");
        if (at < 0 || at + 1 >= args.Length)
        {
            return (null, null);
        }

        int runs = int.Parse(args[at + 1], CultureInfo.InvariantCulture);
        return (runs, [.. args[..at], .. args[(at + 2)..]]);
    }

    public static int Run(int runs, string[] command)
    {
        var samples = Figures.ToDictionary(f => f, _ => new List<double>());
        for (int i = 0; i < runs; i++)
        {
            string? line = RunOnce(command);
            if (line is null)
            {
                return 1;
            }

            Console.WriteLine(line);
            foreach (Match m in FigurePattern().Matches(line))
            {
                if (samples.TryGetValue(m.Groups[1].Value, out var list))
                {
                    list.Add(double.Parse(m.Groups[2].Value, CultureInfo.InvariantCulture));
                }
            }
        }

        var summary = samples.Where(s => s.Value.Count > 0).Select(s => string.Create(CultureInfo.InvariantCulture,
            $"{s.Key}={Median(s.Value):F1} [{s.Value.Min():F1}-{s.Value.Max():F1}]"));
        Console.WriteLine($"{runs} fresh processes (median [range]): {string.Join(' ', summary)}");
        return 0;
    }

    private static string? RunOnce(string[] command)
    {
        var start = new ProcessStartInfo(Environment.ProcessPath!) { RedirectStandardOutput = true };
        // Under "dotnet Benchmarks.dll" the host needs the program's path; a published program is its own host.
        if (Path.GetFileNameWithoutExtension(Environment.ProcessPath) == "dotnet")
        {
            start.ArgumentList.Add(Assembly.GetEntryAssembly()!.Location);
        }

        foreach (string arg in command)
        {
            start.ArgumentList.Add(arg);
        }

        using var process = Process.Start(start)!;
        string output = process.StandardOutput.ReadToEnd();
        process.WaitForExit();
        if (process.ExitCode != 0)
        {
            Console.Error.WriteLine($"a run failed with exit code {process.ExitCode}");
            return null;
        }

        return output.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries).LastOrDefault();
    }

    private static double Median(List<double> values)
    {
        var sorted = values.Order().ToList();
        int n = sorted.Count;
        return n % 2 == 1 ? sorted[n / 2] : (sorted[(n / 2) - 1] + sorted[n / 2]) / 2;
    }

    // "name=1.5" or "name 1.5" (the parts in brackets are written "(build_frame 4.1, ...").
    [GeneratedRegex(@"([a-z_0-9]+)[= ](-?[0-9]+(?:\.[0-9]+)?)\b")]
    private static partial Regex FigurePattern();
}
