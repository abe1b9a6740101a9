/*
 * Runs kinematic rigidbodies that have no collider for a number of steps and compares their
 * rotation with the turn AngularVelocity gives over that time, or with no turn at all when
 * FreezeRotation is set.
 */
using System.Numerics;

namespace EchoMaze.Engine.Tests.Physics;

/// <summary>Kinematic bodies without solid shapes move by themselves, outside the physics solver.</summary>
public class ShapelessBodyTests
{
    [Theory]
    [InlineData(0f, 1f, 0f)]
    [InlineData(-0.1f, 0f, -0.1f)]
    public void A_kinematic_body_without_shapes_turns_by_its_angular_velocity(float x, float y, float z)
    {
        var f = new PhysicsFixture();
        var go = new GameObject("spinner");
        var rb = go.AddComponent<Rigidbody>();
        rb.IsKinematic = true;
        rb.UseGravity = false;
        var spin = new Vector3(x, y, z);
        rb.AngularVelocity = spin;

        f.Host.Step(50); // one second

        float angle = spin.Length();
        // One second turns the body by the vector's length in radians, about 0.141 for the slanted
        // case, round the vector's own direction.
        var expected = Quaternion.CreateFromAxisAngle(Vector3.Normalize(spin), angle);
        // Abs treats q and -q as the same rotation, and Min keeps a dot product rounded above 1
        // from giving NaN in Acos.
        float between = 2 * MathF.Acos(MathF.Min(1f, MathF.Abs(Quaternion.Dot(expected, go.Transform.Rotation))));
        Assert.True(between < 0.01f, $"off by {between} rad");
        Assert.Equal(Vector3.Zero, go.Transform.Position);
    }

    [Fact]
    public void A_frozen_kinematic_body_without_shapes_keeps_its_rotation()
    {
        var f = new PhysicsFixture();
        var go = new GameObject("frozen");
        var rb = go.AddComponent<Rigidbody>();
        rb.IsKinematic = true;
        rb.FreezeRotation = true;
        rb.AngularVelocity = new Vector3(0, 2, 0);

        // Unfrozen, 0.6 seconds at 2 would turn it by 1.2 radians.
        f.Host.Step(30);

        Assert.Equal(Quaternion.Identity, go.Transform.Rotation);
    }
}
