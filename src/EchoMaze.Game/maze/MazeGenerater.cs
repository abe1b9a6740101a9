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
                stone.Type = stepGrid[x, z] == MazeCreator.Wall ? Stone.StoneType.Wall : Stone.StoneType.FlatFloor;
                stone.Step = stepGrid[x, z];
                stones[x, z] = stone;
                stone.X = x;
                stone.Z = z;
            }
        }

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
            }
        }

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
        }

        if (VirtualCamera is not null)
        {
            VirtualCamera.Transform.Position = new Vector3(maxX - 2, 25, -20);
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

    /// <summary>The children's cells: the dead ends in random order, of which the first ⌊n / 3⌋ + 1 are taken.</summary>
    internal static List<MazeCell> ChooseHelpCells(List<MazeCell> endCells)
    {
        var ordered = RandomOrdering.Order(endCells);
        return ordered.Take(Math.Min(ordered.Count, (ordered.Count / 3) + 1)).ToList();
    }
}
