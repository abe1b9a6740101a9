using System.Numerics;

namespace EchoMaze.Game;

/// <summary>
/// The drawn shapes of a stage's stones by grid cell, to find those in the way of a sight line without
/// looking at the whole maze: a line only visits the cells its ground track crosses.
/// </summary>
internal sealed class StoneSightGrid
{
    private readonly Stone[,] stones;
    private readonly StoneShape?[,] shapes;
    private readonly Dictionary<StoneModel, StoneShape> byModel = [];

    public StoneSightGrid(Stone[,] stones)
    {
        // Cells get their shapes when a sight line first crosses them: the stage's first frame need not
        // walk every stone's renderers, and a line only ever visits a few cells.
        this.stones = stones;
        shapes = new StoneShape?[stones.GetLength(0), stones.GetLength(1)];
    }

    /// <summary>The grid this was made for.</summary>
    public Stone[,] Stones => stones;

    public StoneShape? Find(StoneModel model) => byModel.GetValueOrDefault(model);

    /// <summary>
    /// Calls <paramref name="found"/> with every stone whose drawn boxes come within
    /// <paramref name="radius"/> of the segment from a to b.
    /// </summary>
    public void InTheWay(Vector3 a, Vector3 b, float radius, Action<StoneShape> found)
    {
        var d = b - a;
        int first = Index(MathF.Min(a.X, b.X) - radius, stones.GetLength(0));
        int last = Index(MathF.Max(a.X, b.X) + radius, stones.GetLength(0));
        for (int x = first; x <= last; x++)
        {
            // The part of the segment over this column of cells (widened by the radius).
            float centre = StoneTemplates.Size * (x - 1);
            float low = centre - (StoneTemplates.Size / 2) - radius, high = centre + (StoneTemplates.Size / 2) + radius;
            float t0 = 0, t1 = 1;
            if (MathF.Abs(d.X) > 1e-7f)
            {
                float u0 = (low - a.X) / d.X, u1 = (high - a.X) / d.X;
                t0 = MathF.Max(0, MathF.Min(u0, u1));
                t1 = MathF.Min(1, MathF.Max(u0, u1));
                if (t0 > t1)
                {
                    continue;
                }
            }

            float z0 = a.Z + (d.Z * t0), z1 = a.Z + (d.Z * t1);
            int from = Index(MathF.Min(z0, z1) - radius, stones.GetLength(1));
            int to = Index(MathF.Max(z0, z1) + radius, stones.GetLength(1));
            for (int z = from; z <= to; z++)
            {
                if (Shape(x, z) is { } shape && shape.Blocks(a, b, radius))
                {
                    found(shape);
                }
            }
        }
    }

    /// <summary>The cell index along one axis of a world coordinate, kept inside the grid.</summary>
    private static int Index(float world, int count) =>
        Math.Clamp((int)MathF.Floor((world + (StoneTemplates.Size / 2)) / StoneTemplates.Size) + 1, 0, count - 1);

    private StoneShape? Shape(int x, int z)
    {
        var model = stones[x, z] is { IsAlive: true } stone ? stone.ModelTransform : null;
        var shape = shapes[x, z];
        if (shape?.ModelTransform == model)
        {
            return shape;
        }

        if (shape is not null)
        {
            byModel.Remove(shape.Model);
        }

        shape = model is { GameObject.IsAlive: true } && model.GameObject.GetComponent<StoneModel>() is { } stoneModel ? new StoneShape(stoneModel) : null;
        shapes[x, z] = shape;
        if (shape is not null)
        {
            byModel[shape.Model] = shape;
        }

        return shape;
    }
}
