/*
 * Checks how a command line becomes either a HostOptions or a one-line error. Each theory row is a
 * plain string that Split cuts into arguments for HostOptionsParser.Parse. Good lines are compared
 * with a whole expected HostOptions, bad ones with a fragment of the message, and a separate
 * theory follows the parsed window mode on into StartMode together with the stored setting.
 */
using EchoMaze.Engine;

namespace EchoMaze.Desktop.Tests;

public class HostOptionsParserTests
{
    /// <summary>
    /// Each row names only the options that differ from a new HostOptions, so a stray change to any
    /// other compared option fails the row too. Options left out still matter: "--screenshot
    /// out.png" must give 10 frames and "--hold up,right" must hold from frame 200, while "--frames
    /// 30" and "--hold-from 250" replace those numbers. The order of the options is free, and a
    /// value may follow a space or an equals sign. The comparison needs HostOptions to be equal by
    /// value, as the two sides are separate objects.
    /// </summary>
    public static TheoryData<string, HostOptions> GoodLines => new()
    {
        { "", new HostOptions() },
        { "--stage 0", new HostOptions { Stage = 0 } },
        { "--stage 24", new HostOptions { Stage = 24 } },
        { "--stage=7 --lang ja", new HostOptions { Stage = 7, Language = "ja" } },
        { "--lang en", new HostOptions { Language = "en" } },
        { "--screenshot out.png", new HostOptions { ScreenshotPath = "out.png", Frames = 10 } },
        { "--screenshot shots/a.PNG --frames 30", new HostOptions { ScreenshotPath = "shots/a.PNG", Frames = 30 } },
        { "--frames 1 --screenshot x.png --stage 5", new HostOptions { ScreenshotPath = "x.png", Frames = 1, Stage = 5 } },
        { "--print-maze 9", new HostOptions { PrintMazeStage = 9 } },
        { "--print-maze 3 --lang ja", new HostOptions { PrintMazeStage = 3, Language = "ja" } },
        { "--demo --fullscreen", new HostOptions { Demo = true, WindowMode = WindowMode.Fullscreen } },
        { "--windowed", new HostOptions { WindowMode = WindowMode.Windowed } },
        { "--help", new HostOptions { ShowHelp = true } },
        { "-h --stage 3", new HostOptions { ShowHelp = true, Stage = 3 } },
        {
            "--stage 5 --press-start --hold right --frames 320 --screenshot x.png",
            new HostOptions { Stage = 5, PressStart = true, Hold = HeldKeys.Right, Frames = 320, ScreenshotPath = "x.png" }
        },
        { "--hold up,right", new HostOptions { Hold = HeldKeys.Up | HeldKeys.Right, HoldFromFrame = 200 } },
        { "--hold=down,left --hold-from 1", new HostOptions { Hold = HeldKeys.Down | HeldKeys.Left, HoldFromFrame = 1 } },
        { "--hold-from=250 --hold left", new HostOptions { Hold = HeldKeys.Left, HoldFromFrame = 250 } },
        { "--press-start", new HostOptions { PressStart = true } },
        { "--stage 5 --press-start --autoplay", new HostOptions { Stage = 5, PressStart = true, AutoPlay = true } },
        { "--aa msaa4", new HostOptions { AntiAliasing = AntiAliasing.Msaa4x } },
        { "--aa=off --stage 2", new HostOptions { AntiAliasing = AntiAliasing.Off, Stage = 2 } },
        { "--bonus-room --hold right --screenshot r.png", new HostOptions { BonusRoom = true, Hold = HeldKeys.Right, ScreenshotPath = "r.png" } },
    };

    /// <summary>
    /// An explicit --windowed or --fullscreen decides first, then --screenshot, which means a
    /// window, and only then the stored setting. For example, "--screenshot x.png" with fullscreen
    /// stored gives Windowed, but adding --fullscreen gives Fullscreen even with windowed stored.
    /// </summary>
    [Theory]
    [InlineData("", false, WindowMode.Windowed)]
    [InlineData("", true, WindowMode.Fullscreen)]
    [InlineData("--windowed", true, WindowMode.Windowed)]
    [InlineData("--fullscreen", false, WindowMode.Fullscreen)]
    [InlineData("--screenshot x.png", true, WindowMode.Windowed)]
    [InlineData("--screenshot x.png --fullscreen", false, WindowMode.Fullscreen)]
    public void The_command_line_wins_over_the_stored_fullscreen_setting(string line, bool storedFullscreen, WindowMode expected)
    {
        var result = HostOptionsParser.Parse(Split(line));

        Assert.Null(result.Error);
        Assert.Equal(expected, result.Options!.StartMode(storedFullscreen));
    }

    [Theory]
    [MemberData(nameof(GoodLines))]
    public void Good_command_lines_give_their_options(string line, HostOptions expected)
    {
        var result = HostOptionsParser.Parse(Split(line));

        Assert.Null(result.Error);
        Assert.Equal(expected, result.Options);
    }

    /// <summary>
    /// Rows cover missing, malformed, out-of-range and repeated values, options that exclude or
    /// need each other, and unknown arguments. In "--stage --demo" the second word is taken as the
    /// value of --stage, so the message quotes it instead of reporting a missing argument. The
    /// twenty-digit stage is too large for a 64-bit integer and must still end in the range
    /// message, not an exception. Values are case-sensitive: "JA" and "Up" are refused.
    /// </summary>
    [Theory]
    [InlineData("--stage", "Required argument missing for option: '--stage'")]
    [InlineData("--stage --demo", "from 0 to 24, not '--demo'")]
    [InlineData("--stage 25", "from 0 to 24, not '25'")]
    [InlineData("--stage -1", "from 0 to 24, not '-1'")]
    [InlineData("--stage five", "not 'five'")]
    [InlineData("--stage 1.5", "not '1.5'")]
    [InlineData("--stage +3", "not '+3'")]
    [InlineData("--stage 99999999999999999999", "from 0 to 24")]
    [InlineData("--stage 1 --stage 2", "'--stage' expects a single argument")]
    [InlineData("--lang fr", "ja or en, not 'fr'")]
    [InlineData("--lang JA", "ja or en")]
    [InlineData("--frames 10", "--frames only goes with --screenshot")]
    [InlineData("--screenshot a.png --frames 0", "1 to 100000, not '0'")]
    [InlineData("--screenshot a.png --frames 100001", "1 to 100000")]
    [InlineData("--screenshot a.jpg", "must end in .png")]
    [InlineData("--screenshot .png", "needs a file name")]
    [InlineData("--screenshot dir/", "must end in .png")]
    [InlineData("--screenshot=", "Required argument missing for option: '--screenshot'")]
    [InlineData("--print-maze 25", "from 0 to 24")]
    [InlineData("--print-maze 2 --screenshot a.png", "--print-maze opens no window")]
    [InlineData("--print-maze 2 --stage 3", "--print-maze opens no window")]
    [InlineData("--demo --stage 3", "one of --demo and --stage")]
    [InlineData("--windowed --fullscreen", "one of --windowed and --fullscreen")]
    [InlineData("--bonus-room --stage 3", "one of --bonus-room, --demo and --stage")]
    [InlineData("--bonus-room --demo", "one of --bonus-room, --demo and --stage")]
    [InlineData("--print-maze 2 --bonus-room", "--print-maze opens no window")]
    [InlineData("--demo=yes", "'--demo' takes no value")]
    [InlineData("--hold", "Required argument missing for option: '--hold'")]
    [InlineData("--hold jump", "left, right, up, down separated by commas, not 'jump'")]
    [InlineData("--hold up,,right", "not 'up,,right'")]
    [InlineData("--hold Up", "not 'Up'")]
    [InlineData("--hold up,up", "names 'up' more than once")]
    [InlineData("--hold up --hold right", "'--hold' expects a single argument")]
    [InlineData("--hold-from 200", "--hold-from only goes with --hold")]
    [InlineData("--hold up --hold-from 0", "1 to 100000, not '0'")]
    [InlineData("--hold up --hold-from soon", "not 'soon'")]
    [InlineData("--press-start=1", "'--press-start' takes no value")]
    [InlineData("--press-start --press-start", "more than once")]
    [InlineData("--print-maze 2 --press-start", "--print-maze opens no window")]
    [InlineData("--print-maze 2 --autoplay", "--print-maze opens no window")]
    [InlineData("--print-maze 2 --hold up", "--print-maze opens no window")]
    [InlineData("--aa fxaa", "--aa must be off or msaa4, not 'fxaa'")]
    [InlineData("--aa off --aa msaa4", "'--aa' expects a single argument")]
    [InlineData("--level 3", "unknown option '--level'")]
    [InlineData("-x", "unknown option '-x'")]
    [InlineData("stage", "unexpected argument 'stage'")]
    [InlineData("@options.txt", "unexpected argument '@options.txt'")]
    [InlineData("--version", "unknown option '--version'")]
    public void Bad_command_lines_are_refused_with_the_reason(string line, string reason)
    {
        var result = HostOptionsParser.Parse(Split(line));

        // A refused line yields no options at all, so a caller can't go on with half-parsed ones;
        // good lines leave Error null in turn.
        Assert.Null(result.Options);
        // Only a fragment is compared, so the wording around it may change without breaking the
        // row.
        Assert.Contains(reason, result.Error);
        Assert.DoesNotContain('\n', result.Error!);
    }

    [Fact]
    public void A_long_or_multi_line_argument_is_quoted_on_one_short_line()
    {
        // The value is 503 characters long with a line break inside, yet the whole message must
        // stay under 150 characters on one line, so the parser has to shorten the quoted value and
        // replace or drop the break.
        var result = HostOptionsParser.Parse(["--lang", "x\ny" + new string('z', 500)]);

        Assert.DoesNotContain('\n', result.Error!);
        Assert.True(result.Error!.Length < 150, result.Error);
    }

    /// <summary>
    /// Cuts at spaces only and knows no quoting, so a row can't hold an argument with a space in
    /// it. Dropping empty entries turns "" into no arguments; without it the parser would get one
    /// empty argument.
    /// </summary>
    private static string[] Split(string line) => line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
}
