using System.Numerics;
using EchoMaze.Engine;

namespace EchoMaze.Desktop;

/// <summary>
/// One shape to draw: its unit mesh, the row-vector matrix that takes it into the world, colour and glow.
/// <see cref="CapHeight"/> picks the capsule mesh whose caps come out round at this size.
/// </summary>
public readonly record struct DrawItem(MeshShape Shape, Matrix4x4 World, Color Color, float Emission, float CapHeight)
{
    public Vector3 Position => World.Translation;
}
