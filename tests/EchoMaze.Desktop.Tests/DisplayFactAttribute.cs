namespace EchoMaze.Desktop.Tests;

/// <summary>A test that opens a real window: skipped where there is no display (run under xvfb-run).</summary>
public sealed class DisplayFactAttribute : FactAttribute
{
    public DisplayFactAttribute()
    {
        if (OperatingSystem.IsLinux() && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
            && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
        {
            Skip = "needs a display (DISPLAY is not set)";
        }
    }
}

/// <summary>A table of cases that open a real window: skipped where there is no display.</summary>
public sealed class DisplayTheoryAttribute : TheoryAttribute
{
    public DisplayTheoryAttribute()
    {
        Skip = new DisplayFactAttribute().Skip;
    }
}
