using System.Numerics;

namespace EchoMaze.Engine.Tests;

public class MeshRendererTests
{
    public static TheoryData<string, Action<MeshRenderer, Transform>, bool> Changes => new()
    {
        { "size", (r, _) => r.Size = new Vector3(2, 1, 1), true },
        { "offset", (r, _) => r.Offset = Vector3.UnitY, true },
        { "rotation", (r, _) => r.LocalRotation = Quat.Yaw(90), true },
        { "shape", (r, _) => r.Shape = MeshShape.Wedge, true },
        { "own position", (r, _) => r.Transform.Position = Vector3.One, true },
        { "parent's rotation", (_, parent) => parent.Rotation = Quat.Yaw(30), true },
        { "the same size again", (r, _) => r.Size = Vector3.One, false },
        { "colour", (r, _) => r.Color = Color.Black.WithAlpha(0.2f), false },
        { "emission", (r, _) => r.Emission = 1, false },
        { "enabled flag", (r, _) => r.Enabled = false, false },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void The_geometry_version_moves_exactly_when_the_world_matrix_may_have_changed(string what, Action<MeshRenderer, Transform> change, bool moves)
    {
        _ = new GameEngine();
        var parent = new GameObject("parent").Transform;
        var o = new GameObject("shape");
        o.Transform.SetParent(parent);
        var renderer = o.AddComponent<MeshRenderer>();
        long before = renderer.GeometryVersion;

        change(renderer, parent);

        Assert.True(moves == (renderer.GeometryVersion != before), what);
    }
}
