using EchoMaze.Engine;

namespace EchoMaze.Game;

/// <summary>
/// Where game code sends analytics events. The service belongs to the current engine, so every test's
/// fresh engine starts with a fresh in-memory service and nothing leaks between tests; the desktop host
/// sets a <see cref="JsonLinesAnalytics"/> once at start-up.
/// </summary>
public static class Analytics
{
    public static IAnalytics Service
    {
        get => Slot.Service;
        set => Slot.Service = value ?? throw new ArgumentNullException(nameof(value));
    }

    public static void LogEvent(string name) => Service.LogEvent(name);

    public static void LogEvent(string name, string parameterName, string parameterValue) =>
        Service.LogEvent(name, parameterName, parameterValue);

    private static AnalyticsSlot Slot => GameEngine.Current.GetService(static _ => new AnalyticsSlot());

    private sealed class AnalyticsSlot
    {
        public IAnalytics Service { get; set; } = new MemoryAnalytics();
    }
}
