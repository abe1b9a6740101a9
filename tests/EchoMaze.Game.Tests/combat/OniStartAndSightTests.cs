using System.Numerics;

namespace EchoMaze.Game.Tests;

/// <summary>Oni before the start signal, and how far they see a player body.</summary>
public class OniStartAndSightTests : MazeSceneTest
{
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(7)]
    [InlineData(10)]
    public void Oni_stand_where_they_were_placed_until_the_start_even_when_they_share_a_cell(int stage)
    {
        Load(stage);
        var oni = Engine.FindAll<MazeEnemy>().ToList();
        Assert.NotEmpty(oni);

        Host.StepSeconds(10);
        Controller.GameStart();
        Host.StepSeconds(2.9);

        // A stair may lift an oni onto its steps; across the floor none has moved.
        Assert.All(oni, e => Assert.Equal((e.RoutePath[0].X, e.RoutePath[0].Z), (e.Transform.Position.X, e.Transform.Position.Z)));
    }

    [Theory]
    [InlineData(4.6f, true)]
    [InlineData(5.5f, false)]
    [InlineData(7.2f, false)]
    public void An_oni_sees_a_body_whose_own_shape_comes_within_its_sight_not_its_attack_reach(float distance, bool chased)
    {
        Load(5);
        StartAttempt();
        var oni = Engine.FindAll<MazeEnemy>().First();
        foreach (var other in Engine.FindAll<MazeEnemy>().Where(e => e != oni))
        {
            other.GameObject.SetActive(false);
        }

        // High above the maze, so no wall or floor is in the way of either body.
        oni.Transform.Position = new Vector3(0, 60, 0);
        Player.Transform.Position = oni.Transform.Position + new Vector3(distance, -1, 0);
        Host.Step(3);

        Assert.Equal(chased, oni.PlayerTransform == Player.Transform);
    }
}
