namespace EchoMaze.Game;

/// <summary>The three levels a player buys. The names double as text in the purchase's analytics parameter.</summary>
public enum LevelType
{
    Fire = 0,
    Hp = 1,
    Reload = 2,
}
