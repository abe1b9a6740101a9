using System.Globalization;
using EchoMaze.Engine;

namespace EchoMaze.Game;

/// <summary>
/// Turns the stored counts of collected elements (flapping, speed, life) into three levels from 1 to 30,
/// each with the elements collected towards its next level. The step from level k to k + 1 costs 3 × k
/// elements, so level 30 takes 1305 in all. A feature that collects elements adds to a total and then
/// calls <see cref="UpdateLevel"/>.
/// </summary>
public class LevelUpManager : Component
{
    private int flappingElementTotalCount;
    private int speedElementTotalCount;
    private int lifeElementTotalCount;
    private int currentLevelFlappingElementCount;
    private int currentLevelSpeedElementCount;
    private int currentLevelLifeElementCount;
    private int speedLevel;
    private int flappingLevel;
    private int lifeLevel;
    private readonly List<int> levelUpElementCountList = [];
    private readonly string speedElementCountKey = "speedElementCountKey";
    private readonly string flappingElementCountKey = "flappingElementCountKey";
    private readonly string lifeElementCountKey = "lifeElementCountKey";

    public int FlappingElementTotalCount { get => flappingElementTotalCount; set => flappingElementTotalCount = value; }

    public int SpeedElementTotalCount { get => speedElementTotalCount; set => speedElementTotalCount = value; }

    public int LifeElementTotalCount { get => lifeElementTotalCount; set => lifeElementTotalCount = value; }

    public int CurrentLevelFlappingElementCount { get => currentLevelFlappingElementCount; set => currentLevelFlappingElementCount = value; }

    public int CurrentLevelSpeedElementCount { get => currentLevelSpeedElementCount; set => currentLevelSpeedElementCount = value; }

    public int CurrentLevelLifeElementCount { get => currentLevelLifeElementCount; set => currentLevelLifeElementCount = value; }

    public int SpeedLevel { get => speedLevel; set => speedLevel = value; }

    public int FlappingLevel { get => flappingLevel; set => flappingLevel = value; }

    public int LifeLevel { get => lifeLevel; set => lifeLevel = value; }

    /// <summary>Elements the next speed step needs; 0 at the top level.</summary>
    public int SpeedLevelUpElementCount => NextStep(speedLevel);

    public int FlappingLevelUpElementCount => NextStep(flappingLevel);

    public int LifeLevelUpElementCount => NextStep(lifeLevel);

    /// <summary>The top level: one more than there are steps.</summary>
    private int MaxLevel => levelUpElementCountList.Count + 1;

    /// <summary>The level in digits below the top, "MAX" from the top on.</summary>
    public string GetLevelString(int level) => level < MaxLevel ? level.ToString(CultureInfo.InvariantCulture) : "MAX";

    /// <summary>Recomputes the levels and the counts towards the next ones from the totals, then stores the totals.</summary>
    public void UpdateLevel()
    {
        currentLevelSpeedElementCount = speedElementTotalCount;
        currentLevelFlappingElementCount = flappingElementTotalCount;
        currentLevelLifeElementCount = lifeElementTotalCount;
        speedLevel = 1;
        flappingLevel = 1;
        lifeLevel = 1;

        // The steps only grow, so a count that falls short of one step falls short of every later one.
        foreach (int step in levelUpElementCountList)
        {
            Climb(ref currentLevelSpeedElementCount, ref speedLevel, step);
            Climb(ref currentLevelFlappingElementCount, ref flappingLevel, step);
            Climb(ref currentLevelLifeElementCount, ref lifeLevel, step);
        }

        Prefs.SetInt(speedElementCountKey, speedElementTotalCount);
        Prefs.SetInt(flappingElementCountKey, flappingElementTotalCount);
        Prefs.SetInt(lifeElementCountKey, lifeElementTotalCount);
    }

    protected override void Awake()
    {
        for (int k = 1; k <= 29; k++)
        {
            levelUpElementCountList.Add(3 * k);
        }

        speedElementTotalCount = Prefs.GetInt(speedElementCountKey);
        flappingElementTotalCount = Prefs.GetInt(flappingElementCountKey);
        lifeElementTotalCount = Prefs.GetInt(lifeElementCountKey);
        currentLevelSpeedElementCount = 0;
        currentLevelFlappingElementCount = 0;
        currentLevelLifeElementCount = 0;
        UpdateLevel();
    }

    private static void Climb(ref int count, ref int level, int step)
    {
        if (count >= step)
        {
            count -= step;
            level++;
        }
    }

    private int NextStep(int level) =>
        level >= 1 && level < MaxLevel ? levelUpElementCountList[level - 1] : 0;
}
