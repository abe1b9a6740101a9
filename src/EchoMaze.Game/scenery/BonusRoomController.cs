using EchoMaze.Engine;

namespace EchoMaze.Game;

/// <summary>
/// The stage controller of the bonus room: the room has no maze to build and no attempt to record, and
/// it starts at once, so its side-view enemies (which move only while the stage has started) come to
/// life on the first frame. Leaving goes back to the hub; the stage state of the maze is left untouched.
/// </summary>
public class BonusRoomController : StageController
{
    /// <summary>Back to the hub, bound to the room's exit control and its door.</summary>
    public void Leave() => Scenes.LoadScene(GameScenes.Scenario);

    protected override void Start()
    {
        Time.TimeScale = 1;
        IsGameStart = true;
    }
}
