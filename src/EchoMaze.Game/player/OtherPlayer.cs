namespace EchoMaze.Game;

/// <summary>
/// A companion: an earlier attempt that walks its recorded path beside the player. It is a real body —
/// opponents chase it, breath shots hit it, it attacks and fires by the body's own rules — and only its
/// steering comes from the log, from the start signal on, counted in its own running frames.
/// </summary>
public class OtherPlayer : PlayerBase
{
    protected override void Update()
    {
        if (!StageController.Instance.IsGameStart)
        {
            return;
        }

        base.Update();
        ReadLog();
    }
}
