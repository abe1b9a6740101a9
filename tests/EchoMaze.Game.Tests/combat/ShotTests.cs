using System.Numerics;
using EchoMaze.Engine;

namespace EchoMaze.Game.Tests;

/// <summary>A player body's shots in the maze scene: where each type leaves from and where it flies.</summary>
public class ShotTests : MazeSceneTest
{
    [Theory]
    [InlineData(0, -0.5f, -0.5f)]
    [InlineData(1, 0f, 0f)]
    [InlineData(2, -0.5f, 0.5f)]
    [InlineData(7, 0f, 0f)]
    public void Each_shot_type_leaves_from_its_offset_of_the_body_middle_aimed_at_the_opponent(int type, float dx, float dy)
    {
        Load(5);
        StartAttempt();
        var opponent = new GameObject("Oni") { Tag = "EnemyModel" };
        opponent.Transform.Position = Player.Transform.Position + new Vector3(2.5f, 1f, 0.5f);
        opponent.AddComponent<Rigidbody>().IsKinematic = true;
        opponent.AddComponent<SphereCollider>().Radius = 0.5f;
        Host.Step(3);
        var pool = BulletManager.Instance!;
        // ShootDir starts at the body's position, not at its middle, so the point aimed at is
        // rebuilt from the position.
        var aimedAt = Player.Transform.Position + Player.ShootDir;

        Player.Shot(type);

        // The bullet launched last is found at the end of the pool's order.
        var bullet = pool.Bullets.Last().GetComponent<Bullet>()!;
        var middle = Player.Transform.Position + new Vector3(0, Player.ShotHeight, 0);
        Near.Equal(middle + new Vector3(dx, dy, 0), bullet.Transform.Position);
        // The aim runs from the middle without the offset, so a shifted shot flies parallel to
        // that line.
        Near.Equal(Vector3.Normalize(aimedAt - middle) * bullet.BulletSpeed, bullet.Velocity);
    }

    [Fact]
    public void The_road_of_one_bullet_an_oni_in_reach_is_shot_until_it_dies()
    {
        Load(5);
        StartAttempt();
        var oni = Engine.FindAll<MazeEnemy>().First();
        // Stand on the oni's next route cell, within reach.
        Player.Transform.Position = oni.RoutePath[1] - new Vector3(0, 1, 0);
        int fired = 0;
        Player.Fired += (_, _, _) => fired++;

        Host.RunUntil(() => oni.Killed, 60 * 8);

        Assert.False(oni.GameObject.ActiveSelf);
        Assert.InRange(fired, 10, 14);
        // At least ten bullets must still be stuck and active when the oni dies; the others fired
        // may be in flight.
        Assert.True(BulletManager.Instance!.Bullets.Count(b => b.ActiveSelf && b.GetComponent<Bullet>()!.IsHit) >= 10);
    }
}
