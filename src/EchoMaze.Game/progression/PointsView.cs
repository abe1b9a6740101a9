using EchoMaze.Engine;

namespace EchoMaze.Game;

/// <summary>Keeps a text showing the player's unspent points, however they change.</summary>
public class PointsView : Component
{
    public UIText? PointText;

    private int? shown;

    protected override void Update()
    {
        var manager = PlayerLevelManager.Instance;
        if (PointText is null || !Exists(manager) || manager!.Exp == shown)
        {
            return;
        }

        shown = manager.Exp;
        PointText.Text = LevelUpDialogController.PointsLine(manager.Exp);
    }
}
