using System.Numerics;
using EchoMaze.Engine;

namespace EchoMaze.Game;

/// <summary>
/// The look of one stone: a column under its walking surface (floors and stairs) or a wall block. Floors
/// of a stage climb and fall by many levels, so the column is sized once the world is built
/// (<see cref="MazeDressing"/>): floors reach down to below the lowest floor, walls cover the floors beside them.
/// </summary>
public class StoneModel : Component
{
    /// <summary>The column's renderer; its top stays where the template put it.</summary>
    public MeshRenderer? Column;

    /// <summary>The walking surface or wall cap, tinted by the dressing.</summary>
    public MeshRenderer? Top;

    /// <summary>A wall's blocking box, which must cover every floor height of the stage.</summary>
    public BoxCollider? WallCollider;

    /// <summary>Local height of the column's top.</summary>
    public float ColumnTop;

    /// <summary>Stretches the column down to <paramref name="worldBottom"/>, keeping its top.</summary>
    public void ExtendDownTo(float worldBottom)
    {
        if (Column is null)
        {
            return;
        }

        float bottom = worldBottom - Transform.Position.Y;
        float height = MathF.Max(0.1f, ColumnTop - bottom);
        Column.Size = Column.Size with { Y = height };
        Column.Offset = Column.Offset with { Y = ColumnTop - (height / 2) };
    }

    /// <summary>Makes a wall block span world heights <paramref name="worldBottom"/> to <paramref name="worldTop"/>.</summary>
    public void SpanWall(float worldBottom, float worldTop)
    {
        float y = Transform.Position.Y;
        float height = MathF.Max(0.2f, worldTop - worldBottom);
        if (Column is not null)
        {
            Column.Size = Column.Size with { Y = height - 0.2f };
            Column.Offset = new Vector3(0, worldBottom - y + ((height - 0.2f) / 2), 0);
        }

        if (Top is not null)
        {
            Top.Offset = new Vector3(0, worldTop - y - 0.1f, 0);
        }
    }

    /// <summary>Makes a wall's blocking box span world heights <paramref name="worldBottom"/> to <paramref name="worldTop"/>.</summary>
    public void SpanWallCollider(float worldBottom, float worldTop)
    {
        if (WallCollider is null)
        {
            return;
        }

        float y = Transform.Position.Y;
        WallCollider.Size = WallCollider.Size with { Y = worldTop - worldBottom };
        WallCollider.Center = new Vector3(0, ((worldBottom + worldTop) / 2) - y, 0);
    }
}
