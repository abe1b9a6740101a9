using System.Globalization;
using EchoMaze.Engine;

namespace EchoMaze.Game;

/// <summary>
/// Experience and the three player levels, their cost tables and the purchase rule. Every value lives in
/// the preferences store and is written the moment it changes, so each scene's own manager reads what an
/// earlier scene's manager stored.
/// </summary>
public class PlayerLevelManager : Component
{
    /// <summary>What the cost query answers when there is no next level; no cost above 99999 can be paid.</summary>
    public const int NO_NEXT_LEVEL_EXP = 100000;

    private readonly string expKey = "exp";
    private int exp;
    private readonly string hpLevelKey = "hp_level";
    private int hpLevel;
    private readonly string fireLevelKey = "fire_level";
    private int fireLevel;
    private readonly string reloadLevelKey = "reload_level";
    private int reloadLevel;

    /// <summary>The hub's handler, set in the hub scene; told about every purchase. Unset elsewhere.</summary>
    public SceneHandler? SceneHandler;

    // Entry L is the price of going from level L − 1 to L; the highest entry is the level's maximum.
    private readonly Dictionary<int, int> fireLevelExpDict =
        CostTable(0, 100, 200, 300, 400, 600, 800, 1000, 1400, 1800, 2400);

    // The HP table repeats the fire table up to level 10 and goes on to 20.
    private readonly Dictionary<int, int> hpLevelExpDict =
        CostTable(0, 100, 200, 300, 400, 600, 800, 1000, 1400, 1800, 2400, 3000, 3600, 4200, 5000, 5800, 6600, 7400, 8400, 9400, 10400);

    private readonly Dictionary<int, int> reloadLevelExpDict =
        CostTable(0, 500, 1000, 2000, 4000, 8000);

    /// <summary>The manager in the static slot; only a manager's own creation step fills it.</summary>
    public static PlayerLevelManager? Instance => Singleton<PlayerLevelManager>.Instance;

    public int Exp
    {
        get => exp;
        set
        {
            exp = value;
            Prefs.SetInt(expKey, value);
        }
    }

    /// <summary>
    /// Adds earned points to <see cref="Exp"/>, held at the largest value the store can keep instead of
    /// wrapping round to a negative balance.
    /// </summary>
    public void AddExp(int points)
    {
        Exp = (int)Math.Clamp((long)exp + points, int.MinValue, int.MaxValue);
    }

    public int HpLevel
    {
        get => hpLevel;
        set
        {
            hpLevel = value;
            Prefs.SetInt(hpLevelKey, value);
        }
    }

    public int FireLevel
    {
        get => fireLevel;
        set
        {
            fireLevel = value;
            Prefs.SetInt(fireLevelKey, value);
        }
    }

    public int ReloadLevel
    {
        get => reloadLevel;
        set
        {
            reloadLevel = value;
            Prefs.SetInt(reloadLevelKey, value);
        }
    }

    public string NextFireLevelText => NextLevelText(fireLevelExpDict, fireLevel);

    public string NextHpLevelText => NextLevelText(hpLevelExpDict, hpLevel);

    public string NextReloadLevelText => NextLevelText(reloadLevelExpDict, reloadLevel);

    /// <summary>The cost of the next level of <paramref name="type"/>, or 100000 when there is none.</summary>
    public int GetNextLevelExp(LevelType type)
    {
        return type switch
        {
            LevelType.Fire => NextCost(fireLevelExpDict, fireLevel),
            LevelType.Hp => NextCost(hpLevelExpDict, hpLevel),
            LevelType.Reload => NextCost(reloadLevelExpDict, reloadLevel),
            _ => NO_NEXT_LEVEL_EXP,
        };
    }

    /// <summary>
    /// Buys one level of <paramref name="type"/> when the experience covers its cost (an equal balance is
    /// enough). The level is stored before the experience, then the hub and analytics are told. Returns
    /// false, with nothing stored, at the maximum or when the points fall short.
    /// </summary>
    public bool TryLevelUp(LevelType type)
    {
        int cost = GetNextLevelExp(type);
        if (cost > NO_NEXT_LEVEL_EXP - 1)
        {
            return false;
        }

        if (exp < cost)
        {
            return false;
        }

        switch (type)
        {
            case LevelType.Fire:
                FireLevel = fireLevel + 1;
                break;
            case LevelType.Hp:
                HpLevel = hpLevel + 1;
                break;
            case LevelType.Reload:
                ReloadLevel = reloadLevel + 1;
                break;
        }

        Exp = exp - cost;
        if (SceneHandler is not null)
        {
            SceneHandler.FinishLevelUpNotification();
        }

        Analytics.LogEvent("level_up", "level_type", "level_" + type);
        return true;
    }

    protected override void Awake()
    {
        // A manager left in the slot by a scene that has been unloaded is gone, so the newcomer takes its
        // place; a live one keeps it.
        Singleton<PlayerLevelManager>.Claim(this);
        LoadSaveData();
    }

    /// <summary>A cost table whose entry for level L is <paramref name="costs"/>[L].</summary>
    private static Dictionary<int, int> CostTable(params int[] costs)
    {
        var table = new Dictionary<int, int>(costs.Length);
        for (int level = 0; level < costs.Length; level++)
        {
            table[level] = costs[level];
        }

        return table;
    }

    private static int NextCost(Dictionary<int, int> table, int level) =>
        table.TryGetValue(level + 1, out int cost) ? cost : NO_NEXT_LEVEL_EXP;

    private static string NextLevelText(Dictionary<int, int> table, int level) =>
        table.ContainsKey(level + 1) ? "Level " + (level + 1).ToString(CultureInfo.InvariantCulture) : "Max";

    private void LoadSaveData()
    {
        exp = Prefs.GetInt(expKey);
        hpLevel = Prefs.GetInt(hpLevelKey);
        fireLevel = Prefs.GetInt(fireLevelKey);
        reloadLevel = Prefs.GetInt(reloadLevelKey);
    }
}
