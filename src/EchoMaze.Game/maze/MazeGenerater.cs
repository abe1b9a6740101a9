using System.Globalization;
using System.Numerics;
using System.Text;
using EchoMaze.Engine;

namespace EchoMaze.Game;

/// <summary>
/// Turns the current stage's maze into the playable world: stones, children and opponents, all made
/// children of this object so they live and die with the maze scene.
/// </summary>
public class MazeGenerater : Component
{
    public List<Template> Stones = [];
    public Template? HelpTargetPrefab;
    public Template? EnemyPrefab;
    public Template? Boss1Prefab;
    public VirtualCamera? VirtualCamera;

    private readonly float size = 2f;
    private Stone[,] stones = new Stone[0, 0];

    /// <summary>Every stone of the world, indexed [x, z]; empty before the build.</summary>
    public Stone[,] StoneGrid => stones;

    public void GenerateMaze(int maxX, int maxZ, bool isBossStage, int bossCount)
    {
        var creator = new MazeCreator(maxX, maxZ);
        creator.CreateMaze();
        BuildWorld(creator, maxX, maxZ, isBossStage, bossCount);
    }

    /// <summary>Everything of the build after the carving: solving, stones, children, opponents, camera.</summary>
    internal void BuildWorld(MazeCreator creator, int maxX, int maxZ, bool isBossStage, int bossCount)
    {
        var stepGrid = creator.Solve(new MazeCell(1, 1), -1);
        var stepCells = creator.GetStepCells();

        stones = new Stone[maxX + 1, maxZ + 1];
        var chosenCells = ChooseHelpCells(creator.GetEndCells());

        for (int x = 0; x <= maxX; x++)
        {
            for (int z = 0; z <= maxZ; z++)
            {
                var stone = Instantiate(Stones[0]).GetComponent<Stone>()
                    ?? throw new InvalidOperationException("The stone template carries no Stone component.");
                stone.Transform.Position = new Vector3(size * (x - 1), 0, size * (z - 1));
                stone.Transform.SetParent(Transform, worldPositionStays: true);
                stone.HoldModel();
                stone.Type = stepGrid[x, z] == MazeCreator.Wall ? Stone.StoneType.Wall : Stone.StoneType.FlatFloor;
                stone.Step = stepGrid[x, z];
                stones[x, z] = stone;
                stone.X = x;
                stone.Z = z;
            }
        }

        var stairs = new List<Stone>();
        foreach (var layer in stepCells)
        {
            foreach (var cell in layer)
            {
                var stone = stones[cell.X, cell.Z];
                if (cell.X > 0)
                {
                    stone.LeftStone = stones[cell.X - 1, cell.Z];
                }

                if (cell.X < maxX)
                {
                    stone.RightStone = stones[cell.X + 1, cell.Z];
                }

                if (cell.Z > 0)
                {
                    stone.BackStone = stones[cell.X, cell.Z - 1];
                }

                if (cell.Z < maxZ)
                {
                    stone.ForwardStone = stones[cell.X, cell.Z + 1];
                }

                stone.Initialize();
                if (stone.Type is Stone.StoneType.UpStair or Stone.StoneType.DownStair)
                {
                    stairs.Add(stone);
                }
            }
        }

        ShowModels(stairs);

        if (!isBossStage)
        {
            foreach (var cell in chosenCells)
            {
                if (HelpTargetPrefab is null)
                {
                    break;
                }

                var child = Instantiate(HelpTargetPrefab);
                child.Transform.Position = stones[cell.X, cell.Z].Transform.Position + new Vector3(0, 1.5f, 0);
                child.Transform.SetParent(Transform, worldPositionStays: true);
            }

            GenerateEnemies(creator, chosenCells);
        }
        else
        {
            PlaceBosses(maxX, maxZ, bossCount);
        }

        if (VirtualCamera is not null)
        {
            VirtualCamera.Transform.Position = new Vector3(maxX - 2, 25, -20);
        }
    }

    /// <summary>
    /// Makes the stones' models in the order the world has always made them: walls and floors stone by
    /// stone, then the stairs in the order they were chosen.
    /// </summary>
    private void ShowModels(List<Stone> stairs)
    {
        foreach (var stone in stones)
        {
            if (stone.Type is Stone.StoneType.Wall or Stone.StoneType.FlatFloor)
            {
                stone.ShowModel();
            }
        }

        foreach (var stone in stairs)
        {
            stone.ShowModel();
        }
    }

    public Vector3 MazePositionToPosition(int x, int z) => new(size * (x - 1), 0, size * (z - 1));

    public Vector3 MazePositionToPositionByStones(int x, int z) => stones[x, z].Transform.Position;

    /// <summary>Destroys everything the builder made, and the builder itself, keeping the ground.</summary>
    public void Clear()
    {
        foreach (var t in Transform.SelfAndDescendants().ToList())
        {
            var go = t.GameObject;
            if (go.ActiveInHierarchy && go.Name != "Ground" && go.Name != "MazeGenerater")
            {
                Destroy(go);
            }
        }
    }

    /// <summary>Logs "x,y" of every active stone, one per line, in hierarchy order.</summary>
    public void PrintCurrentMaze()
    {
        var text = new StringBuilder();
        foreach (var stone in GameObject.GetComponentsInChildren<Stone>())
        {
            var p = stone.Transform.Position;
            text.Append(p.X.ToString(CultureInfo.InvariantCulture)).Append(',')
                .Append(p.Y.ToString(CultureInfo.InvariantCulture)).Append('\n');
        }

        EngineLog.Log(text.ToString());
    }

    /// <summary>
    /// Sets one enemy against each child at 5 steps or more from the start: it starts on a cell about half
    /// the child's distance away from the child (never on a child's cell) and gets the route down the
    /// child's step grid to the child's cell, over the stones' heights.
    /// </summary>
    internal void GenerateEnemies(MazeCreator solver, List<MazeCell> endCells)
    {
        foreach (var c in endCells)
        {
            if (c.Step < MinEnemyStep)
            {
                continue;
            }

            var stepGrid = solver.Solve(c, c.Step / 2);
            var candidates = RandomOrdering.Order(solver.GetSavedCells());
            candidates.RemoveAll(s => endCells.Exists(e => e.X == s.X && e.Z == s.Z));
            if (candidates.Count == 0 || EnemyPrefab is null)
            {
                continue;
            }

            var start = candidates[0];
            var enemy = Instantiate(EnemyPrefab);
            enemy.Transform.Position = stones[start.X, start.Z].Transform.Position + new Vector3(0, EnemyLift, 0);
            enemy.Transform.SetParent(Transform, worldPositionStays: true);
            var route = RouteTo(stepGrid, start.X, start.Z);
            var mazeEnemy = enemy.GetComponent<MazeEnemy>();
            if (mazeEnemy is null)
            {
                EngineLog.LogWarning($"{this}: the enemy template carries no MazeEnemy; it gets no route.");
                continue;
            }

            mazeEnemy.SetRoutePath(route);
        }
    }

    /// <summary>Height of a boss above the stone it is placed on.</summary>
    internal const float BossLift = 1.5f;

    /// <summary>
    /// Spreads the bosses along the maze's diagonal: boss i of n searches from the point i / (n + 1) of the
    /// way, row by row, for the first flat floor, and is handed the world's stones with that one as its first.
    /// </summary>
    internal void PlaceBosses(int maxX, int maxZ, int bossCount)
    {
        for (int i = 1; i <= bossCount; i++)
        {
            if (Boss1Prefab is null)
            {
                EngineLog.LogWarning($"{this}: Boss1Prefab is not set; the boss stage has no boss.");
                return;
            }

            var boss = Instantiate(Boss1Prefab);
            var (x0, z0) = BossSearchCorner(i, bossCount, maxX, maxZ);
            var stone = FindBossStone(stones, maxX, maxZ, x0, z0);
            boss.Transform.Position = stone.Transform.Position + new Vector3(0, BossLift, 0);
            boss.Transform.SetParent(Transform, worldPositionStays: true);
            if (boss.GetComponent<Spider>() is { } spider)
            {
                spider.SetMaze(stones, maxX, maxZ, stone);
            }
            else
            {
                EngineLog.LogWarning($"{this}: the boss template carries no Spider; it gets no stones.");
            }
        }
    }

    /// <summary>Where boss <paramref name="i"/> of <paramref name="bossCount"/> starts its search (integer division).</summary>
    internal static (int X, int Z) BossSearchCorner(int i, int bossCount, int maxX, int maxZ) =>
        (i * maxX / (bossCount + 1), i * maxZ / (bossCount + 1));

    /// <summary>
    /// The first flat floor from the corner on: rows z0 to maxZ − 1, each from x0 to maxX − 1. When those
    /// rows and columns hold none (stairs and walls only), the flat floor nearest the corner anywhere in the
    /// maze, so the boss still stands on a floor instead of in a wall; the start stone is always flat floor.
    /// </summary>
    internal static Stone FindBossStone(Stone[,] stones, int maxX, int maxZ, int x0, int z0)
    {
        for (int z = z0; z <= maxZ - 1; z++)
        {
            for (int x = x0; x <= maxX - 1; x++)
            {
                if (stones[x, z].Type == Stone.StoneType.FlatFloor)
                {
                    return stones[x, z];
                }
            }
        }

        Stone? nearest = null;
        int best = int.MaxValue;
        foreach (var stone in stones)
        {
            int d = Math.Abs(stone.X - x0) + Math.Abs(stone.Z - z0);
            if (stone.Type == Stone.StoneType.FlatFloor && d < best)
            {
                nearest = stone;
                best = d;
            }
        }

        EngineLog.LogWarning($"No flat floor from ({x0}, {z0}) on; the boss takes the nearest one, "
            + (nearest is null ? "none" : $"({nearest.X}, {nearest.Z})") + ".");
        return nearest ?? stones[Math.Clamp(x0, 0, maxX), Math.Clamp(z0, 0, maxZ)];
    }

    /// <summary>Children nearer the start than this many steps get no enemy.</summary>
    internal const int MinEnemyStep = 5;

    /// <summary>Height of an enemy and its route points above their stones.</summary>
    internal const float EnemyLift = 2f;

    /// <summary>No route holds more positions than this.</summary>
    internal const int MaxRouteLength = 100;

    /// <summary>The way downhill in a step grid from (x, z) to its 0 cell, one world position per cell.</summary>
    private List<Vector3> RouteTo(int[,] stepGrid, int x, int z)
    {
        var route = new List<Vector3>();
        while (true)
        {
            route.Add(MazePositionToPositionByStones(x, z) + new Vector3(0, EnemyLift, 0));
            if (stepGrid[x, z] == 0 || route.Count >= MaxRouteLength)
            {
                return route;
            }

            int here = stepGrid[x, z];
            if (stepGrid[x - 1, z] < here)
            {
                x--;
            }
            else if (stepGrid[x + 1, z] < here)
            {
                x++;
            }
            else if (stepGrid[x, z - 1] < here)
            {
                z--;
            }
            else if (stepGrid[x, z + 1] < here)
            {
                z++;
            }
        }
    }

    /// <summary>The children's cells: the dead ends in random order, of which the first ⌊n / 3⌋ + 1 are taken.</summary>
    internal static List<MazeCell> ChooseHelpCells(List<MazeCell> endCells)
    {
        var ordered = RandomOrdering.Order(endCells);
        return ordered.GetRange(0, Math.Min(ordered.Count, (ordered.Count / 3) + 1));
    }
}
