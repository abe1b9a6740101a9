/*
 * Checks how fire level sets the number of hits an opponent survives, first by calling Hit
 * directly and then with real bullets flown into an oni. MakePool comes first in each test, as it
 * stores the fire level and builds the level manager.
 */
using System.Numerics;

namespace EchoMaze.Game.Tests;

public class EnemyHitTests : CombatTest
{
    /// <summary>
    /// From 10 hit points, level 0 takes off 1 per hit and level 5 takes off 2. At level 10 three
    /// hits leave it alive and the fourth kills.
    /// </summary>
    [Theory]
    [InlineData(0, 10)]
    [InlineData(5, 5)]
    [InlineData(10, 4)]
    public void An_opponent_of_10_hit_points_dies_from_the_bullet_that_its_fire_level_makes_the_last(int fireLevel, int fatal)
    {
        MakePool(fireLevel);
        var enemy = Target(new Vector3(0, 0, 5));
        Host.Step();
        Assert.Equal(10f, enemy.Hp);

        for (int i = 1; i < fatal; i++)
        {
            enemy.Hit();
            Assert.False(enemy.Killed, $"dead after {i} hits");
        }

        Assert.True(enemy.GameObject.ActiveSelf);
        enemy.Hit();
        Assert.True(enemy.Killed);
        Assert.False(enemy.GameObject.ActiveSelf);
    }

    [Fact]
    public void At_fire_level_5_the_hit_points_go_down_by_two_to_exactly_zero()
    {
        MakePool(5);
        var enemy = Target(Vector3.Zero);
        Host.Step();
        var seen = new List<float> { enemy.Hp };
        while (!enemy.Killed)
        {
            enemy.Hit();
            seen.Add(enemy.Hp);
        }

        Assert.Equal([10f, 8f, 6f, 4f, 2f, 0f], seen);
    }

    [Fact]
    public void Bullets_fired_into_an_oni_wear_it_down_and_the_tenth_at_fire_level_0_kills_it()
    {
        MakePool();
        var oni = Engine.Instantiate(EnemyTemplates.Oni()).GetComponent<MazeEnemy>()!;
        oni.Transform.Position = new Vector3(3, 0, 0);
        Host.Step();
        // Shots go out five frames apart at heights -1, 0 and 1 in turn; the 40 frames afterwards
        // let the last ones land before the hit points are read.
        for (int i = 0; i < 9; i++)
        {
            Pool.Shoot(new Vector3(0, (i % 3) - 1, 0), Vector3.UnitX);
            Host.Step(5);
        }

        Host.Step(40);
        Assert.Equal(1f, oni.Hp, 4);
        Assert.True(oni.GameObject.ActiveSelf);

        Pool.Shoot(Vector3.Zero, Vector3.UnitX);
        Host.Step(40);
        Assert.True(oni.Killed);
        Assert.False(oni.GameObject.ActiveSelf);
    }
}
