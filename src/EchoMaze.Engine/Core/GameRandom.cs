namespace EchoMaze.Engine;

/// <summary>
/// The engine's seedable random generator: xoshiro128** 1.0 (Blackman and Vigna), its state filled from
/// the 32-bit seed by SplitMix64. Both are published, integer-only algorithms, so a seed gives the same
/// sequence on every machine and every runtime; mazes are generated from it and must never change.
/// </summary>
public sealed class RandomGenerator
{
    private RandomState state;

    public RandomGenerator(int seed = 0) => state = new RandomState(seed);

    /// <summary>Restarts the sequence that belongs to <paramref name="seed"/>.</summary>
    public void InitState(int seed) => state = new RandomState(seed);

    /// <summary>The next raw 32-bit output.</summary>
    public uint NextUInt() => state.NextUInt();

    /// <summary>A float in [0, 1]: both 0 and 1 can come out (24 bits over 2^24 − 1 steps).</summary>
    public float Value => ToUnit(NextUInt());

    /// <summary>An integer in [min, max): the upper end is excluded; max ≤ min gives min.</summary>
    public int Range(int min, int max) => max <= min ? min : IntInRange(min, max, NextUInt());

    /// <summary>A float in [min, max]: both ends included.</summary>
    public float Range(float min, float max) => FloatInRange(min, max, NextUInt());

    /// <summary>Maps a raw output to [0, 1]: raw 0 gives 0 and the largest raw value gives exactly 1.</summary>
    internal static float ToUnit(uint raw) => (raw >> 8) / 16777215f;

    /// <summary>Maps a raw output to [min, max) by its share of 2^32, so every value is as likely.</summary>
    internal static int IntInRange(int min, int max, uint raw)
    {
        ulong span = (ulong)((long)max - min);
        return (int)(min + (long)((raw * span) >> 32));
    }

    /// <summary>
    /// Maps a raw output to [min, max]. The weighted form gives both ends exactly: min + (max − min) × 1
    /// can round below max (−0.7 to 0.2 does), which would make the upper end unreachable.
    /// </summary>
    internal static float FloatInRange(float min, float max, uint raw)
    {
        float u = ToUnit(raw);
        float value = (min * (1f - u)) + (max * u);
        return min <= max ? Math.Clamp(value, min, max) : Math.Clamp(value, max, min);
    }

}

/// <summary>
/// The state of a <see cref="RandomGenerator"/> as a value, for an owner that draws often and wants it among
/// its own fields (a thousand particle trails would otherwise each read one more object a frame).
/// </summary>
internal struct RandomState
{
    private uint s0, s1, s2, s3;

    /// <summary>The start of the sequence that belongs to <paramref name="seed"/>.</summary>
    public RandomState(int seed)
    {
        ulong x = unchecked((ulong)(uint)seed);
        ulong a = SplitMix64(ref x);
        ulong b = SplitMix64(ref x);
        s0 = (uint)a;
        s1 = (uint)(a >> 32);
        s2 = (uint)b;
        s3 = (uint)(b >> 32);
        if ((s0 | s1 | s2 | s3) == 0)
        {
            s0 = 1; // the all-zero state is the one state xoshiro cannot leave
        }
    }

    /// <summary>The next raw 32-bit output.</summary>
    public uint NextUInt()
    {
        uint result = RotateLeft(s1 * 5, 7) * 9;
        uint t = s1 << 9;
        s2 ^= s0;
        s3 ^= s1;
        s1 ^= s2;
        s0 ^= s3;
        s2 ^= t;
        s3 = RotateLeft(s3, 11);
        return result;
    }

    /// <summary>A float in [0, 1], as <see cref="RandomGenerator.Value"/>.</summary>
    public float NextValue() => RandomGenerator.ToUnit(NextUInt());

    private static ulong SplitMix64(ref ulong x)
    {
        ulong z = x += 0x9E3779B97F4A7C15UL;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return z ^ (z >> 31);
    }

    private static uint RotateLeft(uint v, int k) => (v << k) | (v >> (32 - k));
}

/// <summary>Static access to the current engine's random generator.</summary>
public static class GameRandom
{
    public static void InitState(int seed) => GameEngine.Current.Random.InitState(seed);

    /// <summary>A float in [0, 1], both ends possible.</summary>
    public static float Value => GameEngine.Current.Random.Value;

    /// <summary>An integer in [min, max).</summary>
    public static int Range(int min, int max) => GameEngine.Current.Random.Range(min, max);

    /// <summary>A float in [min, max].</summary>
    public static float Range(float min, float max) => GameEngine.Current.Random.Range(min, max);
}
