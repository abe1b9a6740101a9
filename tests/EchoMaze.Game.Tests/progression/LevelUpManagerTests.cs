/*
 * Checks how LevelUpManager turns stored element totals into levels for speed, flapping and life.
 * Going from level n to n + 1 takes 3n elements, so level L starts at 3 * L * (L - 1) / 2, and
 * level 30 is the last. Tests write the totals to the preferences first and then create a manager,
 * which reads them as it starts.
 */
using EchoMaze.Engine;

namespace EchoMaze.Game.Tests;

public class LevelUpManagerTests : GameTest
{
    /// <summary>
    /// These have to equal the keys the manager uses; with another key a stored total would not be
    /// found and the level would read 1.
    /// </summary>
    private const string SpeedKey = "speedElementCountKey";
    private const string FlappingKey = "flappingElementCountKey";
    private const string LifeKey = "lifeElementCountKey";

    /// <summary>
    /// A total of 10 is past the 3 + 6 = 9 that level 3 needs, leaving 1 of the next 9. Level 29
    /// starts at 1218, so 1304 leaves 86 of 87, and one more element reaches level 30. From there
    /// the next step is 0, while the rest keeps growing: 2000 - 1305 = 695.
    /// </summary>
    [Theory]
    // total, level, count towards the next level, elements the next step needs, level text
    [InlineData(0, 1, 0, 3, "1")]
    [InlineData(2, 1, 2, 3, "1")]
    [InlineData(3, 2, 0, 6, "2")]
    [InlineData(10, 3, 1, 9, "3")]
    [InlineData(1304, 29, 86, 87, "29")]
    [InlineData(1305, 30, 0, 0, "MAX")]
    [InlineData(2000, 30, 695, 0, "MAX")]
    public void A_stored_total_gives_its_level_the_rest_towards_the_next_and_the_next_step(int total, int level, int rest, int next, string text)
    {
        Preferences.SetInt(SpeedKey, total);
        Preferences.SetInt(FlappingKey, total);
        Preferences.SetInt(LifeKey, total);

        var manager = NewManager();

        Assert.Equal((level, level, level), (manager.SpeedLevel, manager.FlappingLevel, manager.LifeLevel));
        Assert.Equal((rest, rest, rest), (manager.CurrentLevelSpeedElementCount, manager.CurrentLevelFlappingElementCount, manager.CurrentLevelLifeElementCount));
        Assert.Equal((next, next, next), (manager.SpeedLevelUpElementCount, manager.FlappingLevelUpElementCount, manager.LifeLevelUpElementCount));
        Assert.Equal(text, manager.GetLevelString(manager.SpeedLevel));
    }

    /// <summary>
    /// Each kind gets a different total, with life left unstored, so that a mix-up between keys
    /// would show.
    /// </summary>
    [Fact]
    public void The_three_kinds_are_counted_apart()
    {
        Preferences.SetInt(SpeedKey, 10);
        Preferences.SetInt(FlappingKey, 1305);

        var manager = NewManager();

        Assert.Equal((3, 30, 1), (manager.SpeedLevel, manager.FlappingLevel, manager.LifeLevel));
        Assert.Equal((10, 1305, 0), (manager.SpeedElementTotalCount, manager.FlappingElementTotalCount, manager.LifeElementTotalCount));
    }

    [Fact]
    public void Creation_without_stored_counts_writes_all_three_keys_as_0()
    {
        NewManager();

        Assert.Equal(
            new Dictionary<string, int> { [SpeedKey] = 0, [FlappingKey] = 0, [LifeKey] = 0 },
            Preferences.Values.ToDictionary());
    }

    /// <summary>
    /// The 9 elements are 3 for level 2 and 6 for level 3, with nothing left over. The second
    /// manager proves that the total was stored and not only held in memory.
    /// </summary>
    [Fact]
    public void Collected_elements_added_to_a_total_raise_the_level_and_are_stored_by_the_update()
    {
        var manager = NewManager();

        manager.LifeElementTotalCount += 9;
        manager.UpdateLevel();

        Assert.Equal((3, 0), (manager.LifeLevel, manager.CurrentLevelLifeElementCount));
        Assert.Equal(9, Preferences.GetInt(LifeKey));
        Assert.Equal(9, NewManager().LifeElementTotalCount);
    }

    /// <summary>
    /// The text depends on the argument alone: the manager asked here is itself at level 1.
    /// </summary>
    [Theory]
    [InlineData(1, "1")]
    [InlineData(29, "29")]
    [InlineData(30, "MAX")]
    [InlineData(31, "MAX")]
    public void The_level_text_is_digits_below_30_and_MAX_from_30_on(int level, string text) =>
        Assert.Equal(text, NewManager().GetLevelString(level));

    /// <summary>
    /// Stored counts must be set before this call. The step gives the new component a frame to
    /// start up before it is read.
    /// </summary>
    private LevelUpManager NewManager()
    {
        var manager = new GameObject("LevelUpManager").AddComponent<LevelUpManager>();
        Host.Step();
        return manager;
    }
}
