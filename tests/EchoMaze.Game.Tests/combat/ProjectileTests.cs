/*
 * Checks how pooled projectiles are launched, fly, hit, stick, fall and return to the pool. Tests
 * build the pool first, because launches go through it and take projectiles that already exist.
 * They then advance the headless host by an exact number of frames, or until a hit, and compare
 * positions and flags with values worked out by hand. Without a fire level a bullet moves 0.1 unit
 * a step, so step counts turn directly into distances: 15 steps make 1.5 units. Reuse is forced by
 * launching 499 more projectiles, which brings the first one round again.
 */
using System.Numerics;
using EchoMaze.Engine;

namespace EchoMaze.Game.Tests;

public class ProjectileTests : CombatTest
{
    /// <summary>
    /// High above the targets and blocks, which the tests place near the origin, so a shot from
    /// here ends by age or reuse and not by contact.
    /// </summary>
    private static readonly Vector3 Far = new(0, 50, 0);

    [Fact]
    public void The_pools_are_made_once_inactive_under_the_manager_and_firing_creates_nothing()
    {
        MakePool();
        Assert.Equal(500, Pool.Bullets.Count());
        Assert.Equal(500, Pool.EnemyBlesses.Count());
        Assert.All(Pool.Bullets.Concat(Pool.EnemyBlesses), o =>
        {
            Assert.False(o.ActiveSelf);
            Assert.Same(Pool.Transform, o.Transform.Parent);
        });

        // Counted once the pools are full. The 700 launches of each kind exceed the 500 available,
        // so the last 200 must take projectiles that are still in flight, and the count would rise
        // if running out created new ones.
        int objects = Engine.Objects.Count;
        for (int i = 0; i < 700; i++)
        {
            Pool.Shoot(new Vector3(i, 0, 0), Vector3.UnitX);
            Pool.EnemyBless(new Vector3(i, 0, 0), Vector3.UnitX, 1);
        }

        Host.Step();
        Assert.Equal(objects, Engine.Objects.Count);
    }

    /// <summary>
    /// The instance is static and outlives an engine, so a manager has to tell a live rival in its
    /// own engine from a leftover of an earlier one. Only the first case makes the newcomer give
    /// way.
    /// </summary>
    [Fact]
    public void A_second_manager_in_the_scene_removes_itself_and_one_of_an_earlier_engine_does_not_count()
    {
        MakePool();
        var first = Pool;
        var second = new GameObject("Second").AddComponent<BulletManager>();
        // Destruction takes effect at the end of a frame, so the second manager is only gone after
        // this step.
        Host.Step();
        Assert.False(second.IsAlive);
        Assert.Same(first, BulletManager.Instance);

        // A new run (a new engine) registers its own manager although the old one was never destroyed.
        var next = new GameEngine();
        // Must come after the new engine is constructed, since a new object joins the latest
        // engine; the last assertion confirms which one it joined.
        var fresh = new GameObject("BulletManager").AddComponent<BulletManager>();
        Assert.Same(fresh, BulletManager.Instance);
        Assert.Same(next, fresh.GameObject.Engine);
    }

    [Fact]
    public void The_501st_bullet_is_the_first_again_taken_out_of_its_flight()
    {
        MakePool();
        var first = Pool.Shoot(Far, Vector3.UnitX);
        // Gives the bullet an age and a distance, so that the zero age and the new position below
        // prove a reset and not just an untouched bullet.
        Host.Step(20);
        // The first launch and these 499 use up all 500 bullets, so the next one has to be a
        // reuse. The zero direction leaves the fillers hanging out of the way.
        for (int i = 0; i < 499; i++)
        {
            Assert.NotSame(first, Pool.Shoot(new Vector3(0, 60, i), Vector3.Zero));
        }

        var again = Pool.Shoot(new Vector3(3, 70, 0), -Vector3.UnitZ);

        Assert.Same(first, again);
        var bullet = BulletOf(again);
        Assert.Equal(new Vector3(3, 70, 0), again!.Transform.Position);
        Assert.Equal(0, bullet.LifeTime);
        // The direction -Z at 0.1 a step; nothing of the earlier flight along X may remain.
        Assert.Equal(new Vector3(0, 0, -0.1f), bullet.Velocity);
    }

    [Fact]
    public void The_501st_bullet_is_the_first_again_taken_off_its_target_and_flies_freely()
    {
        MakePool();
        var target = Target(new Vector3(2, 0, 0));
        var first = BulletOf(Pool.Shoot(Vector3.Zero, Vector3.UnitX));
        // Waits at most 60 frames and then simply goes on, which is why the hit is asserted
        // separately on the next line.
        Host.RunUntil(() => first.IsHit, 60);
        Assert.True(first.IsHit);

        for (int i = 0; i < 499; i++)
        {
            Pool.Shoot(new Vector3(0, 60, i), Vector3.Zero);
        }

        var start = new Vector3(-10, 0, 5);
        Assert.Same(first.GameObject, Pool.Shoot(start, Vector3.UnitZ));
        Assert.False(first.IsHit);
        Assert.Null(first.HitTransform);
        // A hit switches the collider off, so a relaunch has to switch it on again or the reused
        // bullet could touch nothing.
        Assert.True(first.Collider!.Enabled);

        // Its old target moves away; the bullet keeps its own straight flight.
        target.Transform.Position += new Vector3(5, 0, 0);
        Host.Step(10);
        // Ten steps of 0.1 make 1 unit along Z. A bullet still tied to its old target would also
        // have been carried along X.
        Near.Equal(start + new Vector3(0, 0, 1f), first.Transform.Position, 1e-4f);
    }

    [Fact]
    public void A_bullet_with_no_direction_hangs_where_it_was_launched_and_is_put_away_in_its_301st_frame()
    {
        MakePool();
        var launch = new Vector3(4, 3, 2);
        // A length of 0.000005 counts as no direction at all. If it were normalized like a longer
        // vector, the bullet would rise at full speed.
        var bullet = BulletOf(Pool.Shoot(launch, new Vector3(0, 0.000005f, 0)));
        Assert.Equal(Vector3.Zero, bullet.Velocity);

        // Both sides of the limit are checked: after 300 steps the bullet is still active, and one
        // more puts it away and moves it to the origin.
        Host.Step(300);
        Assert.True(bullet.GameObject.ActiveSelf);
        Assert.Equal(launch, bullet.Transform.Position);

        Host.Step();
        Assert.False(bullet.GameObject.ActiveSelf);
        Assert.Equal(Vector3.Zero, bullet.Transform.Position);
    }

    [Fact]
    public void A_hit_calls_Hit_once_and_the_stuck_bullet_touches_neither_another_opponent_nor_a_wall()
    {
        MakePool();
        var near = Target(new Vector3(2, 0, 0));
        var other = Target(new Vector3(0, 0, 6));
        var bullet = BulletOf(Pool.Shoot(Vector3.Zero, Vector3.UnitX));
        Host.RunUntil(() => bullet.IsHit, 60);
        // Further steps in contact with the first target, so a hit that was reported every step
        // would push its count above 1.
        Host.Step(5);

        // Another opponent and a wall are put right where the stuck bullet is.
        other.Transform.Position = bullet.Transform.Position;
        Host.Step(3);
        Block(bullet.Transform.Position, "Wall");
        Host.Step(3);

        Assert.Equal(1, near.Hits);
        Assert.Equal(0, other.Hits);
        Assert.True(bullet.IsHit);
        Assert.True(bullet.GameObject.ActiveSelf);
        Assert.False(bullet.Collider!.Enabled);
        Assert.Same(near.Transform.GetChild(0), bullet.HitTransform);
    }

    [Fact]
    public void Bullets_stuck_on_an_opponent_that_leaves_play_fall_shrinking_and_are_put_away()
    {
        MakePool();
        var target = Target(new Vector3(2, 0, 0));
        var bullet = BulletOf(Pool.Shoot(Vector3.Zero, Vector3.UnitX));
        Host.RunUntil(() => bullet.IsHit, 60);
        Host.Step(5);
        var stuckAt = bullet.Transform.Position;
        var fullScale = bullet.Transform.LocalScale;

        target.GameObject.SetActive(false);
        // Halfway through the fall the scale should be near half, and the 0.6 bound below leaves
        // some room. The next wait brings the total to one and a half falls, safely past the end.
        Host.Step(Projectile.FallSteps / 2);
        Assert.True(bullet.IsFalling);
        Assert.True(bullet.Transform.Position.Y < stuckAt.Y - 0.3f, $"at {bullet.Transform.Position}");
        Assert.True(bullet.Transform.LocalScale.X < fullScale.X * 0.6f);

        Host.Step(Projectile.FallSteps);
        Assert.False(bullet.GameObject.ActiveSelf);

        // Taken from the pool again, it is back at its full size.
        bullet.Activate();
        Assert.False(bullet.IsFalling);
        Assert.Equal(fullScale, bullet.Transform.LocalScale);
    }

    [Fact]
    public void An_opponent_model_without_an_opponent_above_it_does_not_stop_a_bullet()
    {
        MakePool();
        // It carries the tag and a collider like a real model, but has no parent with an opponent
        // on it. The tag alone must therefore not count as a hit.
        var decoy = new GameObject("Decoy") { Tag = "EnemyModel" };
        decoy.Transform.Position = new Vector3(2, 0, 0);
        decoy.AddComponent<Rigidbody>().IsKinematic = true;
        decoy.AddComponent<BoxCollider>();
        var bullet = BulletOf(Pool.Shoot(Vector3.Zero, Vector3.UnitX));

        Host.Step(40);

        Assert.False(bullet.IsHit);
        // Forty steps of 0.1 carry the bullet to x = 4, straight through the decoy at x = 2.
        Assert.Equal(4f, bullet.Transform.Position.X, 3);
    }

    [Theory]
    [InlineData("Wall", true)]
    [InlineData("", false)]
    [InlineData("PlayerModel", false)]
    public void A_flying_bullet_is_put_away_at_the_origin_on_touching_a_wall_and_only_a_wall(string tag, bool stops)
    {
        MakePool();
        Block(new Vector3(2, 0, 0), tag);
        var bullet = BulletOf(Pool.Shoot(Vector3.Zero, Vector3.UnitX));

        // 1.5 units take 15 steps; the block's face is 1.5 away, less the bullet's radius.
        Host.Step(16);

        Assert.Equal(!stops, bullet.GameObject.ActiveSelf);
        if (stops)
        {
            Assert.Equal(Vector3.Zero, bullet.Transform.Position);
        }
        else
        {
            Assert.Equal(1.6f, bullet.Transform.Position.X, 3);
        }
    }

    [Fact]
    public void A_breath_shot_flies_through_a_wall_and_takes_its_damage_from_the_body_behind_it()
    {
        MakePool();
        Block(new Vector3(2, 0, 0), "Wall");
        var body = Body(new Vector3(4, -0.8f, 0), hp: 20);
        // The direction is 3 long, and the damage is passed separately: 20 - 3 leaves 17 below.
        // The wall at x = 2 lies between the start and the body.
        var shot = BlessOf(Pool.EnemyBless(Vector3.Zero, new Vector3(3, 0, 0), damage: 3));

        Host.RunUntil(() => shot.IsHit, 100);

        Assert.True(shot.IsHit);
        Assert.Equal(17, body.Hp);
        Assert.Same(body.Transform.GetChild(0), shot.HitTransform);
        Assert.False(shot.Collider!.Enabled);
    }

    [Fact]
    public void A_breath_shot_reused_after_a_hit_flies_freely_from_its_new_start()
    {
        MakePool();
        var body = Body(new Vector3(2, -0.8f, 0), hp: 20);
        var first = BlessOf(Pool.EnemyBless(Vector3.Zero, Vector3.UnitX, 1));
        Host.RunUntil(() => first.IsHit, 60);
        for (int i = 0; i < 499; i++)
        {
            Pool.EnemyBless(new Vector3(0, 60, i), Vector3.Zero, 1);
        }

        var start = new Vector3(-20, 0, 0);
        Assert.Same(first.GameObject, Pool.EnemyBless(start, -Vector3.UnitX, 2));
        // Moved after the relaunch, so a shot that still followed the body would drift along Z.
        body.Transform.Position += new Vector3(0, 0, 3);
        Host.Step(10);

        Assert.False(first.IsHit);
        Assert.Equal(2, first.damage);
        Near.Equal(start - new Vector3(1f, 0, 0), first.Transform.Position, 1e-4f);
        // Only the first shot's damage of 1 is missing. Neither a repeated hit nor the new damage
        // of 2 has reached the body.
        Assert.Equal(19, body.Hp);
    }

    [Fact]
    public void A_breath_shot_lives_180_frames()
    {
        MakePool();
        var shot = BlessOf(Pool.EnemyBless(Far, Vector3.UnitX, 1));
        Host.Step(180);
        Assert.True(shot.GameObject.ActiveSelf);
        Host.Step();
        Assert.False(shot.GameObject.ActiveSelf);
        Assert.Equal(Vector3.Zero, shot.Transform.Position);
    }

    /// <summary>
    /// TargetDelta is the offset from the model where the bullet comes to rest, and HitDelta is its
    /// current offset. The hit is 3 units up, but the resting height is limited to 1, while Z keeps
    /// its 0.3.
    /// </summary>
    [Fact]
    public void A_stuck_bullet_rests_within_one_unit_of_the_model_height_glides_five_percent_a_step_and_rides_along()
    {
        MakePool();
        // A tall model hit 3 units above its own position.
        var target = Target(new Vector3(2, 0, 0), new Vector3(1, 8, 1));
        var model = target.Transform.GetChild(0);
        var bullet = BulletOf(Pool.Shoot(new Vector3(0, 3, 0.3f), Vector3.UnitX));
        Host.RunUntil(() => bullet.IsHit, 60);

        var rest = bullet.TargetDelta;
        Assert.Equal(1f, rest.Y);
        Assert.InRange(rest.X, -0.2f, 0.2f);
        Assert.Equal(0.3f, rest.Z, 4);

        for (int step = 0; step < 5; step++)
        {
            var gap = rest - bullet.HitDelta;
            // Between steps the model moves; the bullet follows it and closes 5 % of its gap.
            target.Transform.Position += new Vector3(0.3f, 0, -0.2f);
            Host.Step();
            // Compares offsets, not world positions, because the model moves too. A gap of 2
            // becomes 1.9 after one step and 1.805 after two.
            Near.Equal(gap * 0.95f, rest - bullet.HitDelta, 1e-4f);
            Near.Equal(model.Position + bullet.HitDelta, bullet.Transform.Position, 1e-4f);
        }
    }

    /// <summary>
    /// Unlike deactivating the opponent, which makes its bullets fall, destroying it leaves them
    /// hanging and active.
    /// </summary>
    [Fact]
    public void A_bullet_on_a_model_that_was_destroyed_stays_where_it_is()
    {
        MakePool();
        var target = Target(new Vector3(2, 0, 0));
        var bullet = BulletOf(Pool.Shoot(Vector3.Zero, Vector3.UnitX));
        Host.RunUntil(() => bullet.IsHit, 60);
        Component.Destroy(target.GameObject);
        Host.Step();
        var there = bullet.Transform.Position;

        Host.Step(20);

        Assert.Equal(there, bullet.Transform.Position);
        Assert.True(bullet.GameObject.ActiveSelf);
    }

    /// <summary>
    /// The expected values grow with the square root of the level: speed 0.1 + 0.02 × √level and
    /// trail factor 0.6 + 0.4 × √level. Level 4 gives 0.14 and 1.4.
    /// </summary>
    [Theory]
    [InlineData(0, 0.1f, 0.6f)]
    [InlineData(4, 0.14f, 1.4f)]
    [InlineData(10, 0.16325f, 1.86491f)]
    public void The_fire_level_sets_the_bullet_speed_and_scales_its_trail(int fireLevel, float speed, float trailFactor)
    {
        MakePool(fireLevel);
        var bullet = BulletOf(Pool.Bullets.First());
        Assert.Equal(speed, bullet.BulletSpeed, 4);
        var trail = bullet.ParticleSystems.Single();
        Assert.Equal(ProjectileTemplates.TrailSize * trailFactor, trail.StartSize, 4);
        Assert.Equal(ProjectileTemplates.TrailSpeed * trailFactor, trail.StartSpeed, 4);

        // Every launch, the first included, flies at that speed.
        var launched = BulletOf(Pool.Shoot(Far, new Vector3(0, 0, 7)));
        // The direction is 7 long, yet the velocity has exactly the bullet speed, so only its
        // heading counts.
        Assert.Equal(new Vector3(0, 0, bullet.BulletSpeed), launched.Velocity);
    }
}
