namespace EchoMaze.Game;

/// <summary>
/// Marks a service that only stands in for the real one (it keeps events in memory or only logs), for
/// headless runs and tests. A real host replaces every such service.
/// </summary>
public interface IHeadlessStandIn
{
}
