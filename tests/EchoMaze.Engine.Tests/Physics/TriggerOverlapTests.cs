/*
 * Holds the search for trigger overlaps, and two shortcuts, to the results of Jitter2 itself. The
 * scene tests step a world and compare FindTriggerOverlaps with TreeOverlaps, which searches the
 * same stepped world through the tree and NarrowPhase; both answers are reduced to sorted lists of
 * distinct pair keys. The other two tests need no world and feed random values to SphereBoxCheck
 * and JitterMirror. The random numbers come from fixed seeds, so a failure repeats, but adding or
 * removing a draw changes what is drawn after it.
 */
using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace EchoMaze.Engine.Tests.Physics;

/// <summary>
/// The overlap pass looks up static shapes in its own grid and answers clear sphere-against-box cases
/// itself; these tests hold it to what Jitter2's tree and exact test give, so that the same pairs meet in
/// the same steps.
/// </summary>
public class TriggerOverlapTests
{
    [Fact]
    public void A_scripted_maze_finds_the_same_pairs_as_the_tree_in_every_step()
    {
        var f = new PhysicsFixture();
        var random = new Random(5);
        // Reaches far beyond the 24 by 24 maze, so one static shape covers a great many places of
        // the lookup. Its top at -2.5 meets the underside of the lowest floor tiles.
        var ground = PhysicsFixture.Box("ground", new Vector3(0, -3, 0), new Vector3(600, 1, 600));
        var stones = new List<GameObject>();
        for (int x = 0; x < 12; x++)
        {
            for (int z = 0; z < 12; z++)
            {
                // One draw settles the kind of stone: below 0.35 a wall, below 0.45 a ramp,
                // otherwise a floor. Floors use it again, where 0.45 to 0.5 gives the odd angle,
                // about one cell in twenty.
                float roll = random.NextSingle();
                var position = new Vector3(2 * x, 0, 2 * z);
                if (roll < 0.35f)
                {
                    stones.Add(PhysicsFixture.Box("wall", position with { Y = 1 }, new Vector3(2, 20, 2)));
                }
                else if (roll < 0.45f)
                {
                    var ramp = new GameObject("ramp");
                    ramp.Transform.Position = position with { Y = -0.5f };
                    ramp.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2 * random.Next(4));
                    ramp.AddComponent<RampCollider>().Size = new Vector3(2, 1, 2);
                    stones.Add(ramp);
                }
                else
                {
                    var floor = PhysicsFixture.Box("floor", position with { Y = -1 - (random.Next(3) * 0.5f) }, new Vector3(2, 1, 2));
                    // Turned a quarter like the maze's floor tiles, or by an odd angle.
                    floor.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, roll < 0.5f ? 0.3f : MathF.PI / 2 * random.Next(4));
                    stones.Add(floor);
                }
            }
        }

        for (int i = 0; i < 4; i++)
        {
            var body = PhysicsFixture.Character("walker" + i, new Vector3(3 + (4 * i), -0.5f, 3));
            body.GameObject.AddComponent<Walker>().Direction = new Vector2(MathF.Cos(i), MathF.Sin(i));
            var reach = body.GameObject.AddComponent<SphereCollider>();
            reach.Radius = 1.5f;
            reach.IsTrigger = true;
        }

        for (int i = 0; i < 200; i++)
        {
            var shot = PhysicsFixture.Projectile("shot", RandomPoint(random), i % 2 == 0 ? 0.16f : 0.3f);
            float angle = random.NextSingle() * MathF.Tau;
            // A tenth of a unit a step comes to 24 over the 240 steps, the width of the maze, so
            // shots keep crossing from cell to cell; the height changes by at most 0.01 a step.
            shot.AddComponent<Mover>().PerStep = new Vector3(MathF.Cos(angle) * 0.1f, (random.NextSingle() - 0.5f) * 0.02f, MathF.Sin(angle) * 0.1f);
        }

        // The one trigger here that is not a sphere: a thin tilted plate, to which a
        // sphere-against-box shortcut does not apply.
        var aim = PhysicsFixture.Box("aim", new Vector3(10, 0.5f, 10), new Vector3(2.8f, 0.27f, 0.01f), trigger: true);
        aim.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.97f);
        aim.AddComponent<Mover>().PerStep = new Vector3(0.05f, 0, 0.03f);

        int pairs = 0;
        for (int step = 0; step < 240; step++)
        {
            // The change comes before the step, so the comparison in that same step must already
            // reflect it. Each cell adds one stone, so 3 and 10 are the cells at x = 0 with z = 6
            // and z = 20.
            if (step == 80)
            {
                // Level geometry that changes: one stone moved, one switched off, one added.
                stones[3].Transform.Position += new Vector3(0.7f, 0, 0.4f);
                stones[10].SetActive(false);
                PhysicsFixture.Box("added", new Vector3(30, 0, 30), new Vector3(2, 20, 2));
            }

            if (step == 160)
            {
                ground.SetActive(false);
            }

            f.Host.Step();
            // Both searches read the state left by the same step, so a difference comes from the
            // way of searching and not from movement.
            var expected = TreeOverlaps(f.World);
            var actual = Keys(f.World.FindTriggerOverlaps());
            Assert.Equal(expected, actual);
            pairs += actual.Count;
        }

        // The scene really meets: projectiles in walls, on floors and ramps, in the walkers' reach.
        Assert.True(pairs > 5000, $"{pairs} pairs");
    }

    [Theory]
    [InlineData(1f, 0.5f)]
    [InlineData(-1f, 0.16f)]
    [InlineData(3f, 0.3f)]
    [InlineData(2.5f, 0.5f)]
    public void A_projectile_just_touching_a_stone_at_a_column_edge_meets_it_as_in_the_tree(float edge, float radius)
    {
        var f = new PhysicsFixture();
        // Six stones 2 wide stand side by side with centres from -4 to 6, so their shared faces
        // are at odd x. The edges 1, -1 and 3 are such faces; at 2.5 with radius 0.5 the bounds of
        // the first two projectiles end at 3 instead.
        for (int x = -2; x <= 3; x++)
        {
            PhysicsFixture.Box("stone", new Vector3(2 * x, 0, 0), new Vector3(2, 2, 2));
        }

        // Beside the row (z), above it (y) and at a column edge (x), each by exactly its radius.
        var beside = PhysicsFixture.Projectile("beside", new Vector3(edge, 0, 1 + radius), radius);
        var above = PhysicsFixture.Projectile("above", new Vector3(edge, 1 + radius, 0), radius);
        var corner = PhysicsFixture.Projectile("corner", new Vector3(edge + radius, 1 + radius, 1), radius);

        f.Host.Step();

        var found = f.World.FindTriggerOverlaps();
        Assert.Equal(TreeOverlaps(f.World), Keys(found));
        // Touching counts as meeting for the exact test; each of them meets a stone.
        Assert.All([beside, above, corner], p => Assert.Contains(found, pair => pair.A.GameObject == p || pair.B.GameObject == p));
    }

    [Theory]
    [InlineData(1f, 10f, 1f, 0.16f)]
    [InlineData(1f, 10f, 1f, 0.3f)]
    [InlineData(1f, 0.5f, 1f, 0.16f)]
    [InlineData(1f, 1f, 1f, 0.3f)]
    [InlineData(0.01f, 1f, 1f, 0.05f)]
    [InlineData(300f, 0.5f, 300f, 0.1f)]
    [InlineData(0.5f, 0.5f, 0.5f, 1.5f)]
    public void A_clear_sphere_and_box_answer_is_the_exact_tests_answer(float hx, float hy, float hz, float radius)
    {
        var random = new Random(13);
        var half = new JVector(hx, hy, hz);
        var box = new ColliderShapeStandIn(new BoxShape(2 * half));
        var sphere = new SphereShape(radius);
        float band = SphereBoxCheck.Band(half, radius);
        // Both outcomes are counted, since a check that left everything to the exact test would
        // pass the loop without being tested.
        int clear = 0;
        int near = 0;
        for (int i = 0; i < 200_000; i++)
        {
            var orientation = i % 3 == 0
                ? JQuaternion.Identity
                : JQuaternion.Normalize(new JQuaternion(random.NextSingle() - 0.5f, random.NextSingle() - 0.5f, random.NextSingle() - 0.5f, random.NextSingle() - 0.5f));
            var boxPosition = new JVector(random.NextSingle() * 100, random.NextSingle() * 10, random.NextSingle() * 100);
            // Drawn in the box's own frame, out to 1.3 radii past each face: the shapes can meet
            // within one radius and are apart beyond it, so both answers come up.
            var local = new JVector(
                (2 * random.NextSingle() - 1) * (hx + (1.3f * radius)),
                (2 * random.NextSingle() - 1) * (hy + (1.3f * radius)),
                (2 * random.NextSingle() - 1) * (hz + (1.3f * radius)));
            if (i % 2 == 1)
            {
                // Most cases near a face, where the exact test's own tolerance lies.
                float off = (2 * random.NextSingle() - 1) * 3 * band;
                // Up to 3 bands either side of the distance at which the sphere just touches the
                // chosen face, so draws fall inside and outside the undecided zone. CopySign keeps
                // the point on the side it was drawn on.
                switch (random.Next(3))
                {
                    case 0: local.X = MathF.CopySign(hx + radius + off, local.X); break;
                    case 1: local.Y = MathF.CopySign(hy + radius + off, local.Y); break;
                    default: local.Z = MathF.CopySign(hz + radius + off, local.Z); break;
                }
            }

            var center = boxPosition + JVector.Transform(local, orientation);
            // Below 0 means that they overlap, above 0 that they are apart, and 0 that the call is
            // too close, in which case the loop counts it and moves on.
            int verdict = SphereBoxCheck.Classify(center, radius, boxPosition, orientation, half, band);
            if (verdict == 0)
            {
                near++;
                continue;
            }

            clear++;
            bool exact = NarrowPhase.Overlap(sphere, box, JQuaternion.Identity, orientation, center, boxPosition);
            Assert.True(exact == (verdict < 0), $"sphere at {local} of box {half}: exact {exact}, quick {verdict}");
        }

        // Plenty of quick answers were held to the exact test, the close calls were left to it.
        Assert.True(clear > 20_000 && near > 0, $"{clear} clear, {near} near");
    }

    [Theory]
    [InlineData(0.16f)]
    [InlineData(0.3f)]
    [InlineData(1e-4f)]
    [InlineData(1000f)]
    public void A_projectiles_box_is_the_box_jitter2_gives_its_sphere_to_the_bit(float radius)
    {
        var random = new Random(29);
        var sphere = new SphereShape(radius);
        for (int i = 0; i < 10_000; i++)
        {
            // Large coordinates bring out rounding: between 4096 and 8192 floats lie about 0.0005
            // apart, so adding a radius of 0.0001 is lost, and SphereBox has to round in the same
            // way.
            float far = i % 2 == 0 ? 50 : 5000;
            var center = new JVector((2 * random.NextSingle() - 1) * far, (2 * random.NextSingle() - 1) * far, (2 * random.NextSingle() - 1) * far);
            var orientation = JQuaternion.Normalize(new JQuaternion(random.NextSingle() - 0.5f, random.NextSingle() - 0.5f, random.NextSingle() - 0.5f, random.NextSingle() - 0.5f));
            sphere.CalculateBoundingBox(orientation, center, out var expected);

            // Takes no orientation, as a sphere's bounds do not depend on it; the turned sphere
            // above checks that this holds to the bit.
            var box = JitterMirror.SphereBox(center, radius);

            Assert.True(Same(expected.Min, box.Min) && Same(expected.Max, box.Max), $"sphere {radius} at {center}: {expected.Min}..{expected.Max} against {box.Min}..{box.Max}");
        }

        // Compares bit patterns, because == would accept 0 for -0.
        static bool Same(JVector a, JVector b) =>
            BitConverter.SingleToInt32Bits(a.X) == BitConverter.SingleToInt32Bits(b.X)
            && BitConverter.SingleToInt32Bits(a.Y) == BitConverter.SingleToInt32Bits(b.Y)
            && BitConverter.SingleToInt32Bits(a.Z) == BitConverter.SingleToInt32Bits(b.Z);
    }

    /// <summary>The pairs the old way found: each trigger's box asked of Jitter2's tree, then the exact test.</summary>
    private static List<long> TreeOverlaps(PhysicsWorld world)
    {
        var tree = world.JitterWorld.DynamicTree;
        var candidates = new List<IDynamicTreeProxy>();
        var keys = new SortedSet<long>();
        var mirror = world.Mirror;
        var triggers = new List<Collider>();
        for (int i = 0; i < mirror.Plain.Count; i++)
        {
            triggers.Add(mirror.Plain[i].Collider);
        }

        foreach (var c in mirror.BodyTriggers)
        {
            triggers.Add(c);
        }

        foreach (var trigger in triggers)
        {
            var b = trigger.Binding;
            candidates.Clear();
            // A plain trigger is read from its binding and the mirror's Plain table, a body
            // trigger from its Jitter2 shape and that shape's body. The exact test below needs the
            // same set of values from either.
            bool plain = b.Kind == ColliderKind.Plain;
            RigidBodyShape own = plain ? b.PlainShape! : b.Shape!;
            var box = plain ? mirror.Plain.Of(trigger).Box : b.Shape!.WorldBoundingBox;
            var position = plain ? mirror.Plain.Of(trigger).Position : b.Shape!.RigidBody.Position;
            var orientation = plain ? mirror.Plain.Of(trigger).Orientation : b.Shape!.RigidBody.Orientation;
            tree.Query(candidates, box);
            foreach (var proxy in candidates)
            {
                // Skips proxies that are not collider shapes, the trigger itself, and colliders of
                // the same object or body. The null check on Owner matters because two colliders
                // without an owner would otherwise compare equal and be taken for one body.
                if (proxy is not ColliderShape other || other == own || other.Collider == trigger
                    || other.Collider.GameObject == trigger.GameObject
                    || (b.Owner is not null && b.Owner == other.Collider.Binding.Owner))
                {
                    continue;
                }

                var otherBody = other.RigidBody;
                var otherOrientation = otherBody.Orientation;
                var otherPosition = otherBody.Position;
                if (NarrowPhase.Overlap(own, other, orientation, otherOrientation, position, otherPosition))
                {
                    keys.Add(TriggerTracker.KeyOf(trigger, other.Collider));
                }
            }
        }

        return [.. keys];
    }

    /// <summary>
    /// A pair can be found from both of its sides, so repeats are dropped and the keys sorted to
    /// line up with what TreeOverlaps returns.
    /// </summary>
    private static List<long> Keys(List<FoundPair> found) => [.. found.Select(p => p.Key).Distinct().Order()];

    /// <summary>
    /// Covers x and z from -1 to 23, the extent of the cells, and heights from -2.5, the top of the
    /// ground, to 1.5.
    /// </summary>
    private static Vector3 RandomPoint(Random random) =>
        new(random.NextSingle() * 24 - 1, random.NextSingle() * 4 - 2.5f, random.NextSingle() * 24 - 1);

    /// <summary>A box placed as the world places level geometry: wrapped, with no offset of its own.</summary>
    private sealed class ColliderShapeStandIn(RigidBodyShape shape) : TransformedShape(shape, JVector.Zero, JMatrix.Identity);
}
