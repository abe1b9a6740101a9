using EchoMaze.Engine;

namespace EchoMaze.Game;

/// <summary>The mission dialog shown before the start: the mission, or the retry with companions.</summary>
public class StartDialog : Component
{
    public UIText? MissionMessage;

    protected override void Start()
    {
        string text;
        if (StageController.TryCount != 0)
        {
            int reload = PlayerLevelManager.Instance?.ReloadLevel ?? 0;
            text = GameTexts.CompanionMission.Format(StageController.TryCount, reload);
        }
        else
        {
            text = StageController.IsBossStage ? GameTexts.BossMission.Text : GameTexts.Mission.Text;
        }

        if (MissionMessage is not null)
        {
            MissionMessage.Text = text;
        }
    }
}
