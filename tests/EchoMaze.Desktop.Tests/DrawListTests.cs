using System.Numerics;
using EchoMaze.Engine;

namespace EchoMaze.Desktop.Tests;

public class DrawListTests
{
    [Fact]
    public void Only_enabled_renderers_on_active_objects_are_drawn()
    {
        var engine = new GameEngine();
        var shown = Shape("shown", Vector3.Zero);
        var parent = new GameObject("hidden parent");
        var child = Shape("child of hidden", Vector3.Zero);
        child.Transform.SetParent(parent.Transform);
        parent.SetActive(false);
        var disabled = Shape("disabled", Vector3.Zero);
        disabled.Enabled = false;
        var flat = Shape("no size", Vector3.Zero);
        flat.Size = new Vector3(1, 0, 1);
        var gone = Shape("destroyed", Vector3.Zero);
        engine.Destroy(gone.GameObject);
        engine.Step(1 / 60.0);

        var list = new DrawList();
        list.Gather(engine, DrawView.Unbounded(Vector3.Zero));

        var item = Assert.Single(list.Opaque);
        Assert.Equal(shown.WorldMatrix, item.World);
        Assert.Empty(list.Transparent);
    }

    [Fact]
    public void A_shape_mirrored_by_its_parents_scale_is_drawn_in_a_run_of_its_own_with_the_same_mesh()
    {
        var engine = new GameEngine();
        Shape("plain", Vector3.Zero);
        var body = new GameObject("body facing right");
        body.Transform.LocalScale = new Vector3(-1, 1, 1);
        Shape("mirrored", new Vector3(2, 0, 0)).Transform.SetParent(body.Transform, worldPositionStays: false);
        var twice = new GameObject("mirrored twice");
        twice.Transform.LocalScale = new Vector3(-1, -1, 1);
        Shape("unmirrored", new Vector3(4, 0, 0)).Transform.SetParent(twice.Transform, worldPositionStays: false);
        engine.Step(1 / 60.0);

        var list = new DrawList();
        list.Gather(engine, DrawView.Unbounded(Vector3.Zero));

        Assert.Equal([false, false, true], list.Opaque.Select(static i => i.Key.Mirrored).Order());
        Assert.Equal(2, list.Runs.Count);
        Assert.Single(list.Opaque.Select(static i => i.Key with { Mirrored = false }).Distinct());
    }

    [Fact]
    public void See_through_shapes_come_apart_from_solid_ones_far_to_near()
    {
        var engine = new GameEngine();
        Shape("solid", new Vector3(0, 0, 50));
        Shape("near glass", new Vector3(0, 0, 2), alpha: 0.5f);
        Shape("far glass", new Vector3(0, 0, 30), alpha: 0.5f);
        Shape("middle glass", new Vector3(5, 0, 10), alpha: 0.2f);

        var list = new DrawList();
        list.Gather(engine, DrawView.Unbounded(Vector3.Zero));

        Assert.Single(list.Opaque);
        Assert.Equal([30f, 10f, 2f], list.Transparent.Select(i => i.Position.Z));
    }

    [Fact]
    public void Live_particles_are_drawn_as_glowing_see_through_sparks_of_their_size_and_colour()
    {
        var engine = new GameEngine();
        var go = new GameObject("trail");
        go.Transform.Position = new Vector3(0, 0, 10);
        var emitter = go.AddComponent<ParticleEmitter>();
        emitter.BurstCount = 3;
        emitter.StartSpeed = 0;
        emitter.StartSize = 0.3f;
        emitter.StartLifetime = 10;
        emitter.StartColor = Color.FromHex(0xFFB02E);
        emitter.Play();
        emitter.Simulate(0.01f);
        var off = new GameObject("switched off").AddComponent<ParticleEmitter>();
        off.BurstCount = 3;
        off.Play();
        off.Simulate(0.01f);
        off.Enabled = false;

        var list = new DrawList();
        list.Gather(engine, DrawView.Unbounded(Vector3.Zero));

        Assert.Equal(3, list.Transparent.Count());
        Assert.All(list.Transparent, item =>
        {
            Assert.Equal(MeshKey.SparkQuad, item.Key);
            Assert.Equal(1f, item.Emission);
            Assert.Equal(new Vector3(0, 0, 10), item.Position);
            Assert.Equal(0.3f, item.World.M11, 3);
        });
    }

    [Fact]
    public void Solid_shapes_of_one_mesh_share_one_run_whatever_their_colour()
    {
        var engine = new GameEngine();
        for (int i = 0; i < 5; i++)
        {
            Shape("box", new Vector3(i * 3, 0, 20)).Color = new Color(i / 5f, 0.2f, 0.2f);
        }

        Shape("sphere", new Vector3(0, 5, 20)).Shape = MeshShape.Sphere;
        Shape("another box", new Vector3(0, -5, 20));

        var list = new DrawList();
        list.Gather(engine, DrawView.Unbounded(Vector3.Zero));

        Assert.Equal(2, list.OpaqueRunCount);
        Assert.Equal([6, 1], list.Runs.Select(r => r.Count));
        Assert.Equal(7, list.ItemCount);
    }

    [Fact]
    public void Small_glows_between_large_see_through_shapes_are_grouped_by_mesh_and_the_large_ones_keep_their_place()
    {
        var engine = new GameEngine();
        var far = Shape("far glass", new Vector3(0, 0, 40), alpha: 0.5f);
        far.Size = new Vector3(3);
        for (int i = 0; i < 4; i++)
        {
            // Bullet glows and boxes of glitter, interleaved in depth between the two panes.
            Glow(MeshShape.Sphere, new Vector3(0, 0, 30 - (2 * i)));
            Glow(MeshShape.Box, new Vector3(0, 0, 29 - (2 * i)));
        }

        var near = Shape("near glass", new Vector3(0, 0, 5), alpha: 0.5f);
        near.Size = new Vector3(3);

        var list = new DrawList();
        list.Gather(engine, DrawView.Unbounded(Vector3.Zero));

        var runs = list.Runs.Skip(list.OpaqueRunCount).ToList();
        Assert.Equal([1, 4, 4, 1], runs.Select(r => r.Count));
        Assert.Equal(40f, list.Items[runs[0].Start].Position.Z);
        Assert.Equal(5f, list.Items[runs[3].Start].Position.Z);
        // Within a group each mesh's shapes stay far to near.
        Assert.Equal([30f, 28f, 26f, 24f], Enumerable.Range(runs[1].Start, 4).Select(i => list.Items[i].Position.Z));

        void Glow(MeshShape shape, Vector3 position)
        {
            var r = Shape("glow", position, alpha: 0.4f);
            r.Shape = shape;
            r.Size = new Vector3(0.5f);
            r.Emission = 1;
        }
    }

    [Fact]
    public void Shapes_outside_the_view_are_left_out()
    {
        var engine = new GameEngine();
        Shape("ahead", new Vector3(0, 0, 10));
        Shape("behind", new Vector3(0, 0, -10));
        Shape("far to the side", new Vector3(60, 0, 10));
        var edge = Shape("large, centre outside but reaching in", new Vector3(9, 0, 10));
        edge.Size = new Vector3(8);
        var viewProjection = ViewMath.View(Vector3.Zero, Quaternion.Identity) * ViewMath.Perspective(50, 16f / 9, 0.1f, 400);

        var list = new DrawList();
        list.Gather(engine, DrawView.Of(Vector3.Zero, Quaternion.Identity, viewProjection, 50, 720));

        Assert.Equal([0f, 9f], list.Opaque.Select(i => i.Position.X).Order());
    }

    [Theory]
    [InlineData(0.26f, 40f, MeshDetail.Low)] // a bullet across the maze: 5 pixels
    [InlineData(0.52f, 15f, MeshDetail.Small)] // a bullet's glow in a fight: 27 pixels
    [InlineData(0.26f, 4f, MeshDetail.Medium)] // 50 pixels
    [InlineData(1.5f, 4f, MeshDetail.High)] // a body close to the camera
    public void Curved_shapes_are_cut_as_finely_as_their_size_on_screen_calls_for(float size, float distance, MeshDetail expected)
    {
        var engine = new GameEngine();
        var ball = Shape("ball", new Vector3(0, 0, distance));
        ball.Shape = MeshShape.Sphere;
        ball.Size = new Vector3(size);

        var list = new DrawList();
        list.Gather(engine, DrawView.Unbounded(Vector3.Zero));

        Assert.Equal(expected, Assert.Single(list.Opaque).Key.Detail);
    }

    [Theory]
    [InlineData(0.8f, 1.6f, 1f, 0.25f)]
    [InlineData(1f, 1f, 1f, 0.5f)]
    [InlineData(2f, 1f, 1f, 0.5f)]
    [InlineData(0.5f, 1f, 2f, 0.125f)] // the object's own scale stretches it to four widths tall
    public void Capsules_get_caps_that_stay_round_at_their_size_and_scale(float width, float height, float objectScaleY, float expected)
    {
        _ = new GameEngine();
        var capsule = Shape("capsule", Vector3.Zero);
        capsule.Shape = MeshShape.Capsule;
        capsule.Size = new Vector3(width, height, width);
        capsule.Transform.LocalScale = new Vector3(1, objectScaleY, 1);

        float cap = DrawList.CapHeightOf(capsule);

        Assert.Equal(expected, cap, 4);
    }

    private static MeshRenderer Shape(string name, Vector3 position, float alpha = 1)
    {
        var o = new GameObject(name);
        o.Transform.Position = position;
        var r = o.AddComponent<MeshRenderer>();
        r.Color = new Color(0.5f, 0.5f, 0.5f, alpha);
        return r;
    }
}
