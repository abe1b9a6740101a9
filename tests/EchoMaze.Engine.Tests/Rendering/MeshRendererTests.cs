/*
 * Checks that MeshRenderer keeps its GeometryVersion and WorldMatrix in step with its own settings
 * and the transforms above it. One table of named changes drives two theories: each builds an
 * engine, a parent and a child with a renderer, notes the state, applies the change and compares.
 * The flag in a row says whether the version must move, and a false flag also means that the
 * matrix must stay equal. The engine has to be created first, since the objects, including those a
 * change makes, belong to the current engine.
 */
using System.Numerics;

namespace EchoMaze.Engine.Tests;

public class MeshRendererTests
{
    /// <summary>
    /// Rows that set a value again must leave the version alone, so a setter has to compare before
    /// it counts a change. Again reads the renderer's present value, which lets the same row serve
    /// both theories although they start from different offsets and rotations.
    /// </summary>
    public static TheoryData<string, Action<MeshRenderer, Transform>, bool> Changes => new()
    {
        { "size", (r, _) => r.Size = new Vector3(2, 1, 1), true },
        { "offset", (r, _) => r.Offset = Vector3.UnitY, true },
        { "rotation", (r, _) => r.LocalRotation = Quat.Yaw(90), true },
        { "shape", (r, _) => r.Shape = MeshShape.Wedge, true },
        { "own position", (r, _) => r.Transform.Position = Vector3.One, true },
        { "parent's rotation", (_, parent) => parent.Rotation = Quat.Yaw(30), true },
        { "parent's parent's scale", (_, parent) => Under(parent, new Vector3(1, 3, 1)), true },
        { "another parent", (r, _) => r.Transform.SetParent(Moved(new Vector3(0, 2, 5)), worldPositionStays: false), true },
        { "the same size again", (r, _) => r.Size = Vector3.One, false },
        { "the same shape again", (r, _) => r.Shape = Again(r.Shape), false },
        { "the same offset again", (r, _) => r.Offset = Again(r.Offset), false },
        { "the same rotation again", (r, _) => r.LocalRotation = Again(r.LocalRotation), false },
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

    [Theory]
    [MemberData(nameof(Changes))]
    public void The_world_matrix_asked_again_after_any_change_is_the_one_made_afresh(string what, Action<MeshRenderer, Transform> change, bool moves)
    {
        _ = new GameEngine();
        var parent = Moved(new Vector3(1, 0, -2));
        var o = new GameObject("shape");
        o.Transform.SetParent(parent);
        var renderer = o.AddComponent<MeshRenderer>();
        renderer.Offset = new Vector3(0.25f, 0, 0);
        renderer.LocalRotation = Quat.Euler(new Vector3(10, 20, 30));
        // Reading the matrix before the change gives a cached result the chance to go stale, which
        // the comparison below would reveal.
        var before = renderer.WorldMatrix;

        change(renderer, parent);

        // System.Numerics applies the left factor first: scale, own rotation, offset, then the
        // object's transform.
        var fresh = Matrix4x4.CreateScale(renderer.Size) * Matrix4x4.CreateFromQuaternion(renderer.LocalRotation)
            * Matrix4x4.CreateTranslation(renderer.Offset) * renderer.Transform.LocalToWorldMatrix;
        Assert.Equal(fresh, renderer.WorldMatrix);
        // A row flagged true may still leave the matrix as it was: the shape, for one, is no
        // factor in it.
        Assert.True(moves || fresh == before, what);
    }

    [Fact]
    public void A_shape_never_changed_nor_moved_is_first_drawn_with_its_unit_box_at_the_origin()
    {
        _ = new GameEngine();
        var renderer = new GameObject("shape").AddComponent<MeshRenderer>();

        Assert.Equal(Matrix4x4.Identity, renderer.WorldMatrix);
        Assert.Equal(Matrix4x4.Identity, renderer.WorldMatrix);
    }

    /// <summary>The value as it is, to be set again.</summary>
    private static T Again<T>(T value) => value;

    private static Transform Moved(Vector3 position)
    {
        var t = new GameObject("parent").Transform;
        t.Position = position;
        return t;
    }

    /// <summary>Puts <paramref name="parent"/> under a new stretched transform.</summary>
    private static void Under(Transform parent, Vector3 scale)
    {
        var grandparent = new GameObject("grandparent").Transform;
        // With worldPositionStays false, parent keeps its local values, so the new scale reaches
        // the renderer through two levels.
        parent.SetParent(grandparent, worldPositionStays: false);
        grandparent.LocalScale = scale;
    }
}
