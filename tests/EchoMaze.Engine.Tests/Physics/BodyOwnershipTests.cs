/*
 * Checks which Rigidbody a collider belongs to and how the physics follows transforms that code
 * changes. A collider belongs to a body on its own object or on a parent, moves with it, and
 * stands alone once it is detached or the body is destroyed. The tests mostly build a small scene,
 * change a transform or parent, step, and then use rays to find where the shapes are. One frame is
 * one physics step of 0.02 s, so 50 steps make one second.
 */
using System.Numerics;

namespace EchoMaze.Engine.Tests.Physics;

public class BodyOwnershipTests
{
    [Fact]
    public void A_collider_on_a_child_moves_with_the_body_above_it()
    {
        var f = new PhysicsFixture();
        f.World.Gravity = Vector3.Zero;
        var root = new GameObject("root");
        var rb = root.AddComponent<Rigidbody>();
        rb.Velocity = new Vector3(1, 0, 0);
        var child = new GameObject("model");
        child.Transform.SetParent(root.Transform);
        child.Transform.LocalPosition = new Vector3(0, 2, 0);
        var box = child.AddComponent<BoxCollider>();

        f.Host.Step(50);

        Assert.Same(rb, box.AttachedRigidbody);
        Assert.Equal(1f, root.Transform.Position.X, 0.01f);
        // One second at 1 unit per second brings the root to x = 1, so the child's box, 2 above
        // it, must be met by a ray through (1, 2).
        var hit = Assert.Single(f.World.RaycastAll(new Vector3(1, 2, -5), Vector3.UnitZ));
        Assert.Same(box, hit.Collider);
    }

    [Fact]
    public void A_part_swaying_on_its_body_is_met_where_it_is_at_once_and_keeps_its_shape_and_its_contacts()
    {
        var f = new PhysicsFixture();
        var root = new GameObject("root");
        var rb = root.AddComponent<Rigidbody>();
        rb.IsKinematic = true;
        root.AddComponent<SphereCollider>().Radius = 0.3f;
        var part = new GameObject("part");
        part.Transform.SetParent(root.Transform);
        var sphere = part.AddComponent<SphereCollider>();
        sphere.Radius = 0.5f;
        sphere.IsTrigger = true;
        var log = part.AddComponent<TriggerLog>();
        PhysicsFixture.Box("post", new Vector3(3, 0, 0), Vector3.One);
        f.Host.Step();
        // Kept for comparison after the swaying: moving a part relative to its body must not
        // replace its shape.
        var shape = sphere.Binding.Shape;
        Assert.NotNull(shape);
        Assert.Empty(log.Events);

        // Moved by code between steps, as an animation moves a model: rays see it there before the next step.
        part.Transform.LocalPosition = new Vector3(2.6f, 0, 0);
        var atPart = f.World.RaycastAll(new Vector3(2.2f, 5, 0), -Vector3.UnitY);
        var atRoot = f.World.RaycastAll(new Vector3(0, 5, 0), -Vector3.UnitY);
        Assert.Equal(["part"], atPart.Select(h => h.Collider.Name));
        // The ray passes 0.4 beside the centre of a sphere of radius 0.5, where the surface is
        // √(0.25 − 0.16) = 0.3 high, so from y = 5 the distance is 4.7. The post begins at x =
        // 2.5, clear of this ray.
        Assert.Equal(4.7f, atPart[0].Distance, 0.001f);
        Assert.Equal(["root"], atRoot.Select(h => h.Collider.Name));

        for (int i = 0; i < 10; i++)
        {
            // At both 2.6 and 2.7 the sphere reaches into the post, whose face is at 2.5. Contact
            // is therefore unbroken over the ten steps and must give one enter and nine stays, not
            // a new enter after each move.
            part.Transform.LocalPosition = new Vector3(i % 2 == 0 ? 2.6f : 2.7f, 0, 0);
            part.Transform.LocalRotation = Quat.Euler(new Vector3(0, 10 * i, 0));
            f.Host.Step();
        }

        Assert.Same(shape, sphere.Binding.Shape);
        Assert.Equal(["enter post", .. Enumerable.Repeat("stay post", 9)], log.Events);

        part.Transform.LocalPosition = Vector3.Zero;
        f.Host.Step();
        Assert.Equal("exit post", log.Events[^1]);
        Assert.Empty(f.World.RaycastAll(new Vector3(2.2f, 5, 0), -Vector3.UnitY));
    }

    [Fact]
    public void A_collider_given_a_new_parent_joins_or_leaves_the_body_above_it()
    {
        var f = new PhysicsFixture();
        f.World.Gravity = Vector3.Zero;
        var root = new GameObject("root");
        var rb = root.AddComponent<Rigidbody>();
        var loose = PhysicsFixture.Box("loose", new Vector3(0, 3, 0), Vector3.One);
        f.Host.Step();
        Assert.Null(loose.GetComponent<BoxCollider>()!.AttachedRigidbody);

        loose.Transform.SetParent(root.Transform);
        rb.Velocity = new Vector3(0, 0, 2);
        // 25 steps are half a second, which at 2 units per second moves the body and its new child
        // by 1 along z.
        f.Host.Step(25);
        Assert.Same(rb, loose.GetComponent<BoxCollider>()!.AttachedRigidbody);
        Assert.Equal(1f, loose.Transform.Position.Z, 0.01f);

        // Detaching keeps the world position, so the box stays at z = 1 while the body travels on
        // to 2.
        loose.Transform.SetParent(null);
        f.Host.Step(25);
        Assert.Null(loose.GetComponent<BoxCollider>()!.AttachedRigidbody);
        Assert.Equal(1f, loose.Transform.Position.Z, 0.01f);
        Assert.Equal(2f, root.Transform.Position.Z, 0.01f);
    }

    [Fact]
    public void Without_its_body_a_collider_becomes_level_geometry_and_stays_put()
    {
        var f = new PhysicsFixture();
        var go = PhysicsFixture.Box("crate", new Vector3(0, 5, 0), Vector3.One);
        var rb = go.AddComponent<Rigidbody>();
        f.Host.Step(10);
        Assert.True(go.Transform.Position.Y < 5);

        // Destruction happens at the end of the frame, after that frame's physics step.
        Component.Destroy(rb);
        f.Host.Step();
        // Read after the body's last step of falling, so that the exact comparison below covers
        // only the time without a body.
        float height = go.Transform.Position.Y;
        f.Host.Step(20);

        Assert.Null(go.GetComponent<BoxCollider>()!.AttachedRigidbody);
        Assert.Equal(height, go.Transform.Position.Y);
        Assert.Single(f.World.RaycastAll(new Vector3(0, height, -5), Vector3.UnitZ));
    }

    [Fact]
    public void A_kinematic_body_of_triggers_only_moves_by_its_velocity_and_still_meets_bodies()
    {
        var f = new PhysicsFixture();
        var shot = PhysicsFixture.Projectile("shot", Vector3.Zero, 0.2f);
        var rb = shot.AddComponent<Rigidbody>();
        rb.IsKinematic = true;
        rb.Velocity = new Vector3(5, 0, 0);
        var log = shot.AddComponent<TriggerLog>();
        // Feet at −0.8 put the capsule's centre at y = 0, in the line of the shot. It spans x from
        // 2.6 to 3.4, so a shot of radius 0.2 going from 0 to 5 both enters and leaves it.
        PhysicsFixture.Character("body", new Vector3(3, -0.8f, 0));

        f.Host.Step(50);

        Assert.Equal(5f, shot.Transform.Position.X, 0.01f);
        // Stays are left out because their number depends on how many steps the overlap lasts.
        Assert.Equal(["enter body", "exit body"], log.Events.Where(e => !e.StartsWith("stay", StringComparison.Ordinal)));
    }

    [Theory]
    [InlineData(2f, 3.0f)]
    [InlineData(-2f, 3.0f)]
    [InlineData(0.5f, 3.75f)]
    public void Scaling_a_body_by_code_resizes_its_shapes_and_mirroring_keeps_them(float scale, float distance)
    {
        var f = new PhysicsFixture();
        f.World.Gravity = Vector3.Zero;
        var go = PhysicsFixture.Box("crate", Vector3.Zero, Vector3.One);
        go.AddComponent<Rigidbody>();
        f.Host.Step();

        go.Transform.LocalScale = new Vector3(scale, 1, 1);
        f.Host.Step();

        // The near face is at −|scale| / 2, and the ray starts at −4. Scales 2 and −2 put the face
        // at −1, a distance of 3; scale 0.5 puts it at −0.25, a distance of 3.75.
        Assert.Equal(distance, Assert.Single(f.World.RaycastAll(new Vector3(-4, 0, 0), Vector3.UnitX)).Distance, 0.01f);
    }

    [Fact]
    public void Turning_a_body_by_code_turns_its_shapes_too()
    {
        var f = new PhysicsFixture();
        f.World.Gravity = Vector3.Zero;
        var go = PhysicsFixture.Box("plank", Vector3.Zero, new Vector3(4, 1, 1));
        var rb = go.AddComponent<Rigidbody>();
        rb.FreezeRotation = true;
        f.Host.Step();

        go.Transform.Rotation = Quat.Yaw(90);
        f.Host.Step();

        // After a quarter turn the length of 4 lies along z, so the near face is at −2, a distance
        // of 2 from the ray's start. At x = 1.5, which the plank covered before, nothing is left.
        Assert.Equal(2.0f, Assert.Single(f.World.RaycastAll(new Vector3(0, 0, -4), Vector3.UnitZ)).Distance, 0.01f);
        Assert.Empty(f.World.RaycastAll(new Vector3(1.5f, 0, -4), Vector3.UnitZ));
    }

    [Fact]
    public void A_transform_stamp_grows_when_the_transform_or_a_parent_changes()
    {
        _ = new GameEngine();
        var parent = new GameObject("parent");
        var child = new GameObject("child");
        child.Transform.SetParent(parent.Transform);
        long start = child.Transform.HierarchyChangeStamp;

        parent.Transform.LocalScale = new Vector3(2, 2, 2);
        long afterParent = child.Transform.HierarchyChangeStamp;
        child.Transform.SetParent(null);
        long afterDetach = child.Transform.HierarchyChangeStamp;
        // Neither reading a position nor moving a former parent may raise the child's stamp.
        _ = child.Transform.Position;
        parent.Transform.LocalPosition = Vector3.One;

        Assert.True(afterParent > start);
        Assert.True(afterDetach > afterParent);
        Assert.Equal(afterDetach, child.Transform.HierarchyChangeStamp);
    }
}
