using System.Numerics;
using EchoMaze.Benchmarks;

namespace EchoMaze.Game.Tests;

/// <summary>
/// Steady play must not feed the garbage collector: a collection in the middle of a fight is a dropped
/// picture. Allocation is deterministic, so the bytes a few hundred frames allocate on this thread are a
/// figure a test can hold, unlike their time.
/// </summary>
public sealed class SteadyPlayAllocationTests : CompanionTest
{
    /// <summary>
    /// A quarter of the kilobyte a frame that the whole process (drawing included) may allocate. What the
    /// fight still allocates is the attempt's record (24 bytes a frame), the on-screen log's text once a
    /// second, the boss bar's text when a boss is hit, and the spiders' broken legs: the load heals them, so
    /// legs keep breaking off (a log line and falling debris each) until none is left. About 130 bytes a
    /// frame in a Debug build, less optimised.
    /// </summary>
    private const double MaxBytesPerFrame = 256;

    private const int Stage = 24;

    [Theory]
    [InlineData(0)]
    [InlineData(3)]
    public void A_boss_fight_with_full_pools_while_the_player_walks_and_taps_allocates_next_to_nothing(int companions)
    {
        if (companions > 0)
        {
            LayAttempts(companions);
        }

        LoadWithCompanions(Stage, companions);
        Assert.Equal(companions, Companions.Count);
        var fans = new int[2];
        int legsBroken = 0;
        var spiders = Engine.FindAll<Spider>().ToList();
        Assert.Equal(2, spiders.Count);
        for (int i = 0; i < spiders.Count; i++)
        {
            int k = i;
            var attack = spiders[i].GetComponentInChildren<SpiderAttack>()!;
            attack.Fired += _ => fans[k]++;
            attack.LegBroken += _ => legsBroken++;
        }

        StartAttempt();
        // The load seeds the spiders' wander: the same fight in every run, so their legs break at the same moments.
        var load = new ProjectileLoad(Stage);

        // Long enough for every pool, list and cache to reach the size steady play needs, and on until a
        // leg has broken off: the first break in a process loads types and compiles code, which allocates
        // on this thread too, and how much depends on how far the runtime's background compiler has got.
        // On a loaded machine that once came to 60 KB, a fifth of the bound over the measured frames.
        int warmUp = 0;
        for (; warmUp < 600 || (legsBroken == 0 && warmUp < 1500); warmUp++)
        {
            PlayFrame(load, warmUp);
        }

        Assert.True(legsBroken > 0, "a leg breaks off while warming up");
        Array.Clear(fans);
        legsBroken = 0;
        int liveMin = int.MaxValue;
        long before = GC.GetAllocatedBytesForCurrentThread();
        const int frames = 300;
        for (int frame = warmUp; frame < warmUp + frames; frame++)
        {
            liveMin = Math.Min(liveMin, PlayFrame(load, frame));
        }

        double perFrame = (GC.GetAllocatedBytesForCurrentThread() - before) / (double)frames;

        Assert.Equal(load.Capacity, liveMin);
        Assert.All(fans, f => Assert.True(f > 0, "both spiders breathe fans while measured"));
        Assert.True(legsBroken > 0, "legs still break off while measured");
        Assert.True(Player.GameObject.ActiveInHierarchy && Controller.IsGameStart, "the attempt is still running");
        Assert.All(Companions, c => Assert.True(c.PendingLogLines > 1, "every companion is still replaying"));
        Assert.True(perFrame <= MaxBytesPerFrame, $"steady play allocated {perFrame:F0} bytes a frame");
    }

    /// <summary>
    /// Attempts that walked circles of different sizes around the player's start, steering along them, as
    /// long as the measured frames last, so the companions walk, probe the ground and fight all through.
    /// </summary>
    private void LayAttempts(int count)
    {
        Load(Stage);
        var start = Player.Transform.Position;
        for (int attempt = 0; attempt < count; attempt++)
        {
            float radius = 1.5f + attempt;
            var lines = new List<string>();
            for (int frame = 1; frame <= 1200; frame++)
            {
                float angle = frame * 0.01f;
                var along = new Vector2(MathF.Cos(angle), MathF.Sin(angle));
                lines.Add(Line(frame, start + (new Vector3(along.X, 0, along.Y) * radius), new Vector2(-along.Y, along.X)));
            }

            SaveAttempt(Stage, attempt, AttemptLog.JoinText(lines));
        }
    }

    /// <summary>
    /// One frame of play: the pools topped up, a finger steering in a slow circle (the body walks and probes
    /// the ground in every step) and lifted and put down again every second (a new touch casts a ray).
    /// Returns how many projectiles were in the air as the frame stepped.
    /// </summary>
    private int PlayFrame(ProjectileLoad load, int frame)
    {
        var centre = new Vector2(640, 300);
        float angle = frame * 0.02f;
        var at = centre + (new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * 120);
        switch (frame % 60)
        {
            case 0:
                Touches.PointerDown(1, centre);
                break;
            case 59:
                Touches.PointerUp(1, at);
                break;
            default:
                Touches.PointerMove(1, at);
                break;
        }

        load.TopUp();
        int live = load.Live;
        Host.Step();
        return live;
    }
}
