using System.Globalization;
using EchoMaze.Engine;

namespace EchoMaze.Game;

/// <summary>Keeps three small texts showing the flapping, speed and life levels and the elements towards the next ones.</summary>
public class ElementCounterView : Component
{
    public LevelUpManager? LevelUpManager;
    public UIText? FlappingText;
    public UIText? SpeedText;
    public UIText? LifeText;

    /// <summary>The line of one counter: its name, its level and, below the top, the elements towards the next.</summary>
    public static string Line(LevelUpManager manager, LevelUpType type)
    {
        var (name, level, count, next) = type switch
        {
            LevelUpType.Flapping => (GameTexts.ElementFlapping, manager.FlappingLevel, manager.CurrentLevelFlappingElementCount, manager.FlappingLevelUpElementCount),
            LevelUpType.Speed => (GameTexts.ElementSpeed, manager.SpeedLevel, manager.CurrentLevelSpeedElementCount, manager.SpeedLevelUpElementCount),
            _ => (GameTexts.ElementLife, manager.LifeLevel, manager.CurrentLevelLifeElementCount, manager.LifeLevelUpElementCount),
        };
        string levelText = manager.GetLevelString(level);
        return next > 0
            ? string.Format(CultureInfo.InvariantCulture, GameTexts.ElementCounter.Text, name.Text, levelText, count, next)
            : string.Format(CultureInfo.InvariantCulture, GameTexts.ElementCounterTop.Text, name.Text, levelText);
    }

    protected override void Update()
    {
        if (LevelUpManager is null)
        {
            return;
        }

        Show(FlappingText, LevelUpType.Flapping);
        Show(SpeedText, LevelUpType.Speed);
        Show(LifeText, LevelUpType.Life);
    }

    private void Show(UIText? text, LevelUpType type)
    {
        if (text is not null)
        {
            text.Text = Line(LevelUpManager!, type);
        }
    }
}
