using System.Diagnostics;
using System.Text;
using EchoMaze.Game;

namespace EchoMaze.Desktop;

/// <summary>The command line's entry: options, the maze printer, or the game in a window.</summary>
public static class HostProgram
{
    public const int ExitBadOptions = 2;
    public const int ExitFailed = 1;

    /// <summary>Another copy of the game runs with the same folders; this one said so and stopped.</summary>
    public const int ExitAlreadyRunning = 3;

    public static int RunConsole(string[] args)
    {
        var utf8 = new UTF8Encoding(false);
        using var stdout = new StreamWriter(Console.OpenStandardOutput(), utf8) { AutoFlush = true };
        using var stderr = new StreamWriter(Console.OpenStandardError(), utf8) { AutoFlush = true };
        // GameEngine log lines echo through Console.Error; keep them in UTF-8 too. Lines written before
        // the engine exists (reading the folders) go there as well.
        Console.SetError(stderr);
        EchoMaze.Engine.EngineLog.WithoutEngine = stderr;
        return Run(args, stdout, stderr);
    }

    public static int Run(IReadOnlyList<string> args, TextWriter stdout, TextWriter stderr)
    {
        var sinceStart = Stopwatch.StartNew();
        var parsed = HostOptionsParser.Parse(args);
        if (!parsed.IsValid)
        {
            stderr.WriteLine($"EchoMaze: {parsed.Error}");
            stderr.WriteLine(HostOptionsParser.Usage);
            return ExitBadOptions;
        }

        var options = parsed.Options!;
        if (options.ShowHelp)
        {
            stdout.WriteLine(HostOptionsParser.Usage);
            return 0;
        }

        // The option wins over the system language; without it the game follows the locale.
        LocalizeText.Override = options.Language;

        try
        {
            if (options.PrintMazeStage is { } stage)
            {
                string text = MazeText.OfStage(stage);
                stdout.Write(text.EndsWith('\n') ? text : text + "\n");
                return 0;
            }

            return new DesktopHost(options, sinceStart, stderr).Run();
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            stderr.WriteLine($"EchoMaze stopped: {e.GetType().Name}: {e.Message}");
            stderr.WriteLine(e.StackTrace);
            return ExitFailed;
        }
    }
}
