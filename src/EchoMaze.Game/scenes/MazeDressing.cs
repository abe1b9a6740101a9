using System.Numerics;
using EchoMaze.Engine;

namespace EchoMaze.Game;

/// <summary>
/// Fits the stones' looks to the built world, once, right after the stage start has built it: floor
/// columns reach down below the lowest floor, walls cover the floors beside them with a margin above the
/// highest, floor tiles are shaded by height so levels read at a glance, and the ground sits under it all.
/// </summary>
public class MazeDressing : Component
{
    /// <summary>How far a wall rises above the highest floor beside it.</summary>
    public const float WallMargin = 0.8f;

    public MazeGenerater? Generater;
    public Transform? Ground;

    /// <summary>The stage's overview camera, aimed and zoomed here so the whole maze fills its view.</summary>
    public VirtualCamera? StageCamera;

    /// <summary>Lowest and highest walking surface of the stage, known once the world is dressed.</summary>
    public (float Lowest, float Highest) SurfaceRange { get; private set; }

    protected override void Start() => Dress();

    public void Dress()
    {
        var stones = Generater?.StoneGrid;
        if (stones is null || stones.Length == 0)
        {
            return;
        }

        float lowest = float.MaxValue, highest = float.MinValue;
        foreach (var stone in stones)
        {
            if (stone.Type != Stone.StoneType.Wall)
            {
                float s = Surface(stone);
                lowest = MathF.Min(lowest, s);
                highest = MathF.Max(highest, s);
            }
        }

        if (lowest > highest)
        {
            lowest = highest = 0;
        }

        SurfaceRange = (lowest, highest);
        float bottom = lowest - 2f;
        int w = stones.GetLength(0), h = stones.GetLength(1);
        for (int x = 0; x < w; x++)
        {
            for (int z = 0; z < h; z++)
            {
                var stone = stones[x, z];
                var model = stone.ModelTransform?.GameObject.GetComponent<StoneModel>();
                if (model is null)
                {
                    continue;
                }

                if (stone.Type == Stone.StoneType.Wall)
                {
                    float high = HighestNeighbourSurface(stones, x, z, lowest);
                    model.SpanWall(bottom, high + WallMargin);
                    model.SpanWallCollider(bottom, highest + 6f);
                }
                else
                {
                    model.ExtendDownTo(bottom);
                    if (stone.Type == Stone.StoneType.FlatFloor && model.Top is not null)
                    {
                        float t = highest > lowest ? (Surface(stone) - lowest) / (highest - lowest) : 0.5f;
                        var tile = (x + z) % 2 == 0 ? Palette.FloorTopAlt : Palette.FloorTop;
                        model.Top.Color = t < 0.5f
                            ? Color.Lerp(Palette.FloorLow, tile, t * 2)
                            : Color.Lerp(tile, Palette.FloorHigh, (t - 0.5f) * 2);
                    }
                }
            }
        }

        if (Ground is not null)
        {
            Ground.Position = Ground.Position with { Y = bottom };
        }

        if (StageCamera is not null)
        {
            FrameMaze(StageCamera, stones, bottom, highest + WallMargin + 1);
        }
    }

    /// <summary>Widest field of view the overview may take, and the narrowest.</summary>
    public const float MaxFieldOfView = 60f, MinFieldOfView = 20f;

    /// <summary>
    /// Keeps the overview camera where the builder put it, turns it to the maze's centre and picks the
    /// field of view that holds the whole maze in the middle of a 16:9 picture, between the mission dialog
    /// and the start control, so small mazes are not lost in the middle of the screen.
    /// </summary>
    internal static void FrameMaze(VirtualCamera camera, Stone[,] stones, float bottom, float top)
    {
        var first = stones[0, 0].Transform.Position;
        var last = stones[stones.GetLength(0) - 1, stones.GetLength(1) - 1].Transform.Position;
        float half = StoneTemplates.Size / 2;
        var min = new Vector3(first.X - half, bottom, first.Z - half);
        var max = new Vector3(last.X + half, top, last.Z + half);
        var position = camera.Transform.Position;
        var rotation = Quat.LookRotation(((min + max) / 2) - position, Vector3.UnitY);
        camera.Transform.Rotation = rotation;

        var inverse = Quaternion.Inverse(rotation);
        const float aspect = 16f / 9f;
        // The mission dialog sits above the maze and the start control below it: leave them room.
        const float heightShare = 0.72f, widthShare = 0.94f;
        float tan = 0;
        for (int i = 0; i < 8; i++)
        {
            var corner = new Vector3((i & 1) == 0 ? min.X : max.X, (i & 2) == 0 ? min.Y : max.Y, (i & 4) == 0 ? min.Z : max.Z);
            var local = Quat.Rotate(inverse, corner - position);
            if (local.Z > 0.1f)
            {
                tan = MathF.Max(tan, MathF.Max(MathF.Abs(local.Y / local.Z) / heightShare, MathF.Abs(local.X / local.Z) / (aspect * widthShare)));
            }
        }

        float fov = 2 * MathF.Atan(tan) * 180 / MathF.PI;
        camera.FieldOfView = Math.Clamp(fov, MinFieldOfView, MaxFieldOfView);
    }

    /// <summary>The walking height of a floor or stair stone (its +x end for stairs).</summary>
    public static float Surface(Stone stone) => stone.Transform.Position.Y + StoneTemplates.SurfaceHeight;

    /// <summary>The highest point of the floors around a wall (the eight cells about it).</summary>
    private static float HighestNeighbourSurface(Stone[,] stones, int x, int z, float fallback)
    {
        float high = float.MinValue;
        for (int dx = -1; dx <= 1; dx++)
        {
            for (int dz = -1; dz <= 1; dz++)
            {
                int nx = x + dx, nz = z + dz;
                if (nx < 0 || nz < 0 || nx >= stones.GetLength(0) || nz >= stones.GetLength(1))
                {
                    continue;
                }

                var n = stones[nx, nz];
                if (n.Type == Stone.StoneType.Wall || n.Step < 0)
                {
                    continue;
                }

                float s = Surface(n);
                // A down stair starts one level above its stone's surface.
                high = MathF.Max(high, n.Type == Stone.StoneType.DownStair ? s + 1 : s);
            }
        }

        return high == float.MinValue ? fallback : high;
    }
}
