/*
 * Runs the soak in-process on a temporary home and checks its counters, then checks the exit codes
 * of the command line. xUnit builds a new instance for each test case, so each gets its own home,
 * which Dispose deletes afterwards.
 */
namespace EchoMaze.Tools.Tests;

public sealed class SoakTests : IDisposable
{
    private readonly string home = Directory.CreateTempSubdirectory("echomaze-soak-").FullName;

    public void Dispose() => Directory.Delete(home, recursive: true);

    [Fact]
    public void A_short_soak_plays_stages_to_their_end_without_an_exception()
    {
        using var output = new StringWriter();

        var result = new SoakRun(simulatedSeconds: 4 * 60, reportEverySeconds: 60, output, home).Run();

        Assert.Equal(0, result.Exceptions);
        Assert.Equal(0, result.ErrorLines);
        Assert.True(result.StagesStarted >= 3, result.Summary());
        Assert.True(result.Clears >= 2, result.Summary());
        Assert.True(result.AttemptFilesLeft >= 1, result.Summary());
        // 240 simulated seconds with a report every 60 give four progress lines; Run returns the
        // summary's figures without writing them here.
        Assert.Equal(4, output.ToString().Split('\n').Count(l => l.StartsWith("soak: ", StringComparison.Ordinal)));
    }

    [Theory]
    [InlineData(new[] { "soak", "--hours", "-1" }, 2)]
    [InlineData(new[] { "soak", "--minutes" }, 2)]
    [InlineData(new[] { "mine" }, 2)]
    [InlineData(new[] { "--help" }, 0)]
    public void The_command_line_refuses_what_it_cannot_run(string[] args, int code)
    {
        using var stdout = new StringWriter();
        using var stderr = new StringWriter();

        Assert.Equal(code, ToolProgram.Run(args, stdout, stderr));
    }
}
