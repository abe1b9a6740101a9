/*
 * Feeds the physics values it cannot simulate, such as NaN, infinite, zero or negative sizes and
 * scales and non-finite velocities and targets, and checks that stepping goes on and that a body
 * keeps its valid state.
 */
using System.Numerics;

namespace EchoMaze.Engine.Tests.Physics;

public class BadInputTests
{
    [Theory]
    [InlineData(float.NaN, 1f)]
    [InlineData(1f, 0f)]
    [InlineData(-3f, 1f)]
    [InlineData(float.PositiveInfinity, 1f)]
    public void Broken_sizes_and_scales_give_tiny_shapes_instead_of_a_crash(float size, float scale)
    {
        var f = new PhysicsFixture();
        PhysicsFixture.Box("floor", new Vector3(0, -0.5f, 0), new Vector3(10, 1, 10));
        foreach (var trigger in new[] { false, true })
        {
            var go = PhysicsFixture.Box("broken", new Vector3(0, 2, 0), new Vector3(size, 1, 1), trigger);
            go.Transform.LocalScale = new Vector3(scale, scale, scale);
            go.AddComponent<Rigidbody>();
            var ramp = new GameObject("ramp");
            ramp.AddComponent<RampCollider>().Size = new Vector3(size, size, size);
            ramp.Transform.LocalScale = new Vector3(scale, 1, 1);
            var capsule = new GameObject("capsule").AddComponent<CapsuleCollider>();
            capsule.Height = size;
            capsule.Radius = size;
        }

        f.Host.Step(20);

        // Reaching step 20 without an exception is the whole check; where the shapes end up does
        // not matter.
        Assert.Equal(20, f.World.StepCount);
    }

    [Fact]
    public void Broken_velocities_and_targets_are_ignored()
    {
        var f = new PhysicsFixture();
        var body = PhysicsFixture.Character("body", Vector3.Zero);
        body.Velocity = new Vector3(float.NaN, 0, 0);
        body.MovePosition(new Vector3(float.PositiveInfinity, 0, 0));
        body.Mass = -1;

        f.Host.Step(5);

        // Character puts the centre 0.8 above the feet and turns gravity off, so any movement
        // would come from the bad values. The mass stays 1 after the attempt to set −1.
        Assert.Equal(new Vector3(0, 0.8f, 0), body.Transform.Position);
        Assert.Equal(1f, body.Mass);
    }
}
