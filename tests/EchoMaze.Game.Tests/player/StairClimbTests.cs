using System.Numerics;
using EchoMaze.Engine;

namespace EchoMaze.Game.Tests;

/// <summary>
/// Bodies and oni steered up a stair at an angle into one of its side walls: they slide along the wall and
/// climb to the top, as they slide along walls on flat floors. A held key sets the body's velocity once;
/// the oni sets its own in every frame.
/// </summary>
public class StairClimbTests : MazeSceneTest
{
    public enum Rise
    {
        AlongX,
        AgainstX,
        AlongZ,
        AgainstZ,
    }

    public static TheoryData<Rise, int, float> BodyClimbs()
    {
        var data = new TheoryData<Rise, int, float>();
        foreach (var rise in Enum.GetValues<Rise>())
        {
            foreach (int side in new[] { 1, -1 })
            {
                foreach (float angle in new[] { 15f, 45f, 70f })
                {
                    data.Add(rise, side, angle);
                }
            }
        }

        return data;
    }

    public static TheoryData<Rise, int> OniClimbs()
    {
        var data = new TheoryData<Rise, int>();
        foreach (var rise in Enum.GetValues<Rise>())
        {
            data.Add(rise, 1);
            data.Add(rise, -1);
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(BodyClimbs))]
    public void A_body_steered_into_a_side_wall_of_a_stair_climbs_to_the_top(Rise rise, int side, float angle)
    {
        var (stair, top) = LoadStair(rise);
        RemoveOni();
        var uphill = StoneSurface.Uphill(stair);
        var wallward = side * Vector3.Cross(Vector3.UnitY, uphill);
        Player.Transform.Position = Foot(stair, uphill);
        Host.Step();

        float a = angle * MathF.PI / 180;
        var steer = (MathF.Cos(a) * uphill) + (MathF.Sin(a) * wallward);
        Player.GetComponent<Rigidbody>()!.Velocity = new Vector3(10 * steer.X, -3, 10 * steer.Z);
        int frames = Host.RunUntil(() => Past(Player.Transform.Position, top, uphill), 180);

        float above = Player.Transform.Position.Y - StoneSurface.At(top, Player.Transform.Position);
        Assert.True(above is > -0.05f and < 0.15f, $"{above} above the floor at the top after {frames} frames");
    }

    [Theory]
    [MemberData(nameof(OniClimbs))]
    public void An_oni_heading_into_a_side_wall_of_a_stair_climbs_to_the_top(Rise rise, int side)
    {
        var (stair, top) = LoadStair(rise);
        var oni = Engine.FindFirst<MazeEnemy>()!;
        foreach (var other in Engine.FindAll<MazeEnemy>().Where(e => e != oni).ToList())
        {
            other.GameObject.SetActive(false);
        }

        // A child at the top would end the attempt when the oni reaches it, and the player's body would
        // shoot it; the body waits high above the maze.
        foreach (var child in Children)
        {
            child.GameObject.SetActive(false);
        }

        Player.Transform.Position = new Vector3(0, 100, 0);

        // Steered here as its route steers it: at its own speed in every frame, towards a point beyond the
        // top and off into the side wall.
        oni.Enabled = false;
        var uphill = StoneSurface.Uphill(stair);
        var wallward = side * Vector3.Cross(Vector3.UnitY, uphill);
        oni.Transform.Position = Foot(stair, uphill) + new Vector3(0, 1, 0);
        var goal = top.Transform.Position + (3 * uphill) + (2 * wallward) with { Y = StoneSurface.At(top, top.Transform.Position) + 1 };
        var rigid = oni.GetComponent<Rigidbody>()!;
        int frames = Host.RunUntil(
            () =>
            {
                rigid.Velocity = Vector3.Normalize(goal - oni.Transform.Position) * oni.MoveSpeed;
                return Past(oni.Transform.Position, top, uphill);
            },
            60 * 20);

        float above = oni.Transform.Position.Y - 1 - StoneSurface.At(top, oni.Transform.Position);
        Assert.True(above is > -0.1f and < 0.3f, $"{above} above the floor at the top after {frames} frames");
    }

    /// <summary>The first stair that rises in the given direction, on the first stage that has one, and the stone above it.</summary>
    private (Stone Stair, Stone Top) LoadStair(Rise rise)
    {
        var want = rise switch
        {
            Rise.AlongX => Vector3.UnitX,
            Rise.AgainstX => -Vector3.UnitX,
            Rise.AlongZ => Vector3.UnitZ,
            _ => -Vector3.UnitZ,
        };
        for (int stage = 1; stage < StageController.StageCount; stage++)
        {
            Load(stage);
            var stones = Engine.FindFirst<MazeGenerater>()!.StoneGrid;
            foreach (var stone in stones)
            {
                if (stone.Type is Stone.StoneType.UpStair or Stone.StoneType.DownStair
                    && Vector3.Dot(StoneSurface.Uphill(stone), want) > 0.99f
                    && Neighbour(stones, stone, want) is { Type: Stone.StoneType.FlatFloor } top
                    && Neighbour(stones, stone, -want) is { Type: Stone.StoneType.FlatFloor })
                {
                    StartAttempt();
                    return (stone, top);
                }
            }
        }

        throw new InvalidOperationException($"no stage has a stair that rises {rise} between flat floors");
    }

    private static Stone? Neighbour(Stone[,] stones, Stone stone, Vector3 direction) =>
        stones[stone.X + (int)MathF.Round(direction.X), stone.Z + (int)MathF.Round(direction.Z)];

    /// <summary>On the floor at the stair's lower end, in the stair's corridor.</summary>
    private static Vector3 Foot(Stone stair, Vector3 uphill)
    {
        var point = stair.Transform.Position - (0.9f * StoneTemplates.Size / 2 * uphill);
        return point with { Y = StoneSurface.At(stair, point) };
    }

    private static bool Past(Vector3 position, Stone top, Vector3 uphill) =>
        Vector3.Dot(position - top.Transform.Position, uphill) > 0;
}
