using System.Numerics;
using EchoMaze.Engine;
using static EchoMaze.Game.ModelParts;

namespace EchoMaze.Game;

/// <summary>
/// The stone template and its four models. A stone stands at its floor level; the walking surface of a
/// flat floor is one unit above the stone, so the start stone at height −1 is walked on at height 0.
/// Stairs join the level of their −x neighbour to their own level at +x: an up stair rises from one level
/// below its stone, a down stair falls from one level above it.
/// </summary>
internal static class StoneTemplates
{
    /// <summary>Distance between neighbouring stones.</summary>
    public const float Size = 2f;

    /// <summary>Height of the walking surface above the stone's own position.</summary>
    public const float SurfaceHeight = 1f;

    private const int StairSteps = 4;

    private static readonly Quaternion HalfTurn = Quat.Yaw(180);

    public static Template Stone()
    {
        var wall = new Template("Wall", Wall);
        var flat = new Template("FlatFloor", FlatFloor);
        var up = new Template("UpStair", () => Stair("UpStair", rising: true));
        var down = new Template("DownStair", () => Stair("DownStair", rising: false));
        return new Template("Stone", () =>
        {
            var go = new GameObject("Stone");
            var stone = go.AddComponent<Stone>();
            stone.WallPrefab = wall;
            stone.FlatFloorPrefab = flat;
            stone.UpStairPrefab = up;
            stone.DownStairPrefab = down;
            return go;
        });
    }

    private static GameObject Wall()
    {
        var go = new GameObject("WallModel");
        var model = go.AddComponent<StoneModel>();
        model.Column = Shape(go, MeshShape.Box, new Vector3(Size, 2.8f, Size), new Vector3(0, 0.4f, 0), Palette.WallBody);
        model.Top = Shape(go, MeshShape.Box, new Vector3(Size, 0.2f, Size), new Vector3(0, 1.9f, 0), Palette.WallCap);
        model.ColumnTop = 1.8f;
        go.Tag = "Wall";
        // Tall enough for any floor a stage can have; the dressing fits it to the stage's range.
        var block = go.AddComponent<BoxCollider>();
        block.Size = new Vector3(Size, 80, Size);
        model.WallCollider = block;
        return MarkStatic(go);
    }

    private static GameObject FlatFloor()
    {
        var go = new GameObject("FlatFloorModel");
        var model = go.AddComponent<StoneModel>();
        model.Column = Shape(go, MeshShape.Box, new Vector3(Size, 2f, Size), new Vector3(0, -0.05f, 0), Palette.FloorSide);
        model.Top = Shape(go, MeshShape.Box, new Vector3(Size - 0.06f, 0.1f, Size - 0.06f), new Vector3(0, SurfaceHeight - 0.05f, 0), Palette.FloorTop);
        model.ColumnTop = SurfaceHeight - 0.05f;
        var floor = go.AddComponent<BoxCollider>();
        floor.Size = new Vector3(Size, 2, Size);
        floor.Center = new Vector3(0, SurfaceHeight - 1, 0);
        return MarkStatic(go);
    }

    private static GameObject Stair(string name, bool rising)
    {
        // Local heights of the stair's two ends: the −x end meets the previous floor, the +x end this one.
        float low = rising ? 0f : SurfaceHeight;
        float startHeight = rising ? 0f : 2 * SurfaceHeight;
        float endHeight = SurfaceHeight;
        var go = new GameObject(name + "Model");
        var model = go.AddComponent<StoneModel>();
        model.Column = Shape(go, MeshShape.Box, new Vector3(Size, 2f, Size), new Vector3(0, low - 1f, 0), Palette.StairSide);
        model.ColumnTop = low;
        float stepWidth = Size / StairSteps;
        for (int i = 0; i < StairSteps; i++)
        {
            float top = rising
                ? startHeight + ((endHeight - startHeight) * (i + 1) / StairSteps)
                : startHeight + ((endHeight - startHeight) * i / StairSteps);
            float height = top - low;
            float x = (-Size / 2) + (stepWidth * (i + 0.5f));
            Shape(go, MeshShape.Box, new Vector3(stepWidth, height, Size - 0.06f), new Vector3(x, low + (height / 2), 0), i % 2 == 0 ? Palette.StairStep : Palette.StairSide);
        }

        // The walkable slope, and a block under its lower end.
        var under = go.AddComponent<BoxCollider>();
        under.Size = new Vector3(Size, 1, Size);
        under.Center = new Vector3(0, low - 0.5f, 0);
        var slope = new GameObject("Slope");
        slope.Transform.SetParent(go.Transform, worldPositionStays: false);
        if (!rising)
        {
            // A down stair is an up stair seen from its other end.
            slope.Transform.LocalRotation = HalfTurn;
        }

        var ramp = slope.AddComponent<RampCollider>();
        ramp.Size = new Vector3(Size, SurfaceHeight, Size);
        ramp.Center = new Vector3(0, low + (SurfaceHeight / 2), 0);
        return MarkStatic(go);
    }
}
