namespace EchoMaze.Game;

/// <summary>Banner sizes; the game uses the standard one.</summary>
public enum AdSize
{
    Banner,
}

/// <summary>Where a banner sits on the screen.</summary>
public enum AdPosition
{
    Bottom,
    Top,
}

/// <summary>What the SDK reports when its initialisation is complete.</summary>
public sealed record AdInitializationStatus(bool Ready);
