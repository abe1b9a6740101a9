/*
 * Checks the side-view enemy: walking home, following and breathing at a player, taking hits and
 * staying idle before the stage starts. Each test builds an enemy from the template with the Enemy
 * helper, places tagged bodies near it with Body and steps the physics so that contacts are
 * noticed. The outcome is read from the enemy's state, velocity, scale and followed transform. The
 * first step after creation matters, because the enemy's position at that time becomes its home.
 */
using System.Numerics;
using EchoMaze.Engine;

namespace EchoMaze.Game.Tests;

public class SideViewEnemyTests : GameTest
{
    private readonly BonusRoomController controller;

    public SideViewEnemyTests()
    {
        Host.FrameTime = 0.02;
        // The enemies act only once the stage has started, so a stage controller has to exist
        // before any of them is stepped.
        controller = new GameObject("StageController").AddComponent<BonusRoomController>();
    }

    [Fact]
    public void An_enemy_pushed_from_home_walks_back_and_stops_within_5_hundredths()
    {
        var enemy = Enemy(new Vector2(2, 1));
        // Lets the enemy take (2, 1) as its home. Moved before this step, it would have no way to
        // walk back.
        Host.Step();
        enemy.Transform.Position = new Vector3(4, 2, 0);

        // 200 steps of 0.02 s at a speed of 1 reach 4 units, enough for the distance of about
        // 2.24.
        Host.Step(200);

        Assert.True(Vector3.Distance(new Vector3(2, 1, 0), enemy.Transform.Position) < 0.05f);
        Assert.Equal(Vector2.Zero, enemy.GetComponent<Rigidbody2D>()!.Velocity);
        Assert.Equal(Game.Enemy.EnemyState.Waiting, enemy.State);
    }

    [Fact]
    public void Standing_still_it_faces_left_at_its_scale_and_waits()
    {
        var enemy = Enemy(Vector2.Zero, scale: 2);
        Host.Step(3);

        // A positive x scale is the view to the left. Facing right mirrors it to a negative x, as
        // in the following test.
        Assert.Equal(new Vector3(2, 2, 2), enemy.Transform.LocalScale);
        Assert.Equal("Waiting", enemy.GetComponent<Animator>()!.StateName);
    }

    [Fact]
    public void Before_the_stage_starts_it_sets_no_velocity_scale_or_trigger()
    {
        // A disabled controller no longer updates, so the IsGameStart = false set below holds for
        // the 20 steps.
        controller.Enabled = false;
        var enemy = Enemy(Vector2.Zero);
        Host.Step();
        controller.IsGameStart = false;
        // Both changes would be undone in a started stage: the enemy would walk home and its scale
        // would be set again.
        enemy.Transform.Position = new Vector3(3, 0, 0);
        enemy.Transform.LocalScale = new Vector3(5, 5, 5);

        Host.Step(20);

        Assert.Equal(Vector2.Zero, enemy.GetComponent<Rigidbody2D>()!.Velocity);
        Assert.Equal(new Vector3(5, 5, 5), enemy.Transform.LocalScale);
    }

    [Fact]
    public void It_follows_a_player_in_its_area_faces_it_breathes_within_3_and_goes_home_when_the_player_leaves()
    {
        var enemy = Enemy(Vector2.Zero);
        // Inside the area but further than 3 away, so the enemy first has to walk before it
        // breathes.
        var player = Body("player", "Player", new Vector2(3.8f, 0));
        Host.Step(2);

        Assert.Same(player.Transform, enemy.PlayerTransform);
        Assert.Equal(Game.Enemy.EnemyState.RightMoving, enemy.State);
        Assert.Equal(new Vector3(-1, 1, 1), enemy.Transform.LocalScale);
        Assert.Equal(1, enemy.GetComponent<Rigidbody2D>()!.Velocity.X, 3);

        Host.RunUntil(() => enemy.State == Game.Enemy.EnemyState.Blessing, 200);
        // It moves 0.02 per step, so it stops only just inside 3, and the lower bound of 2.9
        // leaves room for a few steps.
        Assert.InRange(Vector3.Distance(enemy.Transform.Position, player.Transform.Position), 2.9f, 3f);
        Assert.Equal("Bless", enemy.GetComponent<Animator>()!.StateName);

        player.Transform.Position = new Vector3(40, 0, 0);
        Host.Step(2);
        Assert.Null(enemy.PlayerTransform);
        // The chase took it to the right of its home, so the way back leads left.
        Assert.Equal(Game.Enemy.EnemyState.LeftMoving, enemy.State);
        Host.Step(200);
        Assert.True(enemy.Transform.Position.Length() < 0.05f);
    }

    [Fact]
    public void A_difference_in_depth_shortens_the_step_in_the_plane()
    {
        var enemy = Enemy(Vector2.Zero);
        var player = Body("player", "Player", new Vector2(3.5f, 0));
        // The depth does not keep the 2D contact from forming, but it enters the direction: (3.5,
        // 0, 3.5) normalised has an x of about 0.7071, and only that part moves the body in the
        // plane.
        player.Transform.Position = new Vector3(3.5f, 0, 3.5f);
        Host.Step();

        Assert.Equal(MathF.Sqrt(0.5f), enemy.GetComponent<Rigidbody2D>()!.Velocity.X, 4);
    }

    [Fact]
    public void With_two_bodies_inside_the_first_is_followed_and_after_either_leaves_the_next_step_picks_up_the_other()
    {
        var enemy = Enemy(Vector2.Zero);
        var first = Body("first", "Player", new Vector2(3.5f, 0));
        Host.Step();
        var second = Body("second", "OtherPlayer", new Vector2(-3.5f, 0));
        Host.Step(2);
        Assert.Same(first.Transform, enemy.PlayerTransform);

        // The companion leaves: the enemy lets go of the player too, for one step.
        second.Transform.Position = new Vector3(-40, 0, 0);
        Host.Step();
        Assert.Null(enemy.PlayerTransform);
        // The first body is still inside and does not enter again, so a contact that merely
        // continues has to be enough to be followed.
        Host.Step();
        Assert.Same(first.Transform, enemy.PlayerTransform);
    }

    [Fact]
    public void Something_untagged_in_its_area_is_not_followed()
    {
        var enemy = Enemy(Vector2.Zero);
        Body("crate", "", new Vector2(2, 0));
        Host.Step(5);

        Assert.Null(enemy.PlayerTransform);
    }

    /// <summary>
    /// The rows trace hits × (fire level + 1): 2 × 5 takes 10 to 0, and one hit of 11 takes 10 to
    /// -1, which shows that the remainder is not cut off at zero.
    /// </summary>
    [Theory]
    [InlineData(10, 4, 2, 0, true)]
    [InlineData(10, 0, 1, 9, false)]
    [InlineData(10, 10, 1, -1, true)]
    [InlineData(3, 0, 2, 1, false)]
    [InlineData(3, 0, 3, 0, true)]
    public void A_hit_takes_the_fire_level_plus_one_and_an_enemy_at_zero_or_less_is_destroyed(int hpAtStart, int fireLevel, int hits, int left, bool destroyed)
    {
        // Stored before the level manager is created, so that the manager starts with this fire
        // level and the hits can use it.
        Preferences.SetInt("fire_level", fireLevel);
        new GameObject("PlayerLevelManager").AddComponent<PlayerLevelManager>();
        var enemy = Enemy(Vector2.Zero, hp: hpAtStart);
        Host.Step();

        for (int i = 0; i < hits; i++)
        {
            enemy.Hit();
        }

        // The destruction is checked after a step. Hp can still be read from the destroyed enemy.
        Host.Step();
        Assert.Equal(left, enemy.Hp);
        Assert.Equal(destroyed, !enemy.GameObject.IsAlive);
    }

    [Fact]
    public void Bless_needs_a_followed_body_and_EndBless_makes_it_wait()
    {
        var enemy = Enemy(Vector2.Zero);
        Host.Step();
        // Nobody is followed yet, so the call has to leave the state unchanged.
        enemy.Bless();
        Assert.NotEqual(Game.Enemy.EnemyState.Blessing, enemy.State);

        Body("player", "Player", new Vector2(2, 0));
        Host.Step();
        enemy.Bless();
        Assert.Equal(Game.Enemy.EnemyState.Blessing, enemy.State);
        enemy.EndBless();
        Assert.Equal(Game.Enemy.EnemyState.Waiting, enemy.State);
    }

    /// <summary>
    /// The helper shares its name with the type, and inside this class the plain name in an
    /// expression means the method. That is why the enum is written as Game.Enemy.EnemyState.
    /// </summary>
    private static Enemy Enemy(Vector2 home, float scale = 1, int hp = 10)
    {
        var go = Component.Instantiate(SideViewTemplates.SideViewEnemy());
        go.Transform.Position = new Vector3(home, 0);
        var enemy = go.GetComponent<Enemy>()!;
        enemy.Scale = scale;
        // HP is the starting value and is set before the first step; the tests read what is left
        // from Hp.
        enemy.HP = hp;
        return enemy;
    }

    /// <summary>
    /// Kinematic and without gravity, so a body stays where a test puts it. The tag decides whether
    /// the enemy follows it.
    /// </summary>
    private static GameObject Body(string name, string tag, Vector2 position)
    {
        var go = new GameObject(name) { Tag = tag };
        go.Transform.Position = new Vector3(position, 0);
        var rigid = go.AddComponent<Rigidbody2D>();
        rigid.GravityScale = 0;
        rigid.IsKinematic = true;
        go.AddComponent<CircleCollider2D>().Radius = 0.4f;
        return go;
    }
}
