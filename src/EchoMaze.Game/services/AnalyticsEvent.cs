namespace EchoMaze.Game;

/// <summary>One analytics event as sent: its time, name and optional single string parameter.</summary>
public sealed record AnalyticsEvent(DateTimeOffset Time, string Name, string? ParameterName = null, string? ParameterValue = null);
