using System.Numerics;
using EchoMaze.Engine;

namespace EchoMaze.Desktop;

/// <summary>
/// One shape to draw: the mesh it draws with, the row-vector matrix that takes that unit mesh into the
/// world, colour and glow, its distance from the camera, and for a capsule drawn with
/// <see cref="MeshKey.AnyCapsule"/> the height of its caps in its unit box.
/// </summary>
public readonly record struct DrawItem(MeshKey Key, Matrix4x4 World, Color Color, float Emission, float Distance = 0, float CapHeight = 0)
{
    public MeshShape Shape => Key.Shape;

    public Vector3 Position => World.Translation;
}

/// <summary>Consecutive items of one mesh, drawn in one instanced call.</summary>
public readonly record struct DrawRun(MeshKey Key, int Start, int Count);
