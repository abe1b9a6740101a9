/*
 * Drives one oni through its route and its chase, with 0.02 seconds per frame. A test first calls
 * RunningStage, then Oni, which places the oni on its first route point and runs one frame. Route
 * choices depend on the game's random generator, so tests seed it just before the frame that
 * chooses, using SeedWhoseFirstDraw to force the direction. Chase tests move Walker bodies in and
 * out of sight and read which one the oni holds as its target.
 */
using System.Numerics;
using EchoMaze.Engine;

namespace EchoMaze.Game.Tests;

/// <summary>An oni in an empty world with a running stage: its route choices, its chase and its looks.</summary>
public class MazeEnemyTests : CombatTest
{
    private StageController stage = null!;

    /// <summary>
    /// Call this before Oni, whose first frame already runs against the stage. With started false
    /// the oni holds at index 0 until the test sets IsGameStart, which leaves room to seed the
    /// generator before the first choice.
    /// </summary>
    private void RunningStage(bool started = true)
    {
        var holder = new GameObject("Stage");
        // Switched off before the controller is added, so the controller's own steps stay out of
        // the test. That is also why Instance is assigned by hand.
        holder.SetActive(false);
        stage = holder.AddComponent<StageController>();
        StageController.Instance = stage;
        stage.IsGameStart = started;
    }

    /// <summary>
    /// The route needs at least one point, since the first is also the starting position. It is set
    /// before the step so that the oni has it in its first frame.
    /// </summary>
    private MazeEnemy Oni(params Vector3[] route)
    {
        var oni = Engine.Instantiate(EnemyTemplates.Oni()).GetComponent<MazeEnemy>()!;
        oni.Transform.Position = route[0];
        oni.SetRoutePath([.. route]);
        Host.Step();
        return oni;
    }

    /// <summary>A seed whose first draw is above 0.3 (on) or not (back).</summary>
    private static int SeedWhoseFirstDraw(bool forward)
    {
        for (int seed = 0; ; seed++)
        {
            // The comparison with 0.3 is made first and its result then matched with forward, so a
            // draw of exactly 0.3 counts as back.
            if (new RandomGenerator(seed).Value > 0.3f == forward)
            {
                return seed;
            }
        }
    }

    /// <summary>
    /// There is no point before index 0, so a back draw also leads to 1. The velocity of 0.5 along
    /// x is the full walking speed towards (2, 0, 0).
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void At_route_index_0_both_an_on_and_a_back_draw_lead_to_index_1(bool forward)
    {
        RunningStage(started: false);
        var route = new[] { Vector3.Zero, new Vector3(2, 0, 0), new Vector3(4, 0, 0) };
        var oni = Oni(route);
        Assert.Equal(0, oni.RoutePathIndex);

        stage.IsGameStart = true;
        GameRandom.InitState(SeedWhoseFirstDraw(forward));
        Host.Step();

        Assert.Equal(1, oni.RoutePathIndex);
        Assert.Equal(route[1], oni.targetPos);
        Assert.Equal(MazeEnemyState.RightMoving, oni.State);
        Assert.Equal(new Vector3(0.5f, 0, 0), oni.GetComponent<Rigidbody>()!.Velocity);
    }

    [Theory]
    [InlineData(true, 2)]
    [InlineData(false, 0)]
    public void Past_the_first_point_a_draw_above_0_3_goes_on_and_any_other_goes_back(bool forward, int expected)
    {
        RunningStage();
        var route = new[] { Vector3.Zero, new Vector3(0, 0, 2), new Vector3(0, 0, 4) };
        var oni = Oni(route);
        // Just short of point 1: the next frames reach it and choose.
        Host.RunUntil(() => oni.RoutePathIndex == 1 && (oni.Transform.Position - route[1]).Length() < 0.4f, 400);

        // Seeding this late keeps draws made on the way from using up the forced one. At 0.5 units
        // per second a frame covers 0.01 units, so the 20 frames allowed below are about 0.2 units
        // of walking.
        GameRandom.InitState(SeedWhoseFirstDraw(forward));
        Host.RunUntil(() => oni.RoutePathIndex != 1, 20);

        Assert.Equal(expected, oni.RoutePathIndex);
    }

    [Fact]
    public void At_the_end_of_its_route_an_oni_draws_nothing_more_and_stays_on_the_child_cell()
    {
        RunningStage();
        var route = new[] { Vector3.Zero, new Vector3(-2, 0, 0) };
        var oni = Oni(route);
        // Two units at 0.5 per second take about 200 frames, so the limit of 600 leaves ample
        // room.
        Host.RunUntil(() => (oni.Transform.Position - route[1]).Length() < 0.05f, 600);
        Assert.Equal(1, oni.RoutePathIndex);

        GameRandom.InitState(7);
        Host.Step(120);

        // After 120 frames the generator still gives the seed's first value, which shows that
        // waiting at the end costs no draw.
        Assert.Equal(new RandomGenerator(7).Value, GameRandom.Value);
        Assert.Equal(route[1], oni.targetPos);
        Assert.Equal(MazeEnemyState.Waiting, oni.State);
        Assert.Equal("Waiting", oni.GetComponent<Animator>()!.StateName);
    }

    [Fact]
    public void Before_the_start_signal_an_oni_stands_still_and_shows_no_walk()
    {
        RunningStage(started: false);
        var oni = Oni(Vector3.Zero, new Vector3(2, 0, 0));
        var start = oni.Transform.Position;
        Host.Step(60);

        Assert.Equal(Vector3.Zero, oni.GetComponent<Rigidbody>()!.Velocity);
        Assert.Equal(start, oni.Transform.Position);
        Assert.Equal(0, oni.RoutePathIndex);
        Assert.Equal("Waiting", oni.GetComponent<Animator>()!.StateName);
    }

    [Fact]
    public void Walking_shows_the_walk_at_the_walking_speed_and_faces_the_way_it_goes()
    {
        RunningStage();
        var oni = Oni(Vector3.Zero, new Vector3(-2, 0, 0), new Vector3(-4, 0, 0));
        Host.Step(3);
        var anim = oni.GetComponent<Animator>()!;

        Assert.Equal("Moving", anim.StateName);
        Assert.Equal(0.5f, anim.Speed, 4);
        Assert.Equal(MazeEnemyState.LeftMoving, oni.State);
        // Facing is shown by mirroring: walking towards -x makes the x scale negative while its
        // size stays at Scale.
        Assert.Equal(-oni.Scale, oni.Transform.LocalScale.X);
    }

    [Fact]
    public void A_target_straight_above_counts_as_reached()
    {
        RunningStage(started: false);
        var oni = Oni(Vector3.Zero, new Vector3(0, 3, 0), new Vector3(2, 3, 0));
        // No seed is needed for this first choice, because at index 0 either draw leads to point
        // 1.
        stage.IsGameStart = true;
        Host.Step();
        Assert.Equal(1, oni.RoutePathIndex);

        // Standing right under point 1, the next frame already counts it reached and goes on.
        GameRandom.InitState(SeedWhoseFirstDraw(forward: true));
        Host.Step();
        Assert.Equal(2, oni.RoutePathIndex);
    }

    [Fact]
    public void The_first_body_in_sight_is_chased_and_a_body_leaving_ends_the_chase_until_one_still_there_is_taken_up()
    {
        RunningStage();
        var oni = Oni(Vector3.Zero, new Vector3(2, 0, 0));
        // Both bodies start 30 units away, out of sight, so the test decides the order in which
        // they are noticed.
        var player = Walker("Player", new Vector3(0, 0, 30));
        var companion = Walker("OtherPlayer", new Vector3(0, 0, -30));

        player.Position = new Vector3(0, 0, 3);
        Host.Step(2);
        Assert.Same(player, oni.PlayerTransform);

        companion.Position = new Vector3(0, 0, -3);
        Host.Step(2);
        Assert.Same(player, oni.PlayerTransform);

        // The chased body leaves: the chase ends at once, and the next step takes up the one still in sight.
        player.Position = new Vector3(0, 0, 30);
        Host.Step();
        Assert.Null(oni.PlayerTransform);
        Host.Step();
        Assert.Same(companion, oni.PlayerTransform);

        // A body that is not being chased leaves: the chase ends as well, and is taken up again.
        player.Position = new Vector3(0, 0, 3);
        Host.Step(2);
        Assert.Same(companion, oni.PlayerTransform);
        player.Position = new Vector3(0, 0, 30);
        Host.Step();
        Assert.Null(oni.PlayerTransform);
        Host.Step();
        Assert.Same(companion, oni.PlayerTransform);

        // With nobody left in sight, the second frame, which would otherwise take up a remaining
        // body, leaves the target null.
        companion.Position = new Vector3(0, 0, -30);
        Host.Step(2);
        Assert.Null(oni.PlayerTransform);
    }

    [Fact]
    public void Bless_shows_only_while_a_body_is_chased_and_lasts_until_the_next_frame()
    {
        RunningStage();
        var oni = Oni(Vector3.Zero, new Vector3(2, 0, 0));
        // Nobody is being chased yet, so this call must leave the state alone.
        oni.Bless();
        Assert.NotEqual(MazeEnemyState.Blessing, oni.State);

        var body = Walker("Player", new Vector3(0, 0, 3));
        Host.Step(2);
        oni.Bless();
        Assert.Equal(MazeEnemyState.Blessing, oni.State);
        Host.Step();
        Assert.NotEqual(MazeEnemyState.Blessing, oni.State);

        oni.Bless();
        // EndBless stops the breath without waiting for a frame and puts the state back to
        // Waiting, but the chased body stays the target.
        oni.EndBless();
        Assert.Equal(MazeEnemyState.Waiting, oni.State);
        Assert.Same(body, oni.PlayerTransform);
    }

    [Fact]
    public void An_oni_at_its_route_end_turns_to_a_body_that_comes_near_and_walks_to_where_it_is()
    {
        RunningStage();
        var route = new[] { Vector3.Zero, new Vector3(2, 0, 0) };
        var oni = Oni(route);
        Host.RunUntil(() => (oni.Transform.Position - route[1]).Length() < 0.05f, 600);
        var body = Walker("Player", new Vector3(2, 0, 40));

        // The body appears 3.5 units away towards -z. The route is already finished, so the new
        // target and a velocity near the full -0.5 can come only from the chase.
        body.Position = new Vector3(2, 0, -3.5f);
        Host.Step(2);

        Assert.Equal(body.Position, oni.targetPos);
        Assert.True(oni.GetComponent<Rigidbody>()!.Velocity.Z < -0.4f);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void Each_oni_draws_its_facing_at_its_start(int seed)
    {
        RunningStage(started: false);
        // Seeded before the oni exists, because its start takes the first draw. The stage is not
        // started, so no walking can turn the oni before its facing is read.
        GameRandom.InitState(seed);
        bool left = new RandomGenerator(seed).Value > 0.5f;
        var oni = Oni(Vector3.Zero);
        Assert.Equal(left ? -1f : 1f, oni.Transform.LocalScale.X);
    }

    /// <summary>A body the oni can see: a kinematic solid capsule with the body's tag.</summary>
    private static Transform Walker(string tag, Vector3 position)
    {
        var go = new GameObject(tag) { Tag = tag };
        go.Transform.Position = position;
        // Kinematic, so physics does not push the body and it stays where the test puts it. The
        // Transform is returned because the oni's target is compared with it by reference.
        go.AddComponent<Rigidbody>().IsKinematic = true;
        go.AddComponent<CapsuleCollider>();
        return go.Transform;
    }
}
