using System.Globalization;
using EchoMaze.Engine;

namespace EchoMaze.Game;

/// <summary>The mission dialog shown before the start: the mission, or the retry with companions.</summary>
public class StartDialog : Component
{
    public UIText? MissionMessage;

    protected override void Start()
    {
        string jp, en;
        if (StageController.TryCount != 0)
        {
            int reload = PlayerLevelManager.Instance?.ReloadLevel ?? 0;
            string count = "（" + StageController.TryCount.ToString(CultureInfo.InvariantCulture) + " / " + reload.ToString(CultureInfo.InvariantCulture) + "）";
            jp = "仲間がきました！" + Environment.NewLine + "協力してもう一度挑戦！" + Environment.NewLine + count;
            en = "Your companion has arrived！" + Environment.NewLine + "Cooperate and play again！" + Environment.NewLine + count;
        }
        else if (StageController.IsBossStage)
        {
            jp = "強敵を倒してください！";
            en = "Defeat STRONG enemies!";
        }
        else
        {
            jp = "ミッション" + Environment.NewLine + "子供を救ってください";
            en = "Mission" + Environment.NewLine + "Save children";
        }

        if (MissionMessage is not null)
        {
            MissionMessage.Text = LocalizeText.Get(jp, en);
        }
    }
}
