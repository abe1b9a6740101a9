using System.Numerics;
using EchoMaze.Engine;

namespace EchoMaze.Game.Tests;

/// <summary>
/// The pool steps its projectiles from one table; every other component must meet them as if each had
/// stepped itself at its own place in the frame.
/// </summary>
public class ProjectileFlockTests : CombatTest
{
    private static readonly Vector3 Start = new(0, 40, 0);

    // A shot fired inside a frame by a component made before or after the pools. Made before, the pool steps
    // the shot in that pass after it was fired; made after, the pool has stepped before the shot. A bullet's
    // first launch ever starts it only at the next start pass (after the physics steps, or the next frame):
    // it misses the pass it was launched in.
    [Theory]
    [InlineData(true, false, true, 1, 0)]
    [InlineData(false, false, true, 0, 0)]
    [InlineData(true, true, true, 1, 1)]
    [InlineData(false, true, true, 1, 0)]
    [InlineData(true, false, false, 0, 0)]
    [InlineData(true, true, false, 1, 0)]
    public void A_shot_fired_inside_a_frame_is_stepped_in_that_frame_only_by_a_pool_made_after_the_shooter(
        bool shooterFirst, bool inPhysicsStep, bool launchedBefore, int lifeTime, int stepsFlown)
    {
        Hooks? shooter = null;
        MakePool(madeBeforeThePools: shooterFirst ? MadeInAnAwake(h => shooter = h) : null);
        shooter ??= new GameObject("Shooter").AddComponent<Hooks>();
        var bullet = BulletOf(Pool.Bullets.First());
        if (launchedBefore)
        {
            bullet.Shoot(new Vector3(0, 60, 0), Vector3.UnitX);
        }

        Host.Step(3);

        Action shoot = () => bullet.Shoot(Start, Vector3.UnitX);
        if (inPhysicsStep)
        {
            shooter.WhenFixedUpdate = shoot;
        }
        else
        {
            shooter.WhenUpdate = shoot;
        }

        Host.Step();

        Assert.Equal(lifeTime, bullet.LifeTime);
        Assert.Equal(Start + (stepsFlown * bullet.Velocity), bullet.Transform.Position);
    }

    // A stuck bullet reads its model's position in its physics step: a mover made before the pools has moved
    // the model by then, one made after moves it only once the bullet has followed.
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_stuck_bullet_follows_its_model_in_the_same_step_only_when_the_model_moved_before_the_pool_stepped(bool moverFirst)
    {
        Hooks? mover = null;
        MakePool(madeBeforeThePools: moverFirst ? MadeInAnAwake(h => mover = h) : null);
        mover ??= new GameObject("Mover").AddComponent<Hooks>();
        var target = Target(new Vector3(2, 0, 0));
        var model = target.Transform.GetChild(0);
        var bullet = BulletOf(Pool.Shoot(Vector3.Zero, Vector3.UnitX));
        Host.RunUntil(() => bullet.IsHit, 60);
        var move = new Vector3(0.25f, 0, 0.5f);
        mover.WhenFixedUpdate = () => target.Transform.Position += move;

        Host.Step();

        var modelWhenStepped = moverFirst ? model.Position : model.Position - move;
        Near.Equal(modelWhenStepped + bullet.HitDelta, bullet.Transform.Position, 1e-5f);
    }

    public static TheoryData<string> Pauses => ["deactivated", "disabled", "pool deactivated", "destroyed"];

    [Theory]
    [MemberData(nameof(Pauses))]
    public void A_projectile_takes_no_steps_while_the_engine_would_not_step_it_and_takes_them_again_after(string pause)
    {
        MakePool();
        var bullet = BulletOf(Pool.Shoot(Start, Vector3.UnitX));
        var shot = BlessOf(Pool.EnemyBless(Start, Vector3.UnitZ, 1));
        Host.Step(5);
        Action resume = pause switch
        {
            "deactivated" => Toggle(v => bullet.GameObject.SetActive(v)),
            "disabled" => Toggle(v => bullet.Enabled = v),
            "pool deactivated" => Toggle(v => Pool.GameObject.SetActive(v)),
            _ => Nothing,
        };
        if (pause == "destroyed")
        {
            // It still steps in the frame it was marked in, and is gone at that frame's end.
            Component.Destroy(bullet.GameObject);
            Host.Step();
            Assert.False(bullet.IsAlive);
        }

        var where = bullet.Transform.Position;
        int age = bullet.LifeTime;
        Host.Step(4);
        Assert.Equal(where, bullet.Transform.Position);
        Assert.Equal(age, bullet.LifeTime);

        resume();
        Host.Step(2);
        int stepsAgain = pause == "destroyed" ? 0 : 2;
        Near.Equal(where + (stepsAgain * bullet.Velocity), bullet.Transform.Position, 1e-5f);
        Assert.Equal(age + stepsAgain, bullet.LifeTime);

        // The other members step on whatever happens to one of them (unless the whole pool stood still).
        int shotFrames = pause == "pool deactivated" ? 7 : pause == "destroyed" ? 12 : 11;
        Assert.Equal(shotFrames, shot.LifeTime);
        Near.Equal(Start + (shotFrames * shot.Velocity), shot.Transform.Position, 1e-5f);
    }

    [Fact]
    public void A_projectile_outside_the_pool_steps_itself_exactly_as_a_pooled_one_is_stepped()
    {
        MakePool();
        var pooled = BulletOf(Pool.Shoot(Start, new Vector3(0.3f, -0.1f, 1)));
        var alone = BulletOf(Engine.Instantiate(ProjectileTemplates.Bullet()));
        alone.Shoot(Start, new Vector3(0.3f, -0.1f, 1));
        Assert.NotNull(pooled.Flock);
        Assert.Null(alone.Flock);

        for (int frame = 0; frame < Bullet.maxLifeTime; frame += 50)
        {
            Host.Step(50);
            Assert.Equal(pooled.LifeTime, alone.LifeTime);
            Assert.Equal(pooled.Transform.Position, alone.Transform.Position);
        }

        Host.Step();
        Assert.False(pooled.GameObject.ActiveSelf);
        Assert.False(alone.GameObject.ActiveSelf);
    }

    private static void Nothing()
    {
    }

    /// <summary>
    /// A component made by an awake that runs after the manager's own: after the manager in the frame's order, and
    /// before the projectiles that its start makes.
    /// </summary>
    private static Action MadeInAnAwake(Action<Hooks> made) =>
        () => new GameObject("Maker").AddComponent<Maker>().Made = made;

    private static Action Toggle(Action<bool> set)
    {
        set(false);
        return () => set(true);
    }

    /// <summary>Makes a <see cref="Hooks"/> in its awake.</summary>
    public sealed class Maker : Component
    {
        public Action<Hooks>? Made { get; set; }

        protected override void Awake() => Made?.Invoke(new GameObject("Made").AddComponent<Hooks>());
    }

    /// <summary>Runs a test's action in its update or physics step.</summary>
    public sealed class Hooks : Component
    {
        public Action? WhenUpdate { get; set; }

        public Action? WhenFixedUpdate { get; set; }

        protected override void Update() => WhenUpdate?.Invoke();

        protected override void FixedUpdate() => WhenFixedUpdate?.Invoke();
    }
}
