using System.Numerics;
using EchoMaze.Engine;

namespace EchoMaze.Game.Tests;

/// <summary>Oni in the built maze: walking their routes over the stairs, and reaching a child.</summary>
public class OniInMazeTests : MazeSceneTest
{
    [Theory]
    [InlineData(5)]
    [InlineData(12)]
    [InlineData(15)]
    [InlineData(16)]
    [InlineData(23)]
    public void Left_alone_every_oni_keeps_to_its_route_over_floors_and_stairs(int stage)
    {
        Load(stage);
        StartAttempt();
        // The player waits high above the maze, out of every oni's sight.
        Player.Transform.Position = new Vector3(0, 100, 0);
        var oni = Engine.FindAll<MazeEnemy>().ToList();
        Assert.NotEmpty(oni);
        var moved = new HashSet<MazeEnemy>();
        // Oni placed on one cell stand together until the start and then push each other aside.
        var jostled = oni.Where(e => oni.Exists(o => o != e && Vector3.Distance(o.RoutePath[0], e.RoutePath[0]) < 2.2f)).ToHashSet();
        // A point counts as reached a little before it, so corners are cut by up to that distance.
        float tolerance = MathF.Sqrt(MazeEnemy.ReachedDistanceSquared) + 0.05f;

        // Fifteen seconds: later the four oni of stage 13 have all met in pairs where their routes cross.
        for (int frame = 0; frame < 60 * 15 && !Controller.IsEnding; frame++)
        {
            Host.Step();
            foreach (var e in oni)
            {
                // Two oni whose routes cross push each other aside; such an oni is not followed further.
                if (jostled.Contains(e) || oni.Exists(o => o != e && Vector3.Distance(o.Transform.Position, e.Transform.Position) < 2.2f))
                {
                    jostled.Add(e);
                    continue;
                }

                var p = e.Transform.Position;
                float off = DistanceToRoute(Flat(e.RoutePath), p with { Y = 0 });
                Assert.True(off < tolerance, $"oni off its route by {off} at {p}, route index {e.RoutePathIndex}");
                // Its feet (one unit below its origin) stay on the floor; up a stair its route floats it a
                // little above the steps.
                float lift = p.Y - 1 - FloorBelow(e);
                Assert.True(lift > -0.05f && lift < 0.7f, $"oni feet {lift} above the floor at {p}");
                if (e.RoutePathIndex != 0)
                {
                    moved.Add(e);
                }
            }
        }

        Assert.Equal(oni.Count(e => e.RoutePath.Count > 1 && !jostled.Contains(e)), moved.Count(e => !jostled.Contains(e)));
        Assert.True(jostled.Count < oni.Count, "every oni met another");
    }

    [Fact]
    public void An_oni_that_reaches_its_child_ends_the_attempt_with_the_stage_camera_on_the_child()
    {
        Load(5);
        StartAttempt();
        var oni = Engine.FindAll<MazeEnemy>().First();
        var child = Engine.FindAll<Help>().Single(h => Vector3.Distance(h.Transform.Position + new Vector3(0, 0.5f, 0), oni.RoutePath[^1]) < 1e-3f);

        // Carried to the last point but one; it walks the last cell itself.
        oni.Transform.Position = oni.RoutePath[^2];
        Host.RunUntil(() => Controller.IsEnding, 60 * 10);

        Assert.Same(child.Transform, Controller.StageVirtualCamera!.LookAt);
        Assert.False(child.Reached);
    }

    private static List<Vector3> Flat(IReadOnlyList<Vector3> route) => [.. route.Select(p => p with { Y = 0 })];

    private float FloorBelow(MazeEnemy e)
    {
        var own = e.GetComponent<Rigidbody>();
        foreach (var hit in PhysicsWorld.Of(Engine).RaycastAll(e.Transform.Position, -Vector3.UnitY, 5, hitTriggers: false))
        {
            if (hit.Collider.AttachedRigidbody != own)
            {
                return hit.Point.Y;
            }
        }

        return float.NegativeInfinity;
    }

    /// <summary>Distance from a point to the route's polyline.</summary>
    private static float DistanceToRoute(IReadOnlyList<Vector3> route, Vector3 p)
    {
        float best = Vector3.Distance(route[0], p);
        for (int i = 1; i < route.Count; i++)
        {
            var a = route[i - 1];
            var ab = route[i] - a;
            float t = ab.LengthSquared() > 0 ? Math.Clamp(Vector3.Dot(p - a, ab) / ab.LengthSquared(), 0, 1) : 0;
            best = MathF.Min(best, Vector3.Distance(a + (ab * t), p));
        }

        return best;
    }
}
