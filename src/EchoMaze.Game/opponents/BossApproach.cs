using System.Numerics;
using EchoMaze.Engine;

namespace EchoMaze.Game;

/// <summary>
/// How a player without a hand on the controls (the demo autoplay, whole-stage checks) fights a spider: go
/// to a floor cell from which the spider's body is within the body's reach along a line that no wall
/// crosses (walls stop bullets), and leave any cell a breath shot is about to pass through.
/// </summary>
public static class BossApproach
{
    /// <summary>Height of a body's middle above its feet, where its reach and its shots start.</summary>
    public const float BodyMiddle = 0.8f;

    /// <summary>How far (centre to centre) a body's reach meets the spider's hit sphere, with a margin.</summary>
    public const float Reach = 3.2f + 1.5f - 0.5f;

    /// <summary>A shot passing nearer than this to a cell's centre makes the cell unsafe.</summary>
    public const float ShotDanger = 1.3f;

    /// <summary>Seconds ahead that shots are watched.</summary>
    public const float Lookahead = 1.5f;

    /// <summary>
    /// The cell the user's body should walk to next in the running attempt, or null when no spider is left
    /// to fight (not a boss stage, or every spider dead).
    /// </summary>
    public static (int X, int Z)? NextCellNow()
    {
        var controller = StageController.Instance;
        if (!Component.Exists(controller) || controller.Player is not { } player || controller.MazeGenerater?.StoneGrid is not { Length: > 0 } stones)
        {
            return null;
        }

        var spiders = controller.BossObjects.Where(static b => !b.Killed && b.GameObject.ActiveInHierarchy)
            .Select(static b => b.GetComponentInChildren<SpiderAttack>()?.Transform.Position ?? b.Transform.Position).ToList();
        if (spiders.Count == 0)
        {
            return null;
        }

        var shots = new List<(Vector3 Position, Vector3 Velocity)>();
        foreach (var go in BulletManager.Instance?.EnemyBlesses ?? [])
        {
            if (go.ActiveInHierarchy && go.GetComponent<EnemyBless>() is { IsHit: false } shot)
            {
                shots.Add((shot.Transform.Position, shot.Velocity / Time.FixedDeltaTime));
            }
        }

        return NextCell(stones, player.Transform.Position, spiders, shots);
    }

    /// <summary>
    /// The cell to walk to next from the player's cell: a step on the shortest way to the best cell for
    /// fighting the nearest of the spiders (their hit spheres' centres); the player's own cell when that is
    /// the best. Shots are the breath shots in flight, position and velocity in units per second.
    /// </summary>
    public static (int X, int Z) NextCell(Stone[,] stones, Vector3 player, IReadOnlyList<Vector3> spiders, IReadOnlyList<(Vector3 Position, Vector3 Velocity)> shots)
    {
        var here = MazePaths.CellOf(player);
        if (spiders.Count == 0 || !Inside(stones, here))
        {
            return here;
        }

        var target = spiders.OrderBy(s => Vector3.DistanceSquared(s, player)).First();
        var distance = Distances(stones, here);
        (int X, int Z) best = here;
        float bestScore = float.MaxValue;
        foreach (var (cell, steps) in distance)
        {
            var stone = stones[cell.X, cell.Z];
            var middle = stone.Transform.Position + new Vector3(0, 1 + BodyMiddle, 0);
            float score = steps;
            if (Vector3.Distance(middle, target) > Reach || !ClearLine(stones, middle, target))
            {
                // Out of reach: the nearer in the ground plane the better, behind every cell in reach.
                var flat = new Vector2(middle.X - target.X, middle.Z - target.Z);
                score += 1000 + (10 * flat.Length());
            }

            if (InDanger(middle, shots))
            {
                score += 5000;
            }

            if (score < bestScore)
            {
                bestScore = score;
                best = cell;
            }
        }

        return best == here ? here : MazePaths.NextCell(stones, here, new HashSet<(int X, int Z)> { best });
    }

    /// <summary>True when no wall cell lies on the straight line between the two points, in the ground plane.</summary>
    public static bool ClearLine(Stone[,] stones, Vector3 from, Vector3 to)
    {
        var d = to - from;
        int samples = Math.Max(2, (int)(new Vector2(d.X, d.Z).Length() / 0.25f));
        for (int i = 0; i <= samples; i++)
        {
            var cell = MazePaths.CellOf(from + (d * i / samples));
            if (Inside(stones, cell) && stones[cell.X, cell.Z].Type == Stone.StoneType.Wall)
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>True when a shot passes near the point within the look-ahead time.</summary>
    public static bool InDanger(Vector3 point, IReadOnlyList<(Vector3 Position, Vector3 Velocity)> shots)
    {
        foreach (var (p, v) in shots)
        {
            float speed2 = v.LengthSquared();
            float t = speed2 > 1e-6f ? Math.Clamp(Vector3.Dot(point - p, v) / speed2, 0, Lookahead) : 0;
            if (Vector3.Distance(p + (v * t), point) < ShotDanger)
            {
                return true;
            }
        }

        return false;
    }

    private static bool Inside(Stone[,] stones, (int X, int Z) c) =>
        c.X >= 0 && c.Z >= 0 && c.X < stones.GetLength(0) && c.Z < stones.GetLength(1);

    /// <summary>Steps from <paramref name="here"/> to every open cell it can reach.</summary>
    private static Dictionary<(int X, int Z), int> Distances(Stone[,] stones, (int X, int Z) here)
    {
        var distance = new Dictionary<(int X, int Z), int> { [here] = 0 };
        var queue = new Queue<(int X, int Z)>();
        queue.Enqueue(here);
        while (queue.Count > 0)
        {
            var cell = queue.Dequeue();
            foreach (var (dx, dz) in new[] { (1, 0), (-1, 0), (0, 1), (0, -1) })
            {
                var n = (X: cell.X + dx, Z: cell.Z + dz);
                if (Inside(stones, n) && stones[n.X, n.Z].Type != Stone.StoneType.Wall && distance.TryAdd(n, distance[cell] + 1))
                {
                    queue.Enqueue(n);
                }
            }
        }

        return distance;
    }
}
