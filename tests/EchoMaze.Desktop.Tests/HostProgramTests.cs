/*
 * Runs HostProgram.Run in the test process with string writers as its output, and checks the exit
 * code, which stream gets the text and what the text looks like. The cases stay with options that
 * are refused, print help or print a maze, so no window is needed.
 */
namespace EchoMaze.Desktop.Tests;

public class HostProgramTests
{
    [Theory]
    [InlineData("--stage", "99")]
    [InlineData("--bogus")]
    [InlineData("--frames", "3")]
    public void Bad_options_exit_with_2_and_one_line_plus_usage_on_stderr(params string[] args)
    {
        var (code, stdout, stderr) = Run(args);

        Assert.Equal(HostProgram.ExitBadOptions, code);
        Assert.Equal("", stdout);
        string[] lines = stderr.Split('\n');
        Assert.StartsWith("EchoMaze: ", lines[0]);
        Assert.Contains("EchoMaze [options]", stderr);
        // Lines of a .NET stack trace start with this text, so its absence shows that the user
        // gets a message and not an exception dump.
        Assert.DoesNotContain("   at ", stderr);
    }

    [Theory]
    [InlineData("ja", "en_US.UTF-8", true)]
    [InlineData("en", "ja_JP.UTF-8", false)]
    [InlineData(null, "ja_JP.UTF-8", true)]
    [InlineData(null, "en_GB.UTF-8", false)]
    public void The_language_option_overrides_the_system_language_and_without_it_the_system_decides(
        string? option, string system, bool japanese)
    {
        // The variable and the override are shared by the whole process, so both are put back in
        // the finally block, even when an assertion fails.
        string? previous = Environment.GetEnvironmentVariable("LC_ALL");
        Environment.SetEnvironmentVariable("LC_ALL", system);
        try
        {
            var (code, _, _) = option is null ? Run("--print-maze", "0") : Run("--print-maze", "0", "--lang", option);

            Assert.Equal(0, code);
            // With no --lang, option is null and the override must stay null too, which leaves the
            // choice to LC_ALL.
            Assert.Equal(option, Game.LocalizeText.Override);
            Assert.Equal(japanese, Game.LocalizeText.IsJapanese());
            // The option does not leak into the environment the game reads.
            Assert.Equal(system, Environment.GetEnvironmentVariable("LC_ALL"));
        }
        finally
        {
            Environment.SetEnvironmentVariable("LC_ALL", previous);
            Game.LocalizeText.Override = null;
        }
    }

    [Fact]
    public void Help_goes_to_stdout_and_exits_0()
    {
        var (code, stdout, stderr) = Run("--help");

        Assert.Equal(0, code);
        Assert.Contains("--screenshot <FILE>", stdout);
        Assert.Equal("", stderr);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(24)]
    public void Print_maze_writes_a_walled_grid_of_squares_and_ideographic_spaces(int stage)
    {
        var (code, stdout, _) = Run("--print-maze", stage.ToString(System.Globalization.CultureInfo.InvariantCulture));

        Assert.Equal(0, code);
        string[] rows = stdout.TrimEnd('\n').Split('\n');
        Assert.True(rows.Length >= 5);
        // Equal row lengths, together with full wall rows at the top and bottom, show that the
        // grid is a rectangle and no row was cut short.
        Assert.All(rows, r => Assert.Equal(rows[0].Length, r.Length));
        Assert.All(rows, r => Assert.Matches("^[■\u3000]+$", r));
        Assert.Matches("^■+$", rows[0]);
        Assert.Matches("^■+$", rows[^1]);
        Assert.Contains('\u3000', stdout);
    }

    private static (int Code, string Stdout, string Stderr) Run(params string[] args)
    {
        using var stdout = new StringWriter();
        using var stderr = new StringWriter();
        int code = HostProgram.Run(args, stdout, stderr);
        // Carriage returns are removed so that splitting at line feeds gives the same lines on
        // Windows as elsewhere.
        return (code, stdout.ToString().Replace("\r", ""), stderr.ToString().Replace("\r", ""));
    }
}
