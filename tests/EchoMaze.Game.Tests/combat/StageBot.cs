using System.Numerics;
using EchoMaze.Engine;

namespace EchoMaze.Game.Tests;

/// <summary>
/// A plain-minded player for whole-stage checks: it walks the maze's corridors to the nearest child not yet
/// reached, one cell centre after another, and never aims: the body's reach fires at whatever oni is near,
/// and an oni in the way is shot until the corridor is free.
/// </summary>
internal sealed class StageBot(HeadlessHost host, Player player, Stone[,] stones)
{
    public enum Outcome
    {
        Cleared,
        Lost,
        OutOfTime,
    }

    public Outcome Play(int maxFrames)
    {
        var controller = StageController.Instance;
        var rigid = player.GetComponent<Rigidbody>()!;
        for (int frame = 0; frame < maxFrames; frame++)
        {
            if (controller.HelpObjects.Count > 0 && controller.HelpObjects.All(h => h.Reached))
            {
                return Outcome.Cleared;
            }

            if (controller.IsEnding)
            {
                return Outcome.Lost;
            }

            var next = NextCell(controller.HelpObjects.Where(h => !h.Reached).Select(h => h.Transform.Position));
            var to = new Vector3(next.X - player.Transform.Position.X, 0, next.Z - player.Transform.Position.Z);
            var direction = to.Length() > 0.05f ? Vector3.Normalize(to) : Vector3.Zero;
            rigid.Velocity = new Vector3(10 * direction.X, -3, 10 * direction.Z);
            host.Step();
        }

        return Outcome.OutOfTime;
    }

    /// <summary>The centre of the next cell on the shortest way to the nearest of the goals.</summary>
    private Vector3 NextCell(IEnumerable<Vector3> goals)
    {
        var next = MazePaths.NextCell(stones, MazePaths.CellOf(player.Transform.Position), goals.Select(MazePaths.CellOf).ToHashSet());
        return stones[next.X, next.Z].Transform.Position;
    }
}
