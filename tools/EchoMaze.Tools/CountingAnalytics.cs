using EchoMaze.Game;

namespace EchoMaze.Tools;

/// <summary>Passes events on to the game's real analytics and counts the attempts' starts and losses on the way.</summary>
internal sealed class CountingAnalytics(IAnalytics inner) : IAnalytics
{
    public int GameStarts { get; private set; }

    public int GameOvers { get; private set; }

    public void CheckDependencies(Action<AnalyticsDependencyStatus> completed) => inner.CheckDependencies(completed);

    public void StartApp() => inner.StartApp();

    public void LogEvent(string name) => inner.LogEvent(name);

    public void LogEvent(string name, string parameterName, string parameterValue)
    {
        if (name == "game_start")
        {
            GameStarts++;
        }
        else if (name == "game_over")
        {
            GameOvers++;
        }

        inner.LogEvent(name, parameterName, parameterValue);
    }
}
