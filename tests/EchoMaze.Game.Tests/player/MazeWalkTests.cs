using System.Numerics;
using EchoMaze.Engine;

namespace EchoMaze.Game.Tests;

/// <summary>A body walking by velocity through the built maze: along corridors, up and down the stairs.</summary>
public class MazeWalkTests : MazeSceneTest
{
    [Theory]
    [InlineData(5)]
    [InlineData(13)]
    [InlineData(23)]
    public void The_body_walks_from_the_start_to_the_farthest_cell_over_every_stair_on_the_way(int stage)
    {
        Load(stage);
        StartAttempt();
        // The oni block corridors by design; this walk is about the floors and stairs alone.
        RemoveOni();

        var stones = Engine.FindFirst<MazeGenerater>()!.StoneGrid;
        var path = PathToFarthestCell(stones);
        Assert.Contains(path, s => s.Type != Stone.StoneType.FlatFloor);

        var rigid = Player.GetComponent<Rigidbody>()!;
        foreach (var stone in path.Skip(1))
        {
            var goal = stone.Transform.Position;
            int frames = 0;
            while (Horizontal(goal - Player.Transform.Position).Length() > 0.15f)
            {
                var toGoal = Vector3.Normalize(Horizontal(goal - Player.Transform.Position));
                rigid.Velocity = new Vector3(10 * toGoal.X, -3, 10 * toGoal.Z);
                Host.Step();
                Assert.True(++frames < 120, $"stuck on the way to ({stone.X}, {stone.Z}) at {Player.Transform.Position}");
            }

            // A capsule resting on the 1:2 slope touches it off its axis, a few hundredths above.
            float above = Player.Transform.Position.Y - StoneSurface.At(stone, Player.Transform.Position);
            Assert.True(above > -0.03f && above < 0.08f, $"({stone.X}, {stone.Z}) {stone.Type}: {above} above the surface");
        }
    }

    [Theory]
    [InlineData(5)]
    [InlineData(13)]
    public void A_body_steered_once_per_corridor_keeps_to_the_floor_over_the_stairs(int stage)
    {
        // A held key or a finger resting after its drag sets the velocity once; the body must still
        // follow the floor up and down the stairs instead of flying on with what a slope gave it.
        Load(stage);
        RemoveOni();
        StartAttempt();
        var stones = Engine.FindFirst<MazeGenerater>()!.StoneGrid;
        var path = PathToFarthestCell(stones);
        var rigid = Player.GetComponent<Rigidbody>()!;
        var heading = Vector3.Zero;
        foreach (var stone in path.Skip(1))
        {
            var goal = stone.Transform.Position;
            int frames = 0;
            while (Horizontal(goal - Player.Transform.Position).Length() > 0.15f)
            {
                var toGoal = Vector3.Normalize(Horizontal(goal - Player.Transform.Position));
                var wanted = MathF.Abs(toGoal.X) > MathF.Abs(toGoal.Z) ? new Vector3(MathF.Sign(toGoal.X), 0, 0) : new Vector3(0, 0, MathF.Sign(toGoal.Z));
                if (wanted != heading)
                {
                    heading = wanted;
                    rigid.Velocity = new Vector3(10 * heading.X, -3, 10 * heading.Z);
                }

                Host.Step();
                float above = Player.Transform.Position.Y - StoneSurface.At(stone, Player.Transform.Position);
                Assert.True(above < 1.1f, $"({stone.X}, {stone.Z}): {above} above the floor");
                Assert.True(++frames < 120, $"stuck on the way to ({stone.X}, {stone.Z}) at {Player.Transform.Position}");
            }

            float settled = Player.Transform.Position.Y - StoneSurface.At(stone, Player.Transform.Position);
            Assert.True(settled > -0.03f && settled < 0.08f, $"({stone.X}, {stone.Z}) {stone.Type}: {settled} above the surface");
        }
    }

    [Fact]
    public void A_body_walking_into_a_wall_slides_along_it_and_never_enters_it()
    {
        Load(5);
        StartAttempt();
        var rigid = Player.GetComponent<Rigidbody>()!;
        // Cell (1, 1) has the frame wall at −x; walk diagonally into it.
        for (int i = 0; i < 40; i++)
        {
            rigid.Velocity = new Vector3(-7.07f, -3, 7.07f);
            Host.Step();
            Assert.True(Player.Transform.Position.X > -1 + PlayerTemplates.BodyRadius - 0.05f, $"inside the wall at {Player.Transform.Position}");
        }
    }

    private static Vector3 Horizontal(Vector3 v) => v with { Y = 0 };

    private static List<Stone> PathToFarthestCell(Stone[,] stones)
    {
        var farthest = stones.Cast<Stone>().Where(s => s.Step is >= 0 and < MazeCreator.Wall).MaxBy(s => s.Step)!;
        var path = new List<Stone> { farthest };
        while (path[^1].Step > 0)
        {
            var here = path[^1];
            path.Add(new[] { here.LeftStone, here.RightStone, here.ForwardStone, here.BackStone }
                .First(n => n is not null && n.Step == here.Step - 1)!);
        }

        path.Reverse();
        return path;
    }
}
