using EchoMaze.Engine;

namespace EchoMaze.Game;

/// <summary>The dialog shown at a game over, with its reason (Japanese in every language).</summary>
public class GameOverDialog : Component
{
    public UIText? ReasonText;

    private ReasonType reasonTypeValue = ReasonType.HpEmpty;

    public enum ReasonType
    {
        HpEmpty = 0,
        EnemyReachHelpObject = 1,
    }

    public ReasonType ReasonTypeValue
    {
        get => reasonTypeValue;
        set
        {
            reasonTypeValue = value;
            string? text = value switch
            {
                ReasonType.HpEmpty => "HPがなくなりました。",
                ReasonType.EnemyReachHelpObject => "子供が鬼に襲われてしまいました。",
                _ => null,
            };
            if (text is not null && ReasonText is not null)
            {
                ReasonText.Text = text;
            }
        }
    }
}
