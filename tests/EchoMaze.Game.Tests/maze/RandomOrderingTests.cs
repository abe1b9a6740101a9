/*
 * Checks that RandomOrdering.Order sorts items by one random draw each, by replaying a seed: the
 * test computes the expected order from its own draws, then reseeds and calls Order.
 */
using EchoMaze.Engine;

namespace EchoMaze.Game.Tests;

public class RandomOrderingTests
{
    public RandomOrderingTests() => _ = new GameEngine();

    [Theory]
    [InlineData(0, 0)]
    [InlineData(1, 3)]
    [InlineData(2, 24)]
    [InlineData(7, 5)]
    [InlineData(40, 11)]
    [InlineData(300, 18)]
    public void Each_item_gets_one_draw_in_list_order_and_the_list_goes_ascending_by_draw(int count, int seed)
    {
        var items = Enumerable.Range(100, count).ToList();
        GameRandom.InitState(seed);
        // ToList makes the draws now; a lazy query would take them after the one below, which
        // shows that Order draws exactly count times.
        var keys = items.Select(_ => GameRandom.Value).ToList();
        float after = GameRandom.Value;
        var expected = items.Select((item, i) => (item, key: keys[i], i)).OrderBy(e => e.key).ThenBy(e => e.i).Select(e => e.item);

        GameRandom.InitState(seed);
        var ordered = RandomOrdering.Order(items);

        Assert.Equal(expected, ordered);
        Assert.Equal(after, GameRandom.Value);
    }
}
