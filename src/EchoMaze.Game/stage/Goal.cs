using EchoMaze.Engine;

namespace EchoMaze.Game;

/// <summary>Marks a scene's goal with the name of the scene that follows it.</summary>
public class Goal : Component
{
    public string NextScene = "";
}
