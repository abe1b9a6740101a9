using System.Numerics;
using EchoMaze.Engine;

namespace EchoMaze.Desktop.Tests;

/// <summary>The game's ground: a 600 m slab whose top is at height 0, drawn as a box in 8 m cells.</summary>
internal static class TheGround
{
    public static readonly MeshKey Key = MeshKey.Of(MeshShape.Box, MeshDetail.High, 0.5f, new Vector3(600, 1, 600));

    public static readonly Matrix4x4 World = Matrix4x4.CreateScale(600, 1, 600) * Matrix4x4.CreateTranslation(0, -0.5f, 0);
}
