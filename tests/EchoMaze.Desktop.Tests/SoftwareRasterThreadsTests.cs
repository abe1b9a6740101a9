/*
 * Checks how many threads the software rasteriser is given, first as a pure choice and then in the
 * running process. Choose is tested on plain values; the window tests then compare the count the
 * shared window asked for with the native environment and the threads that run. Those tests share
 * one window and one process environment, so the test that changes the variable puts it back.
 */
namespace EchoMaze.Desktop.Tests;

public sealed class SoftwareRasterThreadsTests
{
    /// <summary>
    /// A null result means that the player's own count stands. Blank text counts as no choice, so
    /// 12 processors give 8, while 3 stay 3 because the cap only lowers the count.
    /// </summary>
    [Theory]
    [InlineData(null, 15, 8)]
    [InlineData(null, 8, 8)]
    [InlineData(null, 4, 4)]
    [InlineData(null, 1, 1)]
    [InlineData("", 12, 8)]
    [InlineData("  ", 3, 3)]
    [InlineData("12", 15, null)]
    [InlineData("1", 15, null)]
    public void The_cap_applies_only_where_the_player_chose_no_count(string? playerValue, int processors, int? expected)
    {
        Assert.Equal(expected, SoftwareRasterThreads.Choose(playerValue, processors));
    }
}

/// <summary>The cap must reach the driver, which reads the C library's environment, not .NET's copy of it.</summary>
[Collection(RealWindowCollection.Name)]
public sealed class SoftwareRasterThreadsWindowTests(SharedWindow shared)
{
    [DisplayFact]
    public void The_software_rasteriser_runs_as_many_threads_as_the_window_asked_for()
    {
        Assert.True(shared.Window is not null, shared.Error);
        // Elsewhere the test ends here and passes without checking the native environment.
        if (!OperatingSystem.IsLinux())
        {
            return;
        }

        string? asked = GameWindow.RasterThreads;
        Assert.NotNull(asked);
        // Reads the native value, because a change made only through .NET would not show there.
        Assert.Equal(asked, SoftwareRasterThreads.GetNative(SoftwareRasterThreads.Variable));
        int running = SoftwareRasterThreads.CountRunning();
        if (running > 0)
        {
            // Under llvmpipe; a GPU driver starts none and ignores the variable.
            Assert.Equal(int.Parse(asked, System.Globalization.CultureInfo.InvariantCulture), running);
        }
    }

    [Theory]
    [InlineData("")]
    [InlineData(" ")]
    public void A_blank_count_left_in_the_environment_is_replaced_by_the_cap(string blank)
    {
        Assert.True(shared.Window is not null, shared.Error);
        if (!OperatingSystem.IsLinux())
        {
            return;
        }

        // The native and the managed values are kept apart, since on Linux setting one does not
        // update the other.
        string? before = SoftwareRasterThreads.GetNative(SoftwareRasterThreads.Variable);
        string? managedBefore = Environment.GetEnvironmentVariable(SoftwareRasterThreads.Variable);
        try
        {
            // As a shell profile's `export LP_NUM_THREADS=` leaves it: Mesa would read no count from it.
            Assert.Equal(0, SoftwareRasterThreads.SetNative(SoftwareRasterThreads.Variable, blank));
            Assert.Equal(blank, SoftwareRasterThreads.GetNative(SoftwareRasterThreads.Variable));
            // Both copies are made blank, so that ApplyDefault meets a blank value whichever one
            // it reads.
            Environment.SetEnvironmentVariable(SoftwareRasterThreads.Variable, blank);

            string? applied = SoftwareRasterThreads.ApplyDefault();

            // With 12 processors and the cap of 8 this is "8"; with 4 it is "4".
            string expected = Math.Min(Environment.ProcessorCount, SoftwareRasterThreads.Cap).ToString(System.Globalization.CultureInfo.InvariantCulture);
            Assert.Equal(expected, applied);
            Assert.Equal(expected, SoftwareRasterThreads.GetNative(SoftwareRasterThreads.Variable));
        }
        finally
        {
            // Runs even when an assertion fails, so that the blank or capped value does not leak
            // into later tests in this process.
            SoftwareRasterThreads.SetNative(SoftwareRasterThreads.Variable, before ?? string.Empty);
            Environment.SetEnvironmentVariable(SoftwareRasterThreads.Variable, managedBefore);
        }
    }
}
