/*
 * Turns a command line into one maintenance run and an exit code. Run gathers the arguments after
 * the command name into name and value pairs, then hands them to the chosen command, which reads
 * just the options it knows. Number and Required reject bad input by throwing FormatException,
 * which Run turns into a message on stderr and exit code 2.
 */
using System.Globalization;
using EchoMaze.Desktop;

namespace EchoMaze.Tools;

/// <summary>The maintainers' tools: the long headless soak, and the save loop that the kill trials run and kill.</summary>
public static class ToolProgram
{
    public const string Usage = """
        usage: EchoMaze.Tools soak [--hours H | --minutes M] [--report-minutes R] [--home DIR] [--first-stage N]
                 plays every stage in turn by the autoplay, headless, for H hours (or M minutes) of
                 simulated time at 60 frames a second; reports exceptions, memory and collections.
                 Exit code 1 if any exception was seen. The home is a fresh temporary folder by default.
               EchoMaze.Tools save-loop --home DIR
                 saves preferences and an attempt file over and over under DIR, printing each
                 generation once its saves have returned; the kill trials run it and kill it.
               EchoMaze.Tools font-fuzz [--iterations N] [--seed S] [--font FILE]
                 damages the bundled font N times where the rasteriser looks, and rasterises every
                 damaged file the font check lets through; a crash of this process is a miss of the check.
        """;

    public static int Run(string[] args, TextWriter stdout, TextWriter stderr)
    {
        // An empty command line prints the same help but returns 2, so a script that forgot the
        // command does not see success.
        if (args.Length == 0 || args[0] is "--help" or "-h")
        {
            stdout.WriteLine(Usage);
            return args.Length == 0 ? 2 : 0;
        }

        var options = new Dictionary<string, string>(StringComparer.Ordinal);
        // Each pass consumes two arguments: for "--hours 2" the key is "hours", and ++i steps over
        // the "2". A repeated option keeps its last value, and an unknown name is stored without
        // complaint.
        for (int i = 1; i < args.Length; i++)
        {
            if (!args[i].StartsWith("--", StringComparison.Ordinal) || i + 1 >= args.Length)
            {
                stderr.WriteLine($"EchoMaze.Tools: '{args[i]}' needs a value, or is not an option");
                return 2;
            }

            options[args[i][2..]] = args[++i];
        }

        try
        {
            return args[0] switch
            {
                "soak" => Soak(options, stdout),
                "save-loop" => SaveLoop.Run(Required(options, "home"), stdout),
                "font-fuzz" => FontFuzz.Run(
                    options.TryGetValue("font", out string? font) ? font : UiFont.BundledPath,
                    (int)(options.TryGetValue("iterations", out string? it) ? Number(it, "iterations") : 2000),
                    (int)(options.TryGetValue("seed", out string? seed) ? Number(seed, "seed") : 16),
                    stdout),
                _ => Unknown(args[0], stderr),
            };
        }
        catch (FormatException e)
        {
            stderr.WriteLine($"EchoMaze.Tools: {e.Message}");
            return 2;
        }
    }

    private static int Soak(Dictionary<string, string> options, TextWriter stdout)
    {
        // Hours win over minutes, which are then not even parsed. "--hours 1.5" gives 5400
        // seconds; with neither option the run lasts 3600.
        double seconds = options.TryGetValue("hours", out string? hours) ? Number(hours, "hours") * 3600
            : options.TryGetValue("minutes", out string? minutes) ? Number(minutes, "minutes") * 60
            : 3600;
        double report = options.TryGetValue("report-minutes", out string? r) ? Number(r, "report-minutes") * 60 : 600;
        // A relative path is resolved against the current directory. The temporary folder's name
        // is random, so the next line prints it; nothing here deletes it.
        string home = options.TryGetValue("home", out string? h) ? Path.GetFullPath(h) : Directory.CreateTempSubdirectory("echomaze-soak-").FullName;
        stdout.WriteLine($"soak: home {home}");
        int first = options.TryGetValue("first-stage", out string? f) ? (int)Number(f, "first-stage") : 0;
        var result = new SoakRun(seconds, report, stdout, home, first).Run();
        stdout.WriteLine(result.Summary());
        return result.Exceptions == 0 ? 0 : 1;
    }

    /// <summary>
    /// Invariant culture makes "1.5" parse alike on every machine. NaN fails the comparison with
    /// zero, but infinity passes it, hence the IsFinite test. Callers casting to int drop the
    /// fraction, so 2.9 becomes 2.
    /// </summary>
    private static double Number(string text, string name) =>
        double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out double value) && value > 0 && double.IsFinite(value)
            ? value
            : throw new FormatException($"--{name} needs a positive number, not '{text}'");

    /// <summary>
    /// Runs while the arguments are being evaluated, so a missing option stops the command before
    /// it starts.
    /// </summary>
    private static string Required(Dictionary<string, string> options, string name) =>
        options.TryGetValue(name, out string? value) ? value : throw new FormatException($"--{name} is required");

    /// <summary>
    /// Reached only after the options have parsed, so a malformed option is reported ahead of an
    /// unknown command.
    /// </summary>
    private static int Unknown(string command, TextWriter stderr)
    {
        stderr.WriteLine($"EchoMaze.Tools: no command '{command}'");
        stderr.WriteLine(Usage);
        return 2;
    }
}
