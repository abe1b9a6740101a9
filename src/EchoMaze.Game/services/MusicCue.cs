using EchoMaze.Engine;

namespace EchoMaze.Game;

/// <summary>Starts the scene's music loop when the scene starts (the same loop carries on across a reload).</summary>
public class MusicCue : Component
{
    public string Loop = "";

    protected override void Start() => Sound.PlayMusic(Loop.Length > 0 ? Loop : null);
}
