using System.Numerics;
using EchoMaze.Benchmarks;

namespace EchoMaze.Game.Tests;

/// <summary>
/// Steady play must not feed the garbage collector: a collection in the middle of a fight is a dropped
/// picture. Allocation is deterministic, so the bytes a few hundred frames allocate on this thread are a
/// figure a test can hold, unlike their time.
/// </summary>
public sealed class SteadyPlayAllocationTests : MazeSceneTest
{
    /// <summary>
    /// Far below the kilobyte a frame that the whole process (drawing included) may allocate. What steady play
    /// still allocates is mostly the attempt's record (24 bytes a frame), the on-screen log's text once a
    /// second and the boss bar's text when a boss is hit.
    /// </summary>
    private const double MaxBytesPerFrame = 128;

    private const int Stage = 24;

    [Fact]
    public void A_boss_fight_with_full_pools_while_the_player_walks_and_taps_allocates_next_to_nothing()
    {
        Load(Stage);
        StartAttempt();
        var load = new ProjectileLoad(Stage);
        var fans = new int[2];
        var spiders = Engine.FindAll<Spider>().ToList();
        Assert.Equal(2, spiders.Count);
        for (int i = 0; i < spiders.Count; i++)
        {
            int k = i;
            spiders[i].GetComponentInChildren<SpiderAttack>()!.Fired += _ => fans[k]++;
        }

        // Long enough for every pool, list and cache to reach the size steady play needs.
        for (int frame = 0; frame < 600; frame++)
        {
            PlayFrame(load, frame);
        }

        Array.Clear(fans);
        int liveMin = int.MaxValue;
        long before = GC.GetAllocatedBytesForCurrentThread();
        const int frames = 300;
        for (int frame = 600; frame < 600 + frames; frame++)
        {
            liveMin = Math.Min(liveMin, PlayFrame(load, frame));
        }

        double perFrame = (GC.GetAllocatedBytesForCurrentThread() - before) / (double)frames;

        Assert.Equal(load.Capacity, liveMin);
        Assert.All(fans, f => Assert.True(f > 0, "both spiders breathe fans while measured"));
        Assert.True(Player.GameObject.ActiveInHierarchy && Controller.IsGameStart, "the attempt is still running");
        Assert.True(perFrame <= MaxBytesPerFrame, $"steady play allocated {perFrame:F0} bytes a frame");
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
