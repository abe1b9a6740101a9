/*
 * Pins the random generator at three levels: raw 32-bit outputs for given seeds, the values and
 * ranges drawn from those outputs, and the static mappings, which take a raw number directly. The
 * seeded tests fix which draw yields which result, while the static ones feed 0 and uint.MaxValue
 * to reach ends that a seeded run would hardly hit. GameRandom works on the generator of the
 * current engine, so its test creates a GameEngine first. Draw order matters throughout, since a
 * draw moves the generator on.
 */
namespace EchoMaze.Engine.Tests;

/// <summary>
/// Mazes are generated from the stage number through this generator, so its outputs are pinned as
/// literals: any change to the algorithm or its seeding changes every maze and must fail here.
/// </summary>
public sealed class RandomGeneratorTests
{
    [Theory]
    [InlineData(0, new uint[] { 3737715805, 2584255861, 2876756834, 3286328325 })]
    [InlineData(1, new uint[] { 1695105466, 1423115009, 634581793, 1068227753 })]
    [InlineData(24, new uint[] { 2766143866, 1248690974, 3596824978, 3027085345 })]
    [InlineData(-1, new uint[] { 331202089, 2303545133, 2732085799, 1755962312 })]
    public void Seed_gives_fixed_raw_outputs(int seed, uint[] expected)
    {
        var random = new RandomGenerator(seed);

        Assert.Equal(expected, Enumerable.Range(0, expected.Length).Select(_ => random.NextUInt()));
    }

    [Fact]
    public void Seed_0_gives_fixed_values()
    {
        var random = new RandomGenerator(0);

        // Each Value takes one raw output, drops its low 8 bits and divides by 16777215: the first
        // output for seed 0, 3737715805, gives 14600452 / 16777215 ≈ 0.8702548.
        Assert.Equal([0.8702548f, 0.601694f, 0.66979718f], [random.Value, random.Value, random.Value]);
    }

    [Fact]
    public void Seed_1_gives_fixed_float_ranges()
    {
        var random = new RandomGenerator(1);

        Assert.Equal([2.4866812f, 2.328362f, 1.8693752f], [random.Range(1.5f, 4f), random.Range(1.5f, 4f), random.Range(1.5f, 4f)]);
    }

    [Theory]
    [InlineData(0, 10, new[] { 6, 2, 8, 7, 6, 3, 6, 4 })]
    [InlineData(-3, 4, new[] { 1, -1, 2, 1, 1, -1, 1, -1 })]
    public void Seed_24_gives_fixed_integer_ranges(int min, int max, int[] expected)
    {
        var random = new RandomGenerator(24);

        // The raw output is scaled by the width, not reduced by a remainder: the first output for
        // seed 24, 2766143866, is about 0.644 of 2^32, so 0 to 10 gives 6 and -3 to 4 gives -3 + 4
        // = 1.
        Assert.Equal(expected, expected.Select(_ => random.Range(min, max)));
    }

    [Fact]
    public void InitState_again_restarts_the_same_sequence()
    {
        var engine = new GameEngine();
        GameRandom.InitState(24);
        var first = Enumerable.Range(0, 50).Select(_ => GameRandom.Range(0, 1000)).ToArray();
        GameRandom.Range(0f, 1f);

        GameRandom.InitState(24);

        // The query is lazy, so these 50 draws happen during the comparison, after the reseeding.
        Assert.Equal(first, Enumerable.Range(0, 50).Select(_ => GameRandom.Range(0, 1000)));
        Assert.Same(engine.Random, GameEngine.Current.Random);
    }

    [Theory]
    [InlineData(0u, 0f)]
    [InlineData(255u, 0f)] // the low bits do not take part
    [InlineData(uint.MaxValue, 1f)]
    [InlineData(0x80000000u, 8388608f / 16777215f)]
    public void Unit_mapping_reaches_both_ends(uint raw, float expected)
    {
        Assert.Equal(expected, RandomGenerator.ToUnit(raw));
    }

    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(-0.7f, 0.2f)] // min + (max − min) × 1 rounds below 0.2 here
    [InlineData(1.1f, 7.3f)]
    [InlineData(-5f, 5f)]
    [InlineData(4f, 1.5f)]
    public void Float_range_reaches_both_ends_and_stays_inside(float min, float max)
    {
        Assert.Equal(min, RandomGenerator.FloatInRange(min, max, 0));
        Assert.Equal(max, RandomGenerator.FloatInRange(min, max, uint.MaxValue));
        foreach (uint raw in new uint[] { 1u << 8, 0x7FFFFFFFu, 0xFFFFFE00u, 0xFFFFFF00u - 256 })
        {
            // The bounds are sorted because the pair 4 and 1.5 runs downwards.
            Assert.InRange(RandomGenerator.FloatInRange(min, max, raw), Math.Min(min, max), Math.Max(min, max));
        }
    }

    [Theory]
    [InlineData(0, 10)]
    [InlineData(-3, 4)]
    [InlineData(int.MinValue, int.MaxValue)]
    [InlineData(7, 8)]
    public void Integer_range_excludes_its_upper_end(int min, int max)
    {
        Assert.Equal(min, RandomGenerator.IntInRange(min, max, 0));
        // From int.MinValue to int.MaxValue the width is 2^32 - 1, more than an int holds, so the
        // mapping must not compute it as one.
        Assert.Equal(max - 1, RandomGenerator.IntInRange(min, max, uint.MaxValue));
    }

    [Fact]
    public void Integer_range_over_many_draws_hits_every_value_and_never_the_upper_end()
    {
        var random = new RandomGenerator(1);

        var seen = Enumerable.Range(0, 2000).Select(_ => random.Range(-2, 3)).ToHashSet();

        Assert.Equal([-2, -1, 0, 1, 2], seen.Order());
    }

    [Fact]
    public void Empty_integer_range_gives_its_lower_end_without_a_draw()
    {
        var random = new RandomGenerator(5);
        var reference = new RandomGenerator(5);

        Assert.Equal(3, random.Range(3, 3));
        // Had the empty range used up a draw, random would be one output ahead of its twin here.
        Assert.Equal(reference.NextUInt(), random.NextUInt());
    }

    [Fact]
    public void Value_stays_in_zero_to_one()
    {
        var random = new RandomGenerator(24);

        Assert.All(Enumerable.Range(0, 5000).Select(_ => random.Value), v => Assert.InRange(v, 0f, 1f));
    }
}
