namespace EchoMaze.Engine;

/// <summary>The engine's clock for one frame. Written only by <see cref="GameEngine.Step"/>.</summary>
public sealed class GameClock
{
    /// <summary>Frames longer than this are cut short so that a stall does not cause a burst of physics steps.</summary>
    public const float MaxFrameTime = 0.25f;

    /// <summary>Scaled seconds of the current frame (frame time × <see cref="TimeScale"/>).</summary>
    public float DeltaTime { get; internal set; }

    /// <summary>Unscaled seconds of the current frame.</summary>
    public float UnscaledDeltaTime { get; internal set; }

    /// <summary>Multiplier of game time; 0 pauses physics steps and timed waits.</summary>
    public float TimeScale { get; set; } = 1f;

    /// <summary>Length of one physics step in scaled seconds.</summary>
    public float FixedDeltaTime { get; set; } = 0.02f;

    /// <summary>Scaled seconds since the engine started.</summary>
    public double Time { get; internal set; }

    /// <summary>Unscaled (real) seconds since the engine started.</summary>
    public double RealTime { get; internal set; }

    /// <summary>Frames since the engine started; the first frame is 1.</summary>
    public long FrameCount { get; internal set; }

    /// <summary>True while physics steps run, so code can tell which delta applies.</summary>
    public bool InFixedStep { get; internal set; }

    /// <summary>
    /// The local date and time of the wall clock, for names that carry it (attempt files). The one place
    /// the engine reads the system's clock for it; a test sets a fixed moment.
    /// </summary>
#pragma warning disable RS0030 // The sanctioned reading of the local wall clock; everything else asks here.
    public Func<DateTime> LocalNow { get; set; } = static () => DateTime.Now;
#pragma warning restore RS0030
}

/// <summary>Static access to the current engine's clock.</summary>
public static class Time
{
    public static float DeltaTime => Clock.InFixedStep ? Clock.FixedDeltaTime : Clock.DeltaTime;

    public static float UnscaledDeltaTime => Clock.UnscaledDeltaTime;

    public static float FixedDeltaTime => Clock.FixedDeltaTime;

    public static float TimeScale
    {
        get => Clock.TimeScale;
        set => Clock.TimeScale = value;
    }

    public static float TimeSinceStart => (float)Clock.Time;

    public static float RealTimeSinceStart => (float)Clock.RealTime;

    public static int FrameCount => (int)Clock.FrameCount;

    /// <summary>The local wall-clock date and time (see <see cref="GameClock.LocalNow"/>).</summary>
    public static DateTime LocalNow => Clock.LocalNow();

    private static GameClock Clock => GameEngine.Current.Clock;
}
