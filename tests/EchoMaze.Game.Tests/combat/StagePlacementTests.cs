/*
 * Loads stages and inspects the enemies' routes without stepping a frame. Stages with bosses are
 * filtered out, and each remaining one is built twice to show that placement is repeatable. The
 * routes are then walked point by point to check their end and their spacing.
 */
using System.Numerics;

namespace EchoMaze.Game.Tests;

/// <summary>The enemies of every stage without bosses, checked the way the stage data must hold.</summary>
public class StagePlacementTests : MazeSceneTest
{
    public static TheoryData<int> NormalStages()
    {
        var stages = new TheoryData<int>();
        for (int stage = 0; stage < StageController.StageCount; stage++)
        {
            if (StageController.StageSize(stage).Bosses == 0)
            {
                stages.Add(stage);
            }
        }

        return stages;
    }

    [Theory]
    [MemberData(nameof(NormalStages))]
    public void Every_build_of_a_stage_places_the_same_enemies_on_routes_that_end_at_a_child(int stage)
    {
        Load(stage);
        var first = Placement();
        Load(stage);
        var second = Placement();

        // Compares routes point by point and in order. Two empty lists also pass, so the stage 5
        // test separately requires that enemies exist.
        Assert.Equal(first, second);
        var children = Engine.FindAll<Help>().Select(h => h.Transform.Position).ToList();
        foreach (var route in first)
        {
            // Route points stand 2 above their stones, children 1.5: the last point is a child's cell.
            Assert.Contains(children, c => Vector3.Distance(c + new Vector3(0, 0.5f, 0), route[^1]) < 1e-4f);
            for (int i = 1; i < route.Length; i++)
            {
                var step = route[i] - route[i - 1];
                // Neighbouring cells are 2 apart across the floor. A repeated cell would give 0
                // and a diagonal step about 2.83.
                Assert.Equal(2f, new Vector2(step.X, step.Z).Length(), 4);
                Assert.True(MathF.Abs(step.Y) <= 1.0001f, $"a route point jumps {step.Y} levels");
            }
        }
    }

    [Fact]
    public void Stage_5_has_oni_and_each_stands_on_its_route_start()
    {
        Load(5);
        var enemies = Engine.FindAll<MazeEnemy>().ToList();
        Assert.NotEmpty(enemies);
        Assert.All(enemies, e => Assert.Equal(e.RoutePath[0], e.Transform.Position));
    }

    /// <summary>
    /// Copies each route into an array, so the first result stays as it was while the stage is
    /// loaded again.
    /// </summary>
    private List<Vector3[]> Placement() =>
        [.. Engine.FindAll<MazeEnemy>().Select(e => e.RoutePath.ToArray())];
}
