using EchoMaze.Engine;

namespace EchoMaze.Game;

/// <summary>
/// The dialog shown at a game over, with its reason. The reason text is Japanese in every language; for a
/// player who does not read Japanese a second line beneath it says the same in English.
/// </summary>
public class GameOverDialog : Component
{
    public UIText? ReasonText;

    /// <summary>The reason in English under the Japanese one; empty when the game speaks Japanese.</summary>
    public UIText? ReasonTranslationText;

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
                ReasonType.HpEmpty => GameTexts.HpEmptyReason.Text,
                ReasonType.EnemyReachHelpObject => GameTexts.EnemyReachedChildReason.Text,
                _ => null,
            };
            if (text is not null && ReasonText is not null)
            {
                ReasonText.Text = text;
            }

            string? english = value switch
            {
                ReasonType.HpEmpty => GameTexts.HpEmptyReasonInEnglish.English,
                ReasonType.EnemyReachHelpObject => GameTexts.EnemyReachedChildReasonInEnglish.English,
                _ => null,
            };
            if (english is not null && ReasonTranslationText is not null)
            {
                ReasonTranslationText.Text = LocalizeText.IsJapanese() ? "" : english;
            }
        }
    }
}
