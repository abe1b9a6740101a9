using System.Globalization;
using EchoMaze.Engine;

namespace EchoMaze.Game;

/// <summary>
/// The hub's level-up dialog: fills its texts from the level manager and forwards the three purchase
/// buttons to it. A refused purchase shows no message; the redraw simply shows the unchanged values.
/// </summary>
public class LevelUpDialogController : Component
{
    /// <summary>The dialog panel, shown and hidden as a whole.</summary>
    public GameObject? LevelUpDialog;

    public UIText? TitleText;
    public UIText? PointText;
    public UIText? FireButtonText;
    public UIText? HpButtonText;
    public UIText? ReloadButtonText;

    /// <summary>Whether the dialog is shown.</summary>
    public bool IsOpen => LevelUpDialog is { ActiveInHierarchy: true };

    /// <summary>Redraws the texts, then shows the dialog.</summary>
    public void OpenLevelUpMenu()
    {
        UpdateLevelUpMenu();
        LevelUpDialog?.SetActive(true);
    }

    /// <summary>Redraws all five texts from the current values.</summary>
    public void UpdateLevelUpMenu()
    {
        var manager = PlayerLevelManager.Instance;
        if (!Exists(manager))
        {
            EngineLog.LogWarning("LevelUpDialogController: no level manager in this scene; the dialog keeps its texts.");
            return;
        }

        string newLine = Environment.NewLine;
        SetText(TitleText, GameTexts.LevelUpTitle.Text);
        SetText(PointText, PointsLine(manager!.Exp));
        SetText(FireButtonText, GameTexts.FireLevel.Text + newLine + manager.NextFireLevelText + newLine + Cost(manager, LevelType.Fire));
        SetText(HpButtonText, GameTexts.HpLevel.Text + newLine + manager.NextHpLevelText + newLine + Cost(manager, LevelType.Hp));
        SetText(ReloadButtonText, GameTexts.ReloadLevel.Text + newLine + manager.NextReloadLevelText + newLine + Cost(manager, LevelType.Reload));
    }

    /// <summary>Hides the dialog.</summary>
    public void CloseLevelUpMenu() => LevelUpDialog?.SetActive(false);

    public void OnLevelUpFire() => LevelUp(LevelType.Fire);

    public void OnLevelUpHp() => LevelUp(LevelType.Hp);

    public void OnLevelUpReload() => LevelUp(LevelType.Reload);

    private void LevelUp(LevelType type)
    {
        var manager = PlayerLevelManager.Instance;
        if (Exists(manager))
        {
            manager!.TryLevelUp(type);
        }

        UpdateLevelUpMenu();
    }

    /// <summary>The line that shows the unspent points, as the dialog and the hub write it.</summary>
    internal static string PointsLine(int exp) => GameTexts.Points.Format(Digits(exp));

    private static string Cost(PlayerLevelManager manager, LevelType type) => Digits(manager.GetNextLevelExp(type)) + "pt";

    private static string Digits(int value) => value.ToString(CultureInfo.InvariantCulture);

    private static void SetText(UIText? text, string value)
    {
        if (text is not null)
        {
            text.Text = value;
        }
    }
}
