namespace EchoMaze.Game;

/// <summary>
/// Keeps the latest events in memory: the default service of a fresh engine (so headless runs and tests
/// can see what was sent) and a building block of the desktop service.
/// </summary>
public sealed class MemoryAnalytics : IAnalytics, IHeadlessStandIn
{
    private readonly Queue<AnalyticsEvent> events = new();
    private readonly Lock gate = new();

    /// <summary>Oldest events are dropped beyond this many, so a long run does not grow without bound.</summary>
    public int Capacity { get; init; } = 1024;

    /// <summary>A copy of the kept events, oldest first.</summary>
    public IReadOnlyList<AnalyticsEvent> Events
    {
        get
        {
            lock (gate)
            {
                return [.. events];
            }
        }
    }

    /// <summary>What the dependency check reports; tests set it to see a failed check.</summary>
    public AnalyticsDependencyStatus DependencyStatus { get; set; } = AnalyticsDependencyStatus.Available;

    /// <summary>True once <see cref="StartApp"/> has been called.</summary>
    public bool IsStarted { get; private set; }

    public void CheckDependencies(Action<AnalyticsDependencyStatus> completed) => completed(DependencyStatus);

    public void StartApp() => IsStarted = true;

    public void LogEvent(string name) => Add(new AnalyticsEvent(DateTimeOffset.UtcNow, name));

    public void LogEvent(string name, string parameterName, string parameterValue) =>
        Add(new AnalyticsEvent(DateTimeOffset.UtcNow, name, parameterName, parameterValue));

    public void Clear()
    {
        lock (gate)
        {
            events.Clear();
        }
    }

    private void Add(AnalyticsEvent e)
    {
        lock (gate)
        {
            events.Enqueue(e);
            while (events.Count > Capacity)
            {
                events.Dequeue();
            }
        }
    }
}
