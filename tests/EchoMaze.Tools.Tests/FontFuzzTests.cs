using System.Diagnostics;

namespace EchoMaze.Tools.Tests;

/// <summary>
/// Damaged copies of the bundled font go to the check and, when it lets them through, to the real
/// rasteriser in a child process: a crash there (SIGSEGV) would be a damage the check missed.
/// ECHOMAZE_FONT_FUZZ_ITERATIONS raises the number of fonts.
/// </summary>
public sealed class FontFuzzTests
{
    [Fact]
    public async Task No_damaged_font_that_passes_the_check_crashes_the_rasteriser()
    {
        string iterations = int.TryParse(Environment.GetEnvironmentVariable("ECHOMAZE_FONT_FUZZ_ITERATIONS"), out int n) && n > 0
            ? n.ToString(System.Globalization.CultureInfo.InvariantCulture)
            : "1500";
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (string arg in new[] { Path.Combine(AppContext.BaseDirectory, "EchoMaze.Tools.dll"), "font-fuzz", "--iterations", iterations })
        {
            start.ArgumentList.Add(arg);
        }

        using var child = Process.Start(start)!;
        var stderr = child.StandardError.ReadToEndAsync();
        string stdout = await child.StandardOutput.ReadToEndAsync();
        await child.WaitForExitAsync().WaitAsync(TimeSpan.FromMinutes(5));

        Assert.True(child.ExitCode == 0, $"the rasteriser crashed (exit {child.ExitCode}): {stdout} {await stderr}");
        Assert.Contains($"font fuzz: {iterations} damaged fonts", stdout, StringComparison.Ordinal);
    }
}
