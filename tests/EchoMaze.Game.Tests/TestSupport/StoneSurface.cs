using System.Numerics;

namespace EchoMaze.Game.Tests;

/// <summary>Where the built maze is walked on: the height of a stone's surface, and which way its stair climbs.</summary>
internal static class StoneSurface
{
    /// <summary>Walking height of a stone under a point: flat, or along a stair's slope from its −x end to its +x end.</summary>
    public static float At(Stone stone, Vector3 point)
    {
        float y = stone.Transform.Position.Y;
        var alongX = Vector3.Transform(Vector3.UnitX, stone.Transform.Rotation);
        float t = Math.Clamp((Vector3.Dot(point - stone.Transform.Position, alongX) + 1) / 2, 0, 1);
        return stone.Type switch
        {
            Stone.StoneType.UpStair => y + t,
            Stone.StoneType.DownStair => y + 2 - t,
            _ => y + 1,
        };
    }

    /// <summary>The world direction in which a stair stone rises.</summary>
    public static Vector3 Uphill(Stone stair)
    {
        var alongX = Vector3.Transform(Vector3.UnitX, stair.Transform.Rotation);
        alongX = Vector3.Normalize(alongX with { Y = 0 });
        return stair.Type == Stone.StoneType.UpStair ? alongX : -alongX;
    }
}
