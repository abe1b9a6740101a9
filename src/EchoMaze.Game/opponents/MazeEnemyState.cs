namespace EchoMaze.Game;

/// <summary>What a maze enemy is doing.</summary>
public enum MazeEnemyState
{
    Waiting = 0,
    LeftMoving = 1,
    RightMoving = 2,
    Blessing = 3,
}
