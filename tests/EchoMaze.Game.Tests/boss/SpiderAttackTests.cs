/*
 * Checks the breath shots an attack launches, which leg a break hides, and how a spider dies at a
 * low stage. Tests load a stage first, since expected damage and fan width go with its number.
 * Fire wraps the launching call and returns the new shots before another frame can move them. The
 * leg tests seed GameRandom and replay the seed in a separate generator to predict its draws.
 */
using System.Numerics;
using EchoMaze.Engine;

namespace EchoMaze.Game.Tests;

/// <summary>The spider's breath fan and leg breaking, fired by hand in the maze scene of a stage.</summary>
public class SpiderAttackTests : MazeSceneTest
{
    /// <summary>
    /// In these rows the fan reaches 10 degrees to each side per point of damage: damage 2 gives
    /// -20 to 20, nine shots, ten with the aimed one. Damage 0 leaves two shots flying the same
    /// way.
    /// </summary>
    [Theory]
    [InlineData(9, 1, new[] { -10, -5, 0, 5, 10 })]
    [InlineData(19, 2, new[] { -20, -15, -10, -5, 0, 5, 10, 15, 20 })]
    [InlineData(24, 2, new[] { -20, -15, -10, -5, 0, 5, 10, 15, 20 })]
    [InlineData(1, 0, new[] { 0 })]
    public void A_fan_is_one_aimed_shot_and_one_per_five_degrees_across_its_width(int stage, int damage, int[] yaws)
    {
        Load(stage);
        var attack = AttackAt(new Vector3(4, 3, 4));
        // The player is straight along +z from the attack, dir being (0, -3, 6), so the aim has
        // yaw 0 and the yaws measured below are the fan's own offsets.
        Player.Transform.Position = new Vector3(4, 0, 10);
        var dir = Player.Transform.Position - attack.Transform.Position;

        var shots = Fire(attack.Attack);

        Assert.Equal(yaws.Length + 1, shots.Count);
        Assert.All(shots, s => Assert.Equal(damage, s.damage));
        Assert.All(shots, s => Assert.Equal(attack.Transform.Position, s.Transform.Position));
        Near.Equal(Vector3.Normalize(dir), Vector3.Normalize(shots[0].Velocity), 1e-5f);
        for (int k = 0; k < yaws.Length; k++)
        {
            var v = shots[k + 1].Velocity;
            // A positive yaw turns +z toward +x; the height part of the aim stays as it is.
            float yaw = MathF.Atan2(v.X, v.Z) * 180 / MathF.PI;
            Assert.Equal(yaws[k], yaw, 3);
            Assert.Equal(Vector3.Normalize(dir).Y, Vector3.Normalize(v).Y, 2);
        }
    }

    [Fact]
    public void A_player_above_the_spider_is_aimed_at_in_height()
    {
        Load(9);
        var attack = AttackAt(new Vector3(4, 0, 4));
        Player.Transform.Position = new Vector3(4, 6, 7);

        var shots = Fire(attack.Attack);

        Assert.True(shots[0].Velocity.Y > 0);
        Near.Equal(Vector3.Normalize(new Vector3(0, 6, 3)), Vector3.Normalize(shots[0].Velocity), 1e-5f);
    }

    [Fact]
    public void Breaking_a_leg_hides_the_active_leg_with_the_lowest_draw_and_fires_the_fan()
    {
        Load(9);
        var spider = Engine.FindFirst<Spider>()!;
        var attack = spider.GetComponentInChildren<SpiderAttack>()!;
        Host.Step();
        attack.BreakableLegs[1].SetActive(false);
        var active = attack.BreakableLegs.Where(l => l.ActiveSelf).ToList();
        // Repeats the draws the break will make, one per active leg in list order. ToList fixes
        // them, as a lazy query would draw afresh for Min and again for IndexOf.
        var probe = new RandomGenerator(5);
        var keys = active.Select(_ => probe.Value).ToList();
        var expected = active[keys.IndexOf(keys.Min())];

        GameRandom.InitState(5);
        var shots = Fire(attack.OnBreakLeg);

        Assert.False(expected.ActiveSelf);
        Assert.Equal(2, attack.BreakableLegs.Count(l => !l.ActiveSelf));
        Assert.Equal(6, shots.Count);
        Assert.Contains("OnBreakLeg", LogMessages);
        // One draw per leg that was still on: the generator goes on right after them.
        Assert.Equal(probe.Value, GameRandom.Value);
    }

    [Fact]
    public void With_every_leg_gone_breaking_draws_nothing_hides_nothing_and_still_fires()
    {
        Load(9);
        var attack = Engine.FindFirst<Spider>()!.GetComponentInChildren<SpiderAttack>()!;
        Host.Step();
        attack.BreakableLegs.ForEach(l => l.SetActive(false));

        GameRandom.InitState(8);
        var shots = Fire(attack.OnBreakLeg);

        Assert.Equal(6, shots.Count);
        // The game's next value is the seed's first one, so the break took no draw.
        Assert.Equal(new RandomGenerator(8).Value, GameRandom.Value);
    }

    [Fact]
    public void Below_stage_4_a_spider_has_no_hit_points_and_dies_at_the_first_hit()
    {
        Load(3);
        var spider = new GameObject("Spider").AddComponent<Spider>();
        Host.Step();
        Assert.Equal(0, spider.Hp);

        spider.Hit();

        Assert.True(spider.Killed);
        Assert.False(spider.GameObject.ActiveSelf);
    }

    /// <summary>A spider's attack standing alone at a point, started.</summary>
    private SpiderAttack AttackAt(Vector3 position)
    {
        var attack = new GameObject("Breath").AddComponent<SpiderAttack>();
        attack.Transform.Position = position;
        Host.Step();
        return attack;
    }

    /// <summary>The breath shots <paramref name="fire"/> launches, in launch order.</summary>
    private List<EnemyBless> Fire(Action fire)
    {
        var pool = BulletManager.Instance!;
        var before = pool.EnemyBlesses.ToList();
        fire();
        var after = pool.EnemyBlesses.ToList();
        // Counting relies on the pool moving each launched shot to the back of its list: after six
        // launches the last entry stood at index 5 before. The call must launch at least one shot
        // and no more than the pool holds, because an unchanged list reads as one full round.
        int launched = before.IndexOf(after[^1]) + 1;
        return [.. after.Skip(after.Count - launched).Select(s => s.GetComponent<EnemyBless>()!)];
    }
}
