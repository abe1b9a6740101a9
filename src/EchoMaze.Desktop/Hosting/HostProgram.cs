using System.Diagnostics;
using System.Text;
using EchoMaze.Game;

namespace EchoMaze.Desktop;

/// <summary>The command line's entry: options, the maze printer, or the game in a window.</summary>
public static class HostProgram
{
    public const int ExitBadOptions = 2;

    public static int Run(string[] args)
    {
        var sinceStart = Stopwatch.StartNew();
        var parsed = HostOptionsParser.Parse(args);
        if (!parsed.IsValid)
        {
            Console.Error.WriteLine($"EchoMaze: {parsed.Error}");
            Console.Error.WriteLine(HostOptionsParser.Usage);
            return ExitBadOptions;
        }

        var options = parsed.Options!;
        if (options.ShowHelp)
        {
            Console.Out.WriteLine(HostOptionsParser.Usage);
            return 0;
        }

        if (options.Language is { } language)
        {
            // The game reads the system language from the locale variables; the option stands in for them.
            Environment.SetEnvironmentVariable("LC_ALL", language == "ja" ? "ja_JP.UTF-8" : "en_US.UTF-8");
        }

        try
        {
            if (options.PrintMazeStage is { } stage)
            {
                PrintMaze(stage);
                return 0;
            }

            return new DesktopHost(options, sinceStart).Run();
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Console.Error.WriteLine($"EchoMaze stopped: {e.GetType().Name}: {e.Message}");
            return 1;
        }
    }

    /// <summary>One text row per z, "■" for wall and an ideographic space for open ground.</summary>
    private static void PrintMaze(int stage)
    {
        var output = new StreamWriter(Console.OpenStandardOutput(), new UTF8Encoding(false)) { AutoFlush = true };
        string text = MazeText.OfStage(stage);
        output.Write(text.EndsWith('\n') ? text : text + "\n");
    }
}
