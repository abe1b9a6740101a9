namespace EchoMaze.Game;

/// <summary>What a stage symbol of the carousel shows.</summary>
public enum StageSimbolState
{
    /// <summary>The selected symbol.</summary>
    Active = 0,

    /// <summary>An unlocked stage that is not selected.</summary>
    Waiting = 1,

    /// <summary>A locked stage.</summary>
    Deactivate = 2,
}
