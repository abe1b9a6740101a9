/*
 * Checks how PlayerLevelManager prices, buys and stores levels of three types, and which manager
 * holds the shared Instance slot. Where a test starts from saved progress, it seeds the stored
 * integers first and creates the manager afterwards, so the manager begins with those values.
 * Purchases go through TryLevelUp, and the results are read from the manager, from the stored
 * integers and from the recorded events. The cost tables here are typed out as literals and drive
 * the theories through Purchases, while KeyOf and NextText map a type to its stored key and its
 * label. Tests about replaced managers need a Host.Step before the outcome is checked.
 */
using EchoMaze.Engine;

namespace EchoMaze.Game.Tests;

public class PlayerLevelManagerTests : GameTest
{
    /// <summary>
    /// Index i holds the cost of level i + 1, and the length is the top level: 10 for Fire, 20 for
    /// Hp, 5 for Reload. These are literals, not read from the manager, so a changed price in the
    /// game fails the tests until the table here is changed too.
    /// </summary>
    private static readonly int[] FireCosts = [100, 200, 300, 400, 600, 800, 1000, 1400, 1800, 2400];
    private static readonly int[] HpCosts = [100, 200, 300, 400, 600, 800, 1000, 1400, 1800, 2400, 3000, 3600, 4200, 5000, 5800, 6600, 7400, 8400, 9400, 10400];
    private static readonly int[] ReloadCosts = [500, 1000, 2000, 4000, 8000];

    /// <summary>Every purchase of the three tables: type, level bought, its cost.</summary>
    public static TheoryData<LevelType, int, int> Purchases
    {
        // Yields 10 + 20 + 5 = 35 cases. Both theories that use it run once per purchasable level.
        get
        {
            var data = new TheoryData<LevelType, int, int>();
            foreach (var (type, costs) in new[] { (LevelType.Fire, FireCosts), (LevelType.Hp, HpCosts), (LevelType.Reload, ReloadCosts) })
            {
                for (int i = 0; i < costs.Length; i++)
                {
                    // The index is zero-based and levels start at 1: for Fire, i = 4 gives level 5
                    // at a cost of 600.
                    data.Add(type, i + 1, costs[i]);
                }
            }

            return data;
        }
    }

    [Fact]
    public void A_fresh_install_has_nothing_and_the_first_levels_cost_100_100_500()
    {
        var manager = NewManager();

        Assert.Equal((0, 0, 0, 0), (manager.Exp, manager.FireLevel, manager.HpLevel, manager.ReloadLevel));
        Assert.Equal(100, manager.GetNextLevelExp(LevelType.Fire));
        Assert.Equal(100, manager.GetNextLevelExp(LevelType.Hp));
        Assert.Equal(500, manager.GetNextLevelExp(LevelType.Reload));
        // The text names the level that would be bought next, so a player at level 0 reads "Level
        // 1".
        Assert.Equal(["Level 1", "Level 1", "Level 1"], [manager.NextFireLevelText, manager.NextHpLevelText, manager.NextReloadLevelText]);
    }

    [Theory]
    [MemberData(nameof(Purchases))]
    public void An_exact_balance_buys_the_level_and_stores_both_values(LevelType type, int level, int cost)
    {
        // The level before the one bought is stored, so the first row of each type starts at 0.
        Preferences.SetInt(KeyOf(type), level - 1);
        Preferences.SetInt("exp", cost);
        var manager = NewManager();
        Assert.Equal(cost, manager.GetNextLevelExp(type));
        Assert.Equal("Level " + level, NextText(manager, type));

        Assert.True(manager.TryLevelUp(type));

        // Checks both the stored numbers and the manager's own balance, because a purchase has to
        // keep the two in step.
        Assert.Equal(level, Preferences.GetInt(KeyOf(type)));
        Assert.Equal(0, Preferences.GetInt("exp"));
        Assert.Equal(0, manager.Exp);
        // Assert.Single fails on zero or several events and hands back the only one. Its value is
        // built from the enum name, as in "level_Fire", which differs from the stored key
        // "fire_level".
        var sent = Assert.Single(Events.Events);
        Assert.Equal(("level_up", "level_type", "level_" + type), (sent.Name, sent.ParameterName!, sent.ParameterValue!));
    }

    [Theory]
    [MemberData(nameof(Purchases))]
    public void One_point_short_buys_nothing_and_stores_nothing(LevelType type, int level, int cost)
    {
        Preferences.SetInt(KeyOf(type), level - 1);
        Preferences.SetInt("exp", cost - 1);
        var manager = NewManager();
        // A copy of the whole store, taken before the call. Comparing against it catches a changed
        // value as well as a key that was added or removed.
        var before = new Dictionary<string, int>(Preferences.Values);

        Assert.False(manager.TryLevelUp(type));

        Assert.Equal(before, Preferences.Values);
        Assert.Equal(cost - 1, manager.Exp);
        Assert.Empty(Events.Events);
    }

    [Theory]
    [InlineData(LevelType.Fire, 10)]
    [InlineData(LevelType.Hp, 20)]
    [InlineData(LevelType.Reload, 5)]
    public void At_the_maximum_the_text_is_Max_the_cost_100000_and_no_balance_buys(LevelType type, int maximum)
    {
        Preferences.SetInt(KeyOf(type), maximum);
        // Far above the reported cost of 100000, so the refusal below has to come from the maximum
        // level and not from a short balance.
        Preferences.SetInt("exp", 2_000_000);
        var manager = NewManager();
        var before = new Dictionary<string, int>(Preferences.Values);

        Assert.Equal("Max", NextText(manager, type));
        Assert.Equal(100000, manager.GetNextLevelExp(type));
        Assert.False(manager.TryLevelUp(type));
        Assert.Equal(before, Preferences.Values);
        Assert.Empty(Events.Events);
    }

    [Fact]
    public void A_value_that_names_no_type_has_no_next_level()
    {
        Preferences.SetInt("exp", 2_000_000);
        var manager = NewManager();

        // C# lets any integer be cast to an enum, so such a value can reach the manager. It gets
        // the same cost as a type at its maximum, and the purchase is refused although the balance
        // would cover it.
        Assert.Equal(100000, manager.GetNextLevelExp((LevelType)3));
        Assert.False(manager.TryLevelUp((LevelType)3));
        Assert.Equal(2_000_000, Preferences.GetInt("exp"));
    }

    [Fact]
    public void A_rich_player_buys_one_level_per_call()
    {
        // 1000 would pay for the first four Fire levels exactly (100 + 200 + 300 + 400), so a call
        // that kept buying would show up. One call leaves 900, the next leaves 700.
        Preferences.SetInt("exp", 1000);
        var manager = NewManager();

        Assert.True(manager.TryLevelUp(LevelType.Fire));

        Assert.Equal((1, 900), (manager.FireLevel, manager.Exp));
        Assert.True(manager.TryLevelUp(LevelType.Fire));
        Assert.Equal((2, 700), (manager.FireLevel, manager.Exp));
    }

    [Fact]
    public void The_level_is_stored_before_the_experience()
    {
        // Replaces the engine's store for this test and has to be in place before the manager is
        // created, so that the manager's writes reach the recorder.
        var recording = new RecordingPreferences();
        Engine.Prefs = recording;
        recording.SetInt("exp", 600);
        // Drops the seeding write above, so the list holds only what happens from the manager's
        // creation on.
        recording.Writes.Clear();
        var manager = NewManager();

        manager.TryLevelUp(LevelType.Reload);

        // Sequence equality fixes the order too: level first, then 600 - 500 = 100. If the run
        // stops between the two writes, the level is kept and the experience is not lost for
        // nothing.
        Assert.Equal([("reload_level", 1), ("exp", 100)], recording.Writes);
    }

    [Fact]
    public void A_purchase_in_the_hub_finishes_the_notification()
    {
        Preferences.SetInt("FinishTutorialKey", 1);
        Preferences.SetInt("exp", 100);
        var notification = new GameObject("notification");
        var handler = new GameObject("hub").AddComponent<SceneHandler>();
        handler.LevelUpNotification = notification;
        var manager = NewManager();
        // The link to the hub is set by hand here. Through it the purchase writes the finished
        // flag and switches the notification object off.
        manager.SceneHandler = handler;

        Assert.True(manager.TryLevelUp(LevelType.Hp));

        Assert.Equal(1, Preferences.GetInt("FinishLevelUpNotificationKey"));
        Assert.False(notification.ActiveSelf);
    }

    [Fact]
    public void A_purchase_without_a_hub_leaves_the_notification_flag_alone()
    {
        Preferences.SetInt("exp", 100);

        Assert.True(NewManager().TryLevelUp(LevelType.Hp));

        // HasKey is used because GetInt answers 0 for a missing key and could not tell it from a
        // stored 0.
        Assert.False(Preferences.HasKey("FinishLevelUpNotificationKey"));
    }

    [Fact]
    public void Writing_a_value_stores_it_at_once()
    {
        var manager = NewManager();

        // The compound assignment reads the property and then sets it, so the stored 250 is the
        // starting 0 plus 250.
        manager.Exp += 250;
        manager.HpLevel = 4;

        Assert.Equal(250, Preferences.GetInt("exp"));
        Assert.Equal(4, Preferences.GetInt("hp_level"));
    }

    [Fact]
    public void The_first_live_manager_takes_the_slot_and_a_second_destroys_its_own_object()
    {
        Preferences.SetInt("fire_level", 3);
        var first = NewManager();
        var second = NewManager();

        // The extra manager's object is checked only after this step, which gives the destruction
        // time to take effect.
        Host.Step();

        Assert.Same(first, PlayerLevelManager.Instance);
        Assert.True(first.GameObject.IsAlive);
        Assert.False(second.GameObject.IsAlive);
        // Even the manager that lost the slot had read the stored level, and it still answers
        // after its object is gone.
        Assert.Equal(3, second.FireLevel);
    }

    [Fact]
    public void A_destroyed_manager_counts_as_an_empty_slot()
    {
        var first = NewManager();
        // The first manager is destroyed and stepped away before the next one is created;
        // otherwise the next would meet a live holder and give way to it.
        Component.Destroy(first.GameObject);
        Host.Step();

        var next = NewManager();
        Host.Step();

        Assert.Same(next, PlayerLevelManager.Instance);
        Assert.True(next.GameObject.IsAlive);
    }

    [Fact]
    public void After_a_scene_change_the_new_scene_manager_holds_what_the_old_one_stored()
    {
        // Each scene builds its own manager, so nothing but the stored integers can carry progress
        // from one to the other.
        Engine.Scenes.Register("Scenes/Scenario", () => new GameObject("levels").AddComponent<PlayerLevelManager>());
        Engine.Scenes.Register("Scenes/Maze", () => new GameObject("levels").AddComponent<PlayerLevelManager>());
        Engine.Scenes.LoadSceneNow("Scenes/Scenario");
        var hubManager = PlayerLevelManager.Instance!;
        hubManager.Exp = 300;
        Assert.True(hubManager.TryLevelUp(LevelType.Fire));

        // LoadScene is followed by a step before the new manager is looked up, while LoadSceneNow
        // above makes its manager available straight away.
        Engine.Scenes.LoadScene("Scenes/Maze");
        Host.Step();

        var mazeManager = PlayerLevelManager.Instance!;
        Assert.NotSame(hubManager, mazeManager);
        Assert.True(mazeManager.IsAlive);
        // 300 - 100 for the first Fire level leaves 200, at level 1.
        Assert.Equal((200, 1), (mazeManager.Exp, mazeManager.FireLevel));
    }

    /// <summary>
    /// The last arm catches everything but Fire and Hp. A new type needs its own arm here and in
    /// NextText, or it would be tested against the reload key and text.
    /// </summary>
    private static string KeyOf(LevelType type) => type switch
    {
        LevelType.Fire => "fire_level",
        LevelType.Hp => "hp_level",
        _ => "reload_level",
    };

    private static string NextText(PlayerLevelManager manager, LevelType type) => type switch
    {
        LevelType.Fire => manager.NextFireLevelText,
        LevelType.Hp => manager.NextHpLevelText,
        _ => manager.NextReloadLevelText,
    };

    private static PlayerLevelManager NewManager() => new GameObject("levels").AddComponent<PlayerLevelManager>();

    /// <summary>
    /// Passes all calls on to an in-memory store, so the manager works as usual, and logs each
    /// SetInt in call order. Deletions are forwarded but not logged.
    /// </summary>
    private sealed class RecordingPreferences : IPreferences
    {
        private readonly MemoryPreferences inner = new();

        public List<(string Key, int Value)> Writes { get; } = [];

        public int GetInt(string key, int defaultValue = 0) => inner.GetInt(key, defaultValue);

        public void SetInt(string key, int value)
        {
            Writes.Add((key, value));
            inner.SetInt(key, value);
        }

        public bool HasKey(string key) => inner.HasKey(key);

        public void DeleteKey(string key) => inner.DeleteKey(key);
    }
}
