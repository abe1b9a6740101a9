using System.CommandLine;
using System.Globalization;

namespace EchoMaze.Desktop;

/// <summary>
/// Reads the command line through System.CommandLine: the options are defined once in
/// <see cref="HostOptionDefinitions"/>, and the help is built from those definitions. Accepts
/// "--name value" and "--name=value"; refuses unknown, repeated and conflicting options and bad values
/// with one line that names the problem, so a typo never starts the wrong game.
/// </summary>
public static class HostOptionsParser
{
    /// <summary>What the help adds after the options: the controls of the game itself.</summary>
    private const string InGameKeys =
        """
        In the game: drag with the mouse or hold the arrow keys / WASD to walk; Enter or Space presses
        the start control; F3 shows the debug log; F11 toggles fullscreen.
        """;

    private static readonly ParserConfiguration Configuration = new()
    {
        // An argument "@file" stays an argument: the game reads no options from files.
        ResponseFileTokenReplacer = null,
    };

    /// <summary>The help text: usage, every option with its description, and the in-game keys.</summary>
    public static string Usage { get; } = BuildUsage();

    public static OptionsParseResult Parse(IReadOnlyList<string> args)
    {
        var definitions = new HostOptionDefinitions();
        if (definitions.FlagGivenAValue(args) is { } flag)
        {
            return OptionsParseResult.Fail($"option '{flag}' takes no value");
        }

        var result = definitions.Root.Parse(args, Configuration);
        if (FirstProblem(result) is { } problem)
        {
            return OptionsParseResult.Fail(problem);
        }

        var options = definitions.Read(result);
        return definitions.CrossCheck(result, options) is { } conflict
            ? OptionsParseResult.Fail(conflict)
            : OptionsParseResult.Ok(options);
    }

    /// <summary>Keeps error lines one line long whatever was typed.</summary>
    internal static string Shorten(string text)
    {
        string flat = text.ReplaceLineEndings(" ");
        return flat.Length <= 60 ? flat : flat[..57] + "...";
    }

    private static string OneLine(string text)
    {
        string flat = text.ReplaceLineEndings(" ");
        return flat.Length <= 200 ? flat : flat[..197] + "...";
    }

    /// <summary>The first thing wrong with the command line, in the order it was typed, or null.</summary>
    private static string? FirstProblem(ParseResult result)
    {
        if (result.UnmatchedTokens.Count > 0)
        {
            string token = result.UnmatchedTokens[0];
            return token.StartsWith('-') ? $"unknown option '{Shorten(token)}'" : $"unexpected argument '{Shorten(token)}'";
        }

        // The checks quote what was typed shortened already; this keeps the parser's own messages on one line too.
        return result.Errors.Count > 0 ? OneLine(result.Errors[0].Message) : null;
    }

    private static string BuildUsage()
    {
        var definitions = new HostOptionDefinitions();
        var output = new StringWriter(CultureInfo.InvariantCulture);
        var help = definitions.Root.Parse(["--help"], Configuration);
        help.Invoke(new InvocationConfiguration { Output = output, Error = output });
        return output.ToString().TrimEnd() + Environment.NewLine + Environment.NewLine + InGameKeys;
    }
}
