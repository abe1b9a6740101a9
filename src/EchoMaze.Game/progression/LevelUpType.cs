namespace EchoMaze.Game;

/// <summary>The three element levels; <see cref="LevelUpTypeEnd"/> is their count.</summary>
public enum LevelUpType
{
    Flapping = 0,
    Speed = 1,
    Life = 2,
    LevelUpTypeEnd = 3,
}
