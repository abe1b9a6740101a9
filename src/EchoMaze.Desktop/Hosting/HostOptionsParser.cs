using System.Globalization;
using EchoMaze.Engine;

namespace EchoMaze.Desktop;

/// <summary>
/// Reads the command line. Accepts "--name value" and "--name=value"; refuses unknown, repeated and
/// conflicting options with one line that names the problem, so a typo never starts the wrong game.
/// </summary>
public static class HostOptionsParser
{
    public const string Usage =
        """
        Usage: EchoMaze [options]
          --stage N            start in stage N (0-24)
          --lang ja|en         language of the texts (default: the system language)
          --screenshot FILE    render some frames, save them as a PNG picture and exit
          --frames N           frames to render before the screenshot (1-100000, default 10)
          --print-maze N       print the carved maze of stage N (0-24) as text and exit
          --demo               show the renderer's demo scene
          --press-start        press the start control in the first frame (for screenshots)
          --hold KEYS          hold direction keys, e.g. up,right (left, right, up, down)
          --hold-from N        first frame the keys are held (1-100000, default 200)
          --autoplay           walk to the children by itself once the attempt runs
          --aa off|msaa4       edge smoothing for this run (default: the stored setting, off at first;
                               4x multisampling looks smoother and costs little on a real GPU, a lot
                               under a software renderer)
          --windowed           start in a window (default)
          --fullscreen         start in fullscreen (F11 or Alt+Enter toggles)
          --help, -h           show this help

        In the game: drag with the mouse or hold the arrow keys / WASD to walk; Enter or Space presses
        the start control; F3 shows the debug log; F11 toggles fullscreen.
        """;

    private static readonly HashSet<string> Flags = ["--demo", "--windowed", "--fullscreen", "--help", "-h", "--press-start", "--autoplay"];
    private static readonly HashSet<string> Valued = ["--stage", "--lang", "--screenshot", "--frames", "--print-maze", "--hold", "--hold-from", "--aa"];

    public static OptionsParseResult Parse(IReadOnlyList<string> args)
    {
        var seen = new HashSet<string>(StringComparer.Ordinal);
        var options = new HostOptions();
        bool framesGiven = false;
        bool holdFromGiven = false;

        for (int i = 0; i < args.Count; i++)
        {
            string arg = args[i];
            string name = arg;
            string? value = null;
            int eq = arg.IndexOf('=', StringComparison.Ordinal);
            if (arg.StartsWith("--", StringComparison.Ordinal) && eq > 0)
            {
                name = arg[..eq];
                value = arg[(eq + 1)..];
            }

            bool isFlag = Flags.Contains(name);
            if (!isFlag && !Valued.Contains(name))
            {
                return OptionsParseResult.Fail(arg.StartsWith('-')
                    ? $"unknown option '{Shorten(name)}'"
                    : $"unexpected argument '{Shorten(arg)}'");
            }

            string key = name is "-h" ? "--help" : name is "--fullscreen" ? "--windowed" : name;
            if (!seen.Add(key))
            {
                return OptionsParseResult.Fail(key == "--windowed"
                    ? "choose one of --windowed and --fullscreen"
                    : $"option '{name}' is given more than once");
            }

            if (isFlag)
            {
                if (value is not null)
                {
                    return OptionsParseResult.Fail($"option '{name}' takes no value");
                }

                options = name switch
                {
                    "--demo" => options with { Demo = true },
                    "--windowed" => options with { WindowMode = WindowMode.Windowed },
                    "--fullscreen" => options with { WindowMode = WindowMode.Fullscreen },
                    "--press-start" => options with { PressStart = true },
                    "--autoplay" => options with { AutoPlay = true },
                    _ => options with { ShowHelp = true },
                };
                continue;
            }

            if (value is null)
            {
                if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal))
                {
                    return OptionsParseResult.Fail($"option '{name}' needs a value");
                }

                value = args[++i];
            }

            switch (name)
            {
                case "--stage":
                    if (!TryStage(value, out int stage))
                    {
                        return OptionsParseResult.Fail(StageError(name, value));
                    }

                    options = options with { Stage = stage };
                    break;
                case "--print-maze":
                    if (!TryStage(value, out int printed))
                    {
                        return OptionsParseResult.Fail(StageError(name, value));
                    }

                    options = options with { PrintMazeStage = printed };
                    break;
                case "--lang":
                    if (value is not ("ja" or "en"))
                    {
                        return OptionsParseResult.Fail($"--lang must be ja or en, not '{Shorten(value)}'");
                    }

                    options = options with { Language = value };
                    break;
                case "--aa":
                    if (value is not ("off" or "msaa4"))
                    {
                        return OptionsParseResult.Fail($"--aa must be off or msaa4, not '{Shorten(value)}'");
                    }

                    options = options with { AntiAliasing = value == "off" ? AntiAliasing.Off : AntiAliasing.Msaa4x };
                    break;
                case "--frames":
                    if (!int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out int frames)
                        || frames < 1 || frames > HostOptions.MaxFrames)
                    {
                        return OptionsParseResult.Fail(
                            $"--frames needs a whole number from 1 to {HostOptions.MaxFrames}, not '{Shorten(value)}'");
                    }

                    options = options with { Frames = frames };
                    framesGiven = true;
                    break;
                case "--hold":
                    if (!TryKeys(value, out var keys, out string? keysProblem))
                    {
                        return OptionsParseResult.Fail(keysProblem!);
                    }

                    options = options with { Hold = keys };
                    break;
                case "--hold-from":
                    if (!int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out int from)
                        || from < 1 || from > HostOptions.MaxFrames)
                    {
                        return OptionsParseResult.Fail(
                            $"--hold-from needs a frame number from 1 to {HostOptions.MaxFrames}, not '{Shorten(value)}'");
                    }

                    options = options with { HoldFromFrame = from };
                    holdFromGiven = true;
                    break;
                default:
                    string? problem = ScreenshotPathProblem(value);
                    if (problem is not null)
                    {
                        return OptionsParseResult.Fail(problem);
                    }

                    options = options with { ScreenshotPath = value };
                    break;
            }
        }

        if (framesGiven && options.ScreenshotPath is null)
        {
            return OptionsParseResult.Fail("--frames only goes with --screenshot");
        }

        if (holdFromGiven && options.Hold == HeldKeys.None)
        {
            return OptionsParseResult.Fail("--hold-from only goes with --hold");
        }

        if (options.PrintMazeStage is not null
            && (options.ScreenshotPath is not null || options.Demo || options.Stage is not null
                || options.PressStart || options.AutoPlay || options.Hold != HeldKeys.None))
        {
            return OptionsParseResult.Fail("--print-maze opens no window; give it alone (with --lang at most)");
        }

        if (options.Demo && options.Stage is not null)
        {
            return OptionsParseResult.Fail("choose one of --demo and --stage");
        }

        return OptionsParseResult.Ok(options);
    }

    /// <summary>Reads "up,right" style key lists: each of left, right, up, down at most once.</summary>
    private static bool TryKeys(string value, out HeldKeys keys, out string? problem)
    {
        keys = HeldKeys.None;
        problem = null;
        foreach (string part in value.Split(','))
        {
            var key = part.Trim() switch
            {
                "left" => HeldKeys.Left,
                "right" => HeldKeys.Right,
                "up" => HeldKeys.Up,
                "down" => HeldKeys.Down,
                _ => HeldKeys.None,
            };
            if (key == HeldKeys.None)
            {
                problem = $"--hold takes keys from left, right, up, down separated by commas, not '{Shorten(value)}'";
                return false;
            }

            if ((keys & key) != 0)
            {
                problem = $"--hold names '{part.Trim()}' more than once";
                return false;
            }

            keys |= key;
        }

        return true;
    }

    private static bool TryStage(string value, out int stage) =>
        int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out stage)
        && stage <= HostOptions.MaxStageNumber;

    private static string StageError(string name, string value) =>
        $"{name} needs a stage number from 0 to {HostOptions.MaxStageNumber}, not '{Shorten(value)}'";

    /// <summary>Refuses picture paths that cannot be a PNG file we may write; the folder is checked when saving.</summary>
    private static string? ScreenshotPathProblem(string path)
    {
        if (path.Length == 0 || path.IndexOfAny(Path.GetInvalidPathChars()) >= 0 || path.Contains('\0'))
        {
            return "--screenshot needs a file name";
        }

        if (!path.EndsWith(".png", StringComparison.OrdinalIgnoreCase))
        {
            return $"--screenshot writes PNG pictures; the file name must end in .png, not '{Shorten(path)}'";
        }

        if (Path.EndsInDirectorySeparator(path) || Path.GetFileNameWithoutExtension(path).Length == 0)
        {
            return "--screenshot needs a file name";
        }

        return null;
    }

    /// <summary>Keeps error lines one line long whatever was typed.</summary>
    private static string Shorten(string text)
    {
        string flat = text.ReplaceLineEndings(" ");
        return flat.Length <= 60 ? flat : flat[..57] + "...";
    }
}
