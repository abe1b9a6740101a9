using System.Numerics;

namespace EchoMaze.Desktop.Tests;

/// <summary>
/// The mask of what solid stones cover must never call a shape hidden that shows at one pixel: checked by
/// casting the ray of every pixel centre, against the shape and the stones themselves.
/// </summary>
public class OcclusionMaskTests
{
    private const int Width = 320, Height = 200;

    // A patch of maze: 2 m stones on a 6 × 6 grid, heights in metres (walls, floors, a stair, a pit).
    private static readonly float[,] Heights =
    {
        { 4, 4, 4, 4, 4, 4 },
        { 4, 1, 1, 1, 2, 4 },
        { 4, 1, 4, 4, 2.5f, 4 },
        { 4, 1, 1, 4, 3, 4 },
        { 4, 4, 1, 0.5f, 1, 4 },
        { 4, 4, 4, 4, 4, 4 },
    };

    public static TheoryData<Vector3, Vector3> Cameras => new()
    {
        // Looking down at the maze from its south side, as in play.
        { new Vector3(6, 14, -6), new Vector3(6, 0, 6) },
        // Steeply over a corner, and low across the maze, where walls hide most.
        { new Vector3(1, 20, 1), new Vector3(8, 0, 8) },
        { new Vector3(-8, 5, 6), new Vector3(12, 1, 6) },
        // Close over one wall, with stones cut by the near plane or behind the camera.
        { new Vector3(5, 5.5f, 5), new Vector3(9, 0, 11) },
    };

    [Theory]
    [MemberData(nameof(Cameras))]
    public void A_shape_called_hidden_lies_behind_a_stone_at_every_pixel_it_covers(Vector3 eye, Vector3 target)
    {
        var viewProjection = ViewProjection(eye, target);
        var stones = Stones();
        var mask = new OcclusionMask();
        mask.Reset(viewProjection, Width, Height);
        foreach (var (min, max) in stones)
        {
            mask.AddBox(min, max);
        }

        Assert.True(Matrix4x4.Invert(viewProjection, out var inverse));
        int hidden = 0, tested = 0;
        foreach (var shape in Shapes(stones))
        {
            tested++;
            if (!mask.HidesBox(shape.Min, shape.Max))
            {
                continue;
            }

            hidden++;
            var (x0, y0, x1, y1) = PixelBounds(viewProjection, Grown(shape));
            for (int y = y0; y <= y1; y++)
            {
                for (int x = x0; x <= x1; x++)
                {
                    var (from, direction) = Ray(inverse, x + 0.5f, y + 0.5f);
                    float onShape = Entry(from, direction, Grown(shape));
                    if (float.IsPositiveInfinity(onShape))
                    {
                        continue;
                    }

                    float nearest = stones.Min(box => Entry(from, direction, box));
                    Assert.True(
                        nearest < onShape - 1e-4f,
                        $"shape {shape.Min}-{shape.Max} called hidden but shows at pixel {x},{y} (stone at {nearest}, shape at {onShape})");
                }
            }
        }

        // Not a test that passes by hiding nothing: stones and pebbles behind the walls, the floor under them.
        Assert.True(hidden > tested / 10, $"only {hidden} of {tested} shapes hidden");
    }

    [Theory]
    [InlineData(4f, true)]
    [InlineData(1.5f, false)]
    public void A_floor_behind_a_wall_is_hidden_only_while_the_wall_is_tall_enough(float wallHeight, bool hidden)
    {
        // Camera in the south, looking north over a wall at a floor stone 1 m high behind it.
        var viewProjection = ViewProjection(new Vector3(1, 6, -6), new Vector3(1, 0, 4));
        var mask = new OcclusionMask();
        mask.Reset(viewProjection, Width, Height);
        mask.AddBox(new Vector3(-4, 0, 0), new Vector3(6, wallHeight, 2));
        Assert.Equal(hidden, mask.HidesBox(new Vector3(0, 0, 2), new Vector3(2, 1, 4)));
    }

    [Fact]
    public void A_shape_in_front_of_a_stone_and_one_beside_it_are_not_hidden()
    {
        var viewProjection = ViewProjection(new Vector3(0, 6, -8), new Vector3(0, 0, 4));
        var mask = new OcclusionMask();
        mask.Reset(viewProjection, Width, Height);
        mask.AddBox(new Vector3(-2, 0, 2), new Vector3(2, 3, 4));
        // On the stone's near side, and on the ground behind it, one corner hidden and the rest seen past its edge.
        Assert.False(mask.HidesBox(new Vector3(-1, 1, 0.5f), new Vector3(1, 2, 1)));
        Assert.False(mask.HidesBox(new Vector3(2.5f, 0, 5), new Vector3(3.5f, 0.01f, 6)));
        // Wholly behind it, and wholly off the picture: nothing of either can show.
        Assert.True(mask.HidesBox(new Vector3(-0.5f, 0, 5), new Vector3(0.5f, 0.5f, 6)));
        Assert.True(mask.HidesBox(new Vector3(60, 0, 5), new Vector3(61, 1, 6)));
    }

    [Fact]
    public void A_stone_cut_by_the_near_plane_hides_nothing()
    {
        // The camera stands inside the stone's top part: its outline on screen is not its corners'.
        var viewProjection = ViewProjection(new Vector3(0, 2, 0), new Vector3(0, 0, 6));
        var mask = new OcclusionMask();
        mask.Reset(viewProjection, Width, Height);
        mask.AddBox(new Vector3(-3, 0, -3), new Vector3(3, 2.05f, 3));
        Assert.Equal(0, mask.Occluders);
        Assert.False(mask.HidesBox(new Vector3(-1, 0, 8), new Vector3(1, 0.1f, 9)));
    }

    private static Matrix4x4 ViewProjection(Vector3 eye, Vector3 target)
    {
        var view = ViewMath.View(eye, EchoMaze.Engine.Quat.LookRotation(target - eye, Vector3.UnitY));
        return view * ViewMath.Perspective(50, (float)Width / Height, 0.3f, 200);
    }

    private static List<(Vector3 Min, Vector3 Max)> Stones()
    {
        var boxes = new List<(Vector3, Vector3)>();
        for (int x = 0; x < Heights.GetLength(0); x++)
        {
            for (int z = 0; z < Heights.GetLength(1); z++)
            {
                boxes.Add((new Vector3(2 * x, 0, 2 * z), new Vector3((2 * x) + 2, Heights[z, x], (2 * z) + 2)));
            }
        }

        return boxes;
    }

    /// <summary>
    /// Every stone, a floor cell under each, and pebbles: small boxes lying a millimetre over every stone's top
    /// and on the ground around the patch, which find any stone's outline or depth taken a little too large.
    /// </summary>
    private static IEnumerable<(Vector3 Min, Vector3 Max)> Shapes(List<(Vector3 Min, Vector3 Max)> stones)
    {
        foreach (var stone in stones)
        {
            yield return stone;
            yield return (stone.Min - new Vector3(0, 0.5f, 0), new Vector3(stone.Max.X, -0.1f, stone.Max.Z));
        }

        const float Pebble = 0.25f;
        for (float x = -1; x < 13; x += Pebble)
        {
            for (float z = -1; z < 13; z += Pebble)
            {
                bool onPatch = x >= 0 && x < 12 && z >= 0 && z < 12;
                float y = onPatch ? Heights[(int)(z / 2), (int)(x / 2)] + 0.001f : 0;
                yield return (new Vector3(x, y, z), new Vector3(x + (Pebble / 2), y + 0.05f, z + (Pebble / 2)));
            }
        }
    }

    /// <summary>The pixels a box in front of the camera can cover, with one to spare each way, on the picture.</summary>
    private static (int X0, int Y0, int X1, int Y1) PixelBounds(in Matrix4x4 viewProjection, (Vector3 Min, Vector3 Max) box)
    {
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        for (int i = 0; i < 8; i++)
        {
            var p = new Vector3((i & 1) == 0 ? box.Min.X : box.Max.X, (i & 2) == 0 ? box.Min.Y : box.Max.Y, (i & 4) == 0 ? box.Min.Z : box.Max.Z);
            var clip = Vector4.Transform(new Vector4(p, 1), viewProjection);
            if (clip.W <= 1e-3f)
            {
                return (0, 0, Width - 1, Height - 1);
            }

            float x = ((clip.X / clip.W) + 1) * 0.5f * Width, y = ((clip.Y / clip.W) + 1) * 0.5f * Height;
            (x0, y0, x1, y1) = (MathF.Min(x0, x), MathF.Min(y0, y), MathF.Max(x1, x), MathF.Max(y1, y));
        }

        return (Math.Max((int)x0 - 1, 0), Math.Max((int)y0 - 1, 0), Math.Min((int)x1 + 1, Width - 1), Math.Min((int)y1 + 1, Height - 1));
    }

    /// <summary>A shape grown by a millimetre, so that a ray along one of its faces still meets it.</summary>
    private static (Vector3 Min, Vector3 Max) Grown((Vector3 Min, Vector3 Max) shape) =>
        (shape.Min - new Vector3(1e-3f), shape.Max + new Vector3(1e-3f));

    private static float Get(Vector3 v, int axis) => axis == 0 ? v.X : axis == 1 ? v.Y : v.Z;

    private static (Vector3 From, Vector3 Direction) Ray(in Matrix4x4 inverse, float x, float y)
    {
        float nx = (2 * x / Width) - 1, ny = (2 * y / Height) - 1;
        var near = Vector4.Transform(new Vector4(nx, ny, -1, 1), inverse);
        var far = Vector4.Transform(new Vector4(nx, ny, 1, 1), inverse);
        var from = new Vector3(near.X, near.Y, near.Z) / near.W;
        var to = new Vector3(far.X, far.Y, far.Z) / far.W;
        return (from, Vector3.Normalize(to - from));
    }

    /// <summary>Distance along the ray at which it enters the box; infinity when it misses.</summary>
    private static float Entry(Vector3 from, Vector3 direction, (Vector3 Min, Vector3 Max) box)
    {
        float enter = 0, leave = float.PositiveInfinity;
        for (int axis = 0; axis < 3; axis++)
        {
            float o = Get(from, axis), d = Get(direction, axis), lo = Get(box.Min, axis), hi = Get(box.Max, axis);
            if (MathF.Abs(d) < 1e-9f)
            {
                if (o < lo || o > hi)
                {
                    return float.PositiveInfinity;
                }

                continue;
            }

            float t0 = (lo - o) / d, t1 = (hi - o) / d;
            enter = MathF.Max(enter, MathF.Min(t0, t1));
            leave = MathF.Min(leave, MathF.Max(t0, t1));
        }

        return enter <= leave ? enter : float.PositiveInfinity;
    }
}
