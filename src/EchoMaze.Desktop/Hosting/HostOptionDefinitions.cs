/*
 * Declares the command line's options as System.CommandLine objects and turns a parsed line into
 * HostOptions. HostOptionsParser makes an instance and runs its steps in order, stopping at the
 * first problem: FlagGivenAValue looks at the raw arguments, Root parses them, Read copies the
 * values out, and CrossCheck judges the combination. Checks on a single value sit inside the
 * options, built by the private factory methods, and reach the caller as parse errors; rules
 * between options sit in CrossCheck. The option objects are also the keys by which values are
 * looked up, so a ParseResult belongs with the instance whose Root produced it.
 */
using System.CommandLine;
using System.CommandLine.Help;
using System.Globalization;

namespace EchoMaze.Desktop;

/// <summary>
/// The host's options, each defined once with its name, value name, description and check. A new option
/// is a field here, a line in <see cref="Read"/> and, if it depends on others, a rule in <see cref="CrossCheck"/>.
/// </summary>
internal sealed class HostOptionDefinitions
{
    /// <summary>
    /// Nullable, so that an option not given (null) differs from stage 0, which is a valid number.
    /// </summary>
    public readonly Option<int?> Stage = Number<int?>("--stage", "N", $"start in stage N (0-{HostOptions.MaxStageNumber})", 0, HostOptions.MaxStageNumber, "a stage number");
    public readonly Option<string?> Language = Choice("--lang", "ja|en", "language of the texts (default: the system language)", "ja", "en");
    public readonly Option<string?> Screenshot = Text("--screenshot", "FILE", "render some frames, save them as a PNG picture and exit", ScreenshotPathProblem);
    /// <summary>
    /// Stays null when not given; Read fills in the 10 that the description promises, so the two
    /// must be changed together.
    /// </summary>
    public readonly Option<int?> Frames = Number<int?>("--frames", "N", $"frames to render before the screenshot (1-{HostOptions.MaxFrames}, default 10)", 1, HostOptions.MaxFrames, "a whole number");
    public readonly Option<int?> PrintMaze = Number<int?>("--print-maze", "N", $"print the carved maze of stage N (0-{HostOptions.MaxStageNumber}) as text and exit", 0, HostOptions.MaxStageNumber, "a stage number");
    public readonly Option<bool> Demo = Flag("--demo", "show the renderer's demo scene");
    public readonly Option<bool> BonusRoom = Flag("--bonus-room", "start in the bonus room (the hub's menu opens it in play)");
    public readonly Option<bool> PressStart = Flag("--press-start", "press the start control in the first frame (for screenshots)");
    /// <summary>
    /// Not nullable: when not given it reads as HeldKeys.None, a value that Keys never accepts from
    /// the command line.
    /// </summary>
    public readonly Option<HeldKeys> Hold = Keys("--hold", "KEYS", "hold direction keys, e.g. up,right (left, right, up, down)");
    public readonly Option<int?> HoldFrom = Number<int?>("--hold-from", "N", $"first frame the keys are held (1-{HostOptions.MaxFrames}, default {HostOptions.DefaultHoldFromFrame})", 1, HostOptions.MaxFrames, "a frame number");
    public readonly Option<bool> AutoPlay = Flag("--autoplay", "walk to the children by itself once the attempt runs");
    /// <summary>
    /// Null means not given and leaves the stored setting in force, so "off" has to be a value of
    /// its own. The match is exact: "OFF" is refused.
    /// </summary>
    public readonly Option<Engine.AntiAliasing?> EdgeSmoothing = Valued<Engine.AntiAliasing?>(
        "--aa", "off|msaa4",
        "edge smoothing for this run (default: the stored setting, off at first; 4x multisampling looks smoother and costs little on a real GPU, a lot under a software renderer)",
        static value => value switch
        {
            "off" => (Engine.AntiAliasing.Off, null),
            "msaa4" => (Engine.AntiAliasing.Msaa4x, null),
            _ => (null, $"--aa must be off or msaa4, not '{HostOptionsParser.Shorten(value)}'"),
        });

    /// <summary>
    /// Two flags feed one setting: Read makes them a single WindowMode, and neither of them gives
    /// null, which lets the stored setting decide.
    /// </summary>
    public readonly Option<bool> Windowed = Flag("--windowed", "start in a window (default)");
    public readonly Option<bool> Fullscreen = Flag("--fullscreen", "start in fullscreen (F11 or Alt+Enter toggles)");
    public readonly HelpOption Help = new("--help", "-h") { Description = "show this help" };

    public HostOptionDefinitions()
    {
        // A plain command rather than a root one: the help names the game whatever runs it, and there are
        // no version option or "[suggest]"-style directives besides our own options.
        Root = new Command("EchoMaze", "EchoMaze, a 3D action maze game.");
        // Only options added to Root are recognised and shown in the help, so a field missing from
        // this list would be refused as unknown when typed.
        foreach (Option option in (Option[])[Stage, Language, Screenshot, Frames, PrintMaze, Demo, BonusRoom, PressStart, Hold, HoldFrom, AutoPlay, EdgeSmoothing, Windowed, Fullscreen, Help])
        {
            Root.Options.Add(option);
        }
    }

    public Command Root { get; }

    /// <summary>A flag written "--name=value", which the parser would take for an option and a stray argument.</summary>
    public string? FlagGivenAValue(IReadOnlyList<string> args)
    {
        foreach (string arg in args)
        {
            // For "--demo=true" eq is 6 and arg[..6] is "--demo", a flag with no room for a value,
            // so its name is returned. "--stage=3" passes, as that option takes one value. Without
            // "=" eq is -1, and the eq > 0 test has to come before the slice.
            int eq = arg.IndexOf('=', StringComparison.Ordinal);
            if (arg.StartsWith("--", StringComparison.Ordinal) && eq > 0
                && Root.Options.FirstOrDefault(o => o.Name == arg[..eq]) is { Arity.MaximumNumberOfValues: 0 } flag)
            {
                return flag.Name;
            }
        }

        return null;
    }

    /// <summary>The options a parsed command line asks for.</summary>
    public HostOptions Read(ParseResult result) => new()
    {
        Stage = result.GetValue(Stage),
        Language = result.GetValue(Language),
        ScreenshotPath = result.GetValue(Screenshot),
        Frames = result.GetValue(Frames) ?? 10,
        PrintMazeStage = result.GetValue(PrintMaze),
        Demo = result.GetValue(Demo),
        BonusRoom = result.GetValue(BonusRoom),
        WindowMode = result.GetValue(Fullscreen) ? WindowMode.Fullscreen : result.GetValue(Windowed) ? WindowMode.Windowed : null,
        AntiAliasing = result.GetValue(EdgeSmoothing),
        PressStart = result.GetValue(PressStart),
        AutoPlay = result.GetValue(AutoPlay),
        Hold = result.GetValue(Hold),
        HoldFromFrame = result.GetValue(HoldFrom) ?? HostOptions.DefaultHoldFromFrame,
        ShowHelp = result.GetResult(Help) is not null,
    };

    /// <summary>Rules between options, or null when they go together.</summary>
    public string? CrossCheck(ParseResult result, HostOptions options)
    {
        // Asked of the parse result, because Read lets fullscreen win and the options no longer
        // show that both were typed.
        if (Given(result, Windowed) && Given(result, Fullscreen))
        {
            return "choose one of --windowed and --fullscreen";
        }

        // options.Frames cannot answer this: Read has already put 10 there, the same as a typed
        // "--frames 10".
        if (Given(result, Frames) && options.ScreenshotPath is null)
        {
            return "--frames only goes with --screenshot";
        }

        // Here too the default start frame hides whether the option was typed. Hold can be
        // compared directly, since None only comes from leaving --hold out.
        if (Given(result, HoldFrom) && options.Hold == HeldKeys.None)
        {
            return "--hold-from only goes with --hold";
        }

        // Stages are compared with null, not 0, because 0 is a stage. A stray --frames or
        // --hold-from has already been refused by the rules above.
        if (options.PrintMazeStage is not null
            && (options.ScreenshotPath is not null || options.Demo || options.Stage is not null || options.BonusRoom
                || options.PressStart || options.AutoPlay || options.Hold != HeldKeys.None))
        {
            return "--print-maze opens no window; give it alone (with --lang at most)";
        }

        // The bonus room, the demo and a stage are three places to start, of which a run can have
        // one. This covers the pairs with the bonus room; the return below covers the remaining
        // pair.
        if (options.BonusRoom && (options.Demo || options.Stage is not null))
        {
            return "choose one of --bonus-room, --demo and --stage";
        }

        return options.Demo && options.Stage is not null ? "choose one of --demo and --stage" : null;
    }

    /// <summary>
    /// True only for an option that was typed. The parser can also hold an implicit result for an
    /// option left at its default, and an absent one gives null; both fail the pattern.
    /// </summary>
    private static bool Given(ParseResult result, Option option) => result.GetResult(option) is { Implicit: false };

    /// <summary>A flag is given at most once (the parser refuses a second value of a valued option itself).</summary>
    private static Option<bool> Flag(string name, string description)
    {
        var flag = new Option<bool>(name) { Description = description, Arity = ArgumentArity.Zero };
        // The identifier tokens are the times the name was typed: "--demo --demo" counts 2 and is
        // refused. The arity of zero is also what FlagGivenAValue recognises a flag by.
        flag.Validators.Add(static result =>
        {
            if (result.IdentifierTokenCount > 1)
            {
                result.AddError($"option '{result.Option.Name}' is given more than once");
            }
        });
        return flag;
    }

    /// <summary>
    /// The base of the options that take a value: parse returns the value and a null problem, or a
    /// problem text that becomes a parse error. The arity of exactly one is what lets the parser
    /// read Tokens[0].
    /// </summary>
    private static Option<T> Valued<T>(string name, string valueName, string description, Func<string, (T Value, string? Problem)> parse) =>
        new(name)
        {
            Description = description,
            HelpName = valueName,
            Arity = ArgumentArity.ExactlyOne,
            CustomParser = result =>
            {
                var (value, problem) = parse(result.Tokens[0].Value);
                if (problem is not null)
                {
                    result.AddError(problem);
                }

                // After a problem this is only a filler, since HostOptionsParser stops at the
                // error before calling Read.
                return value;
            },
        };

    /// <summary>A whole number in a range: digits only, so "+3", "1.5" and "-1" are refused.</summary>
    private static Option<T> Number<T>(string name, string valueName, string description, int min, int max, string what) =>
        Valued<T>(name, valueName, description, value =>
            int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out int number) && number >= min && number <= max
                ? ((T)(object)number, null)
                : (default!, $"{name} needs {what} from {min} to {max}, not '{HostOptionsParser.Shorten(value)}'"));

    /// <summary>
    /// Matches exactly, case included, so "JA" is refused with "--lang must be ja or en, not 'JA'".
    /// </summary>
    private static Option<string?> Choice(string name, string valueName, string description, params string[] choices) =>
        Valued<string?>(name, valueName, description, value =>
            Array.IndexOf(choices, value) >= 0
                ? (value, null)
                : (null, $"{name} must be {string.Join(" or ", choices)}, not '{HostOptionsParser.Shorten(value)}'"));

    /// <summary>
    /// problemOf returns null for a text it accepts, which is then passed on unchanged.
    /// </summary>
    private static Option<string?> Text(string name, string valueName, string description, Func<string, string?> problemOf) =>
        Valued<string?>(name, valueName, description, value => problemOf(value) is { } problem ? (null, problem) : (value, null));

    /// <summary>Reads "up,right" style key lists: each of left, right, up, down at most once.</summary>
    private static Option<HeldKeys> Keys(string name, string valueName, string description) =>
        Valued(name, valueName, description, value =>
        {
            var keys = HeldKeys.None;
            foreach (string part in value.Split(','))
            {
                // Trimmed, so "up, right" typed as one quoted argument works. None marks an
                // unknown name, and also an empty part, as in "up,".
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
                    return (HeldKeys.None, $"{name} takes keys from left, right, up, down separated by commas, not '{HostOptionsParser.Shorten(value)}'");
                }

                // Each key is one bit, so an overlap means a repeat: "up,right" gives 4 | 2 = 6,
                // while "up,up" meets 4 & 4 and is refused. Opposite keys such as "left,right" are
                // accepted together.
                if ((keys & key) != 0)
                {
                    return (HeldKeys.None, $"{name} names '{part.Trim()}' more than once");
                }

                keys |= key;
            }

            return (keys, null);
        });

    /// <summary>Refuses picture paths that cannot be a PNG file we may write; the folder is checked when saving.</summary>
    private static string? ScreenshotPathProblem(string path)
    {
        if (path.Length == 0 || path.IndexOfAny(Path.GetInvalidPathChars()) >= 0 || path.Contains('\0', StringComparison.Ordinal))
        {
            return "--screenshot needs a file name";
        }

        // Letter case does not matter here, so "Shot.PNG" passes.
        if (!path.EndsWith(".png", StringComparison.OrdinalIgnoreCase))
        {
            return $"--screenshot writes PNG pictures; the file name must end in .png, not '{HostOptionsParser.Shorten(path)}'";
        }

        // Catches a path that is all extension: "shots/.png" ends in .png but leaves an empty name
        // before it.
        return Path.EndsInDirectorySeparator(path) || Path.GetFileNameWithoutExtension(path).Length == 0
            ? "--screenshot needs a file name"
            : null;
    }
}
