/*
 * Sets two characters 0.2 apart, so that their capsules of radius 0.4 overlap, and checks that
 * they are pushed apart unless both have the same non-zero group; two bodies in group 0 still
 * collide.
 */
using System.Numerics;

namespace EchoMaze.Engine.Tests.Physics;

public class CollisionGroupTests
{
    [Theory]
    [InlineData(0, 0, true)]
    [InlineData(1, 0, true)]
    [InlineData(1, 2, true)]
    [InlineData(1, 1, false)]
    public void Overlapping_bodies_are_pushed_apart_unless_they_share_a_group(int groupA, int groupB, bool pushed)
    {
        var f = new PhysicsFixture();
        PhysicsFixture.Box("floor", new Vector3(0, -0.5f, 0), new Vector3(40, 1, 40));
        var a = PhysicsFixture.Character("a", Vector3.Zero);
        var b = PhysicsFixture.Character("b", new Vector3(0.2f, 0, 0));
        a.GetComponent<CapsuleCollider>()!.CollisionGroup = groupA;
        b.GetComponent<CapsuleCollider>()!.CollisionGroup = groupB;

        f.Host.Step(30);

        float apart = Vector3.Distance(a.Transform.Position, b.Transform.Position);
        // Bodies sharing a group must keep their starting distance to within 0.01.
        Assert.True(pushed ? apart > 0.6f : MathF.Abs(apart - 0.2f) < 0.01f, $"{apart} apart");
    }

}
