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
        list.Gather(engine, Vector3.Zero);

        var item = Assert.Single(list.Opaque);
        Assert.Equal(shown.WorldMatrix, item.World);
        Assert.Empty(list.Transparent);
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
        list.Gather(engine, Vector3.Zero);

        Assert.Single(list.Opaque);
        Assert.Equal([30f, 10f, 2f], list.Transparent.Select(i => i.Position.Z));
    }

    [Fact]
    public void Live_particles_are_drawn_as_glowing_see_through_spheres_of_their_size_and_colour()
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
        list.Gather(engine, Vector3.Zero);

        Assert.Equal(3, list.Transparent.Count);
        Assert.All(list.Transparent, item =>
        {
            Assert.Equal(MeshShape.Sphere, item.Shape);
            Assert.Equal(1f, item.Emission);
            Assert.Equal(new Vector3(0, 0, 10), item.Position);
            Assert.Equal(0.3f, item.World.M11, 3);
        });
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
