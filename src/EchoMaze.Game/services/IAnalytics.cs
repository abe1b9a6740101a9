namespace EchoMaze.Game;

/// <summary>Outcome of the analytics dependency check.</summary>
public enum AnalyticsDependencyStatus
{
    Available,
    UnavailableOther,
}

/// <summary>
/// The game's view of an analytics service: events by name, with no parameter or one string parameter.
/// Implementations never throw to the game; a lost event is only worth a log line.
/// </summary>
public interface IAnalytics
{
    /// <summary>Checks that the service can run; <paramref name="completed"/> may be called on another thread.</summary>
    void CheckDependencies(Action<AnalyticsDependencyStatus> completed);

    /// <summary>Starts the service once its dependencies are known to be there (getting its default app).</summary>
    void StartApp()
    {
    }

    void LogEvent(string name);

    void LogEvent(string name, string parameterName, string parameterValue);
}
