/*
 * Checks ray casts against small worlds whose hit distances can be worked out by hand. A test
 * makes a PhysicsFixture first, since the helpers that place colliders take no world to join, then
 * casts through f.World. Some tests step the host beforehand, so that a collider has already taken
 * part when it changes; others cast without a step, which shows that the cast itself takes in
 * pending changes. The tests with named cases pick a set-up or change in a switch and compare one
 * distance, and the private helpers at the end each set up a collider and hand it back for
 * nesting.
 */
using System.Numerics;

namespace EchoMaze.Engine.Tests.Physics;

public class RaycastTests
{
    /// <summary>
    /// Distances follow from the near surface: a unit box scaled by 2 reaches x = -1, so a ray from
    /// -10 travels 9. Mirroring moves the box centred at x = 1 to -1, with its face at -1.5, which
    /// gives 8.5. A ramp 1 high stands 0.25 above its middle at x = 0.5, so a ray from height 10
    /// travels 9.75, or 10.25 when mirrored.
    /// </summary>
    public static TheoryData<string, bool, float, float, float> Shapes()
    {
        // The ray runs along +x from (x, 0, z), or straight down from (x, 10, z) for ramps and when x is 0.
        var cases = new (string Shape, float X, float Z, float Distance)[]
        {
            ("box 1 scaled x2", -10, 0, 9f),
            ("box 1 centre z3", -10, 3, 9.5f),
            ("box 1 centre x1 mirrored", -10, 0, 8.5f),
            ("box 4x1x1 turned 90", -10, 0, 9.5f),
            ("sphere 0.5 scaled x3", -10, 0, 8.5f),
            ("capsule 0.5 h3", 0, 0, 8.5f),
            ("capsule 0.5 h3 side", -10, 0, 9.5f),
            ("ramp 2x1x2 at x0.5", 0.5f, 0, 9.75f),
            ("ramp 2x1x2 mirrored at x0.5", 0.5f, 0, 10.25f),
        };
        var data = new TheoryData<string, bool, float, float, float>();
        foreach (var c in cases)
        {
            data.Add(c.Shape, false, c.X, c.Z, c.Distance);
            data.Add(c.Shape, true, c.X, c.Z, c.Distance);
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Shapes_are_sized_placed_and_turned_by_their_transform(string shape, bool trigger, float x, float z, float distance)
    {
        var f = new PhysicsFixture();
        var go = new GameObject(shape);
        // The name doubles as the key of the set-up, so a name in Shapes without an arm here
        // throws instead of testing some default shape.
        Collider collider = shape switch
        {
            "box 1 scaled x2" => Scaled(go.AddComponent<BoxCollider>(), new Vector3(2, 1, 1)),
            "box 1 centre z3" => Centred(go.AddComponent<BoxCollider>(), new Vector3(0, 0, 3)),
            "box 1 centre x1 mirrored" => Scaled(Centred(go.AddComponent<BoxCollider>(), new Vector3(1, 0, 0)), new Vector3(-1, 1, 1)),
            "box 4x1x1 turned 90" => Turned(Sized(go.AddComponent<BoxCollider>(), new Vector3(4, 1, 1)), 90),
            "sphere 0.5 scaled x3" => Scaled(go.AddComponent<SphereCollider>(), new Vector3(3, 3, 3)),
            "capsule 0.5 h3" or "capsule 0.5 h3 side" => Tall(go.AddComponent<CapsuleCollider>(), 3),
            "ramp 2x1x2 at x0.5" => Ramp(go.AddComponent<RampCollider>()),
            "ramp 2x1x2 mirrored at x0.5" => Scaled(Ramp(go.AddComponent<RampCollider>()), new Vector3(-1, 1, 1)),
            _ => throw new ArgumentException(shape),
        };
        collider.IsTrigger = trigger;

        // An x of 0 marks the upright capsule, hit on its top at 10 - 1.5 = 8.5. Ramps are cast at
        // from above, since the height under the ray is what tells a mirrored slope from a plain
        // one.
        var hits = x == 0 || shape.StartsWith("ramp", StringComparison.Ordinal)
            ? f.World.RaycastAll(new Vector3(x, 10, z), -Vector3.UnitY)
            : f.World.RaycastAll(new Vector3(x, 0, z), Vector3.UnitX);

        var hit = Assert.Single(hits);
        Assert.Same(collider, hit.Collider);
        Assert.Equal(distance, hit.Distance, 0.01f);
    }

    [Fact]
    public void Many_ramps_of_a_few_sizes_each_keep_their_own_slope_and_place()
    {
        // Ramps of one size share the work of their shape: each must still slope its own way where it stands.
        var f = new PhysicsFixture();
        var ramps = new List<(RampCollider Ramp, float Distance)>();
        for (int i = 0; i < 8; i++)
        {
            var go = new GameObject("ramp " + i);
            go.Transform.Position = new Vector3(i * 4, 0, 0);
            // Gives two ramps of each combination. Ramp 5, for example, is tall and mirrored, so
            // its slope is 0.5 below the middle under the ray and the distance is 10.5.
            bool mirrored = i % 2 == 1, tall = i >= 4;
            var ramp = go.AddComponent<RampCollider>();
            ramp.Size = new Vector3(2, tall ? 2 : 1, 2);
            if (mirrored)
            {
                go.Transform.LocalScale = new Vector3(-1, 1, 1);
            }

            // Half a metre up the slope's +x side: a quarter of the height above the middle, or below it mirrored.
            float height = (tall ? 2 : 1) * (mirrored ? -0.25f : 0.25f);
            ramps.Add((ramp, 10 - height));
        }

        foreach (var (ramp, distance) in ramps)
        {
            var hit = Assert.Single(f.World.RaycastAll(ramp.Transform.Position + new Vector3(0.5f, 10, 0), -Vector3.UnitY));
            Assert.Same(ramp, hit.Collider);
            Assert.Equal(distance, hit.Distance, 0.01f);
        }
    }

    [Fact]
    public void A_ray_through_several_colliders_returns_them_all_nearest_first()
    {
        var f = new PhysicsFixture();
        // Made out of order, so that the order of the hits comes from the distances.
        PhysicsFixture.Box("c", new Vector3(6, 0, 0), Vector3.One);
        PhysicsFixture.Box("a", new Vector3(2, 0, 0), Vector3.One);
        PhysicsFixture.Projectile("shot", new Vector3(8, 0, 0), 0.5f);
        PhysicsFixture.Box("b", new Vector3(4, 0, 0), Vector3.One);
        PhysicsFixture.Box("aside", new Vector3(4, 0, 3), Vector3.One);
        PhysicsFixture.Character("body", new Vector3(10, -0.8f, 0));

        // The direction has length 3, yet the expected distances are in world units, so they must
        // not depend on the vector's length.
        var all = f.World.RaycastAll(Vector3.Zero, new Vector3(3, 0, 0));
        var near = f.World.RaycastAll(Vector3.Zero, Vector3.UnitX, maxDistance: 5);
        var solid = f.World.RaycastAll(Vector3.Zero, Vector3.UnitX, hitTriggers: false);

        Assert.Equal(["a", "b", "c", "shot", "body"], all.Select(h => h.Collider.Name));
        Assert.Equal([1.5f, 3.5f, 5.5f, 7.5f, 9.6f], all.Select(h => MathF.Round(h.Distance, 3)));
        Assert.Equal(new Vector3(3.5f, 0, 0), all[1].Point);
        Assert.Equal(-Vector3.UnitX, all[1].Normal);
        Assert.Equal(["a", "b"], near.Select(h => h.Collider.Name));
        Assert.Equal(["a", "b", "c", "body"], solid.Select(h => h.Collider.Name));
    }

    [Fact]
    public void A_ray_cast_into_a_list_finds_what_the_array_finds_and_allocates_nothing_once_the_list_has_grown()
    {
        var f = new PhysicsFixture();
        PhysicsFixture.Box("b", new Vector3(4, 0, 0), Vector3.One);
        PhysicsFixture.Box("a", new Vector3(2, 0, 0), Vector3.One);
        PhysicsFixture.Projectile("shot", new Vector3(6, 0, 0), 0.5f);
        // Room for 8 with 3 hits to store, so the list has no need to grow in the measured loop.
        var hits = new List<RaycastHit>(8);
        f.Host.Step();

        Assert.Equal(3, f.World.RaycastAll(Vector3.Zero, Vector3.UnitX, hits));
        Assert.Equal(f.World.RaycastAll(Vector3.Zero, Vector3.UnitX), hits);
        // The hits are replaced, not added to: the list held 3 and now holds the one within 2, box
        // a with its face at 1.5.
        Assert.Equal(1, f.World.RaycastAll(Vector3.Zero, Vector3.UnitX, hits, maxDistance: 2));
        Assert.Equal("a", hits[0].Collider.Name);
        Assert.Equal(0, f.World.RaycastAll(Vector3.Zero, Vector3.Zero, hits));
        Assert.Empty(hits);
        // Coming back from x = 9 the shot's surface at 6.5 is nearer, but it is a trigger and is
        // skipped, which leaves b at 4.5.
        Assert.True(f.World.Raycast(new Vector3(9, 0, 0), -Vector3.UnitX, out var nearest, hitTriggers: false));
        Assert.Equal("b", nearest.Collider.Name);

        Assert.Equal(0, Allocations.Fewest(3, () =>
        {
            // The origin climbs to 0.099 at most, so the casts differ but still pass through all
            // three shapes, which are 0.5 from middle to top.
            for (int i = 0; i < 100; i++)
            {
                f.World.RaycastAll(new Vector3(0, i * 0.001f, 0), Vector3.UnitX, hits);
                f.World.Raycast(new Vector3(9, 0, 0), -Vector3.UnitX, out _);
            }
        }));
    }

    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(float.NaN, 1f, 0f)]
    [InlineData(1f, 0f, float.PositiveInfinity)]
    public void A_ray_without_a_usable_direction_hits_nothing(float dx, float dy, float dz)
    {
        var f = new PhysicsFixture();
        PhysicsFixture.Box("a", new Vector3(2, 0, 0), Vector3.One);

        // Zero, not-a-number and infinite directions cannot be normalised; the cast answers with
        // no hits instead of throwing.
        Assert.Empty(f.World.RaycastAll(Vector3.Zero, new Vector3(dx, dy, dz)));
    }

    [Fact]
    public void Colliders_that_left_the_world_are_not_hit_and_moved_ones_are_hit_where_they_are()
    {
        var f = new PhysicsFixture();
        var hidden = PhysicsFixture.Box("hidden", new Vector3(2, 0, 0), Vector3.One);
        var moved = PhysicsFixture.Box("moved", new Vector3(4, 0, 0), Vector3.One);
        var grown = PhysicsFixture.Box("grown", new Vector3(6, 0, 0), Vector3.One);
        f.Host.Step();

        // No step comes between these changes and the cast, so the expected hits hold only if the
        // cast takes the changes in itself.
        hidden.SetActive(false);
        moved.Transform.Position = new Vector3(9, 0, 0);
        grown.Transform.LocalScale = new Vector3(3, 1, 1);
        var hits = f.World.RaycastAll(Vector3.Zero, Vector3.UnitX);

        Assert.Equal(["grown", "moved"], hits.Select(h => h.Collider.Name));
        Assert.Equal([4.5f, 8.5f], hits.Select(h => MathF.Round(h.Distance, 3)));
    }

    /// <summary>
    /// Untouched, the stone at x = 4 would be hit at 3.5, which no case expects, so a missed change
    /// fails. The moves put its centre at 9 and its face at 8.5. Stretching by 2 puts the centre at
    /// 8 with a half size of 1, which gives 7, and a size of 3 gives 4 - 1.5 = 2.5.
    /// </summary>
    public static TheoryData<string, float> StoneChanges() => new()
    {
        { "stone moved", 8.5f },
        { "parent moved", 8.5f },
        { "grandparent moved", 8.5f },
        { "grandparent stretched", 7f },
        { "new parent moved a step after the stone came under it", 8.5f },
        { "stone resized", 2.5f },
    };

    /// <summary>Level geometry that already took part follows any later change of itself or of the objects above it.</summary>
    [Theory]
    [MemberData(nameof(StoneChanges))]
    public void A_stone_follows_changes_up_its_chain_after_it_took_part(string change, float distance)
    {
        var f = new PhysicsFixture();
        var grand = new GameObject("grand");
        var parent = new GameObject("parent");
        parent.Transform.SetParent(grand.Transform);
        var other = new GameObject("other");
        var stone = PhysicsFixture.Box("stone", new Vector3(4, 0, 0), Vector3.One);
        stone.Transform.SetParent(parent.Transform);
        // The stone takes part for two steps before the change, so the test covers an update of
        // known geometry and not its first placing.
        f.Host.Step();
        f.Host.Step();

        switch (change)
        {
            case "stone moved":
                stone.Transform.Position = new Vector3(9, 0, 0);
                break;
            case "parent moved":
                parent.Transform.Position = new Vector3(5, 0, 0);
                break;
            case "grandparent moved":
                grand.Transform.Position = new Vector3(5, 0, 0);
                break;
            case "grandparent stretched":
                grand.Transform.LocalScale = new Vector3(2, 1, 1);
                break;
            case "new parent moved a step after the stone came under it":
                stone.Transform.SetParent(other.Transform);
                // This step lets the world see the new parent first; the later move must then
                // reach the stone through other.
                f.Host.Step();
                other.Transform.Position = new Vector3(5, 0, 0);
                break;
            case "stone resized":
                stone.GetComponent<BoxCollider>()!.Size = new Vector3(3, 1, 1);
                break;
        }

        f.Host.Step();
        Assert.True(f.World.Raycast(Vector3.Zero, Vector3.UnitX, out var hit));
        Assert.Equal(distance, MathF.Round(hit.Distance, 3));
    }

    /// <summary>
    /// A radius of 0.5 at x = 4 is hit at 3.5; doubled by its own scale or a parent's it is 1 and
    /// is hit at 3. The last case passes through the doubled size and must come back to 3.5.
    /// </summary>
    public static TheoryData<string, float> ProjectileScaleChanges() => new()
    {
        { "moved only", 3.5f },
        { "own scale", 3f },
        { "parent scaled", 3f },
        { "put under a scaled parent", 3f },
        { "scaled back a step after a move", 3.5f },
    };

    /// <summary>A moving plain trigger takes a new size whenever its own scale or one above it changes, and only then.</summary>
    [Theory]
    [MemberData(nameof(ProjectileScaleChanges))]
    public void A_moving_projectile_follows_scale_changes_up_its_chain(string change, float distance)
    {
        var f = new PhysicsFixture();
        var pool = new GameObject("pool");
        var scaled = new GameObject("scaled");
        scaled.Transform.Position = new Vector3(4, 0, 0);
        scaled.Transform.LocalScale = new Vector3(2, 2, 2);
        var shot = PhysicsFixture.Projectile("shot", new Vector3(3.9f, 0, 0), radius: 0.5f);
        shot.Transform.SetParent(pool.Transform);
        // Set as a pooled projectile sets it at each launch: newer than the scaled parent's own scale.
        shot.Transform.LocalScale = Vector3.One;
        f.Host.Step();
        shot.Transform.Position = new Vector3(4, 0, 0);
        f.Host.Step();

        switch (change)
        {
            case "own scale":
                shot.Transform.LocalScale = new Vector3(2, 2, 2);
                break;
            case "parent scaled":
                pool.Transform.LocalScale = new Vector3(2, 2, 2);
                // Under a scale of 2 the local 2 is x = 4 in the world, so the expected distance
                // changes by the radius alone.
                shot.Transform.LocalPosition = new Vector3(2, 0, 0);
                break;
            case "put under a scaled parent":
                // With worldPositionStays false the shot keeps its local scale of 1 and takes on
                // the parent's 2; local zero then puts it at the parent's x of 4.
                shot.Transform.SetParent(scaled.Transform, worldPositionStays: false);
                shot.Transform.LocalPosition = Vector3.Zero;
                break;
            case "scaled back a step after a move":
                shot.Transform.LocalScale = new Vector3(2, 2, 2);
                f.Host.Step();
                shot.Transform.Position = new Vector3(4.5f, 0, 0);
                f.Host.Step();
                shot.Transform.LocalScale = Vector3.One;
                shot.Transform.Position = new Vector3(4, 0, 0);
                break;
        }

        // Writes the position back unchanged, so that each case, "moved only" too, ends with a
        // position write just before the step.
        shot.Transform.Position += Vector3.Zero;
        f.Host.Step();
        Assert.True(f.World.Raycast(Vector3.Zero, Vector3.UnitX, out var hit));
        Assert.Equal(distance, MathF.Round(hit.Distance, 3));
    }

    /// <summary>A plain trigger whose shape sits off its object's middle moves with its centre, also after a new centre.</summary>
    [Theory]
    [InlineData(false, 5.5f)]
    [InlineData(true, 6.5f)]
    public void A_moving_projectile_with_its_centre_off_the_middle_is_found_round_its_centre(bool recentred, float distance)
    {
        var f = new PhysicsFixture();
        var shot = PhysicsFixture.Projectile("shot", new Vector3(3, 0, 0), radius: 0.5f);
        var sphere = shot.GetComponent<SphereCollider>()!;
        // The offset puts the sphere at 5 + 1 = 6 after the move, hit at 5.5. With the centre at 2
        // it ends at 7, hit at 6.5; losing the offset would give 4.5.
        sphere.Center = new Vector3(1, 0, 0);
        f.Host.Step();
        if (recentred)
        {
            sphere.Center = new Vector3(2, 0, 0);
            f.Host.Step();
        }

        shot.Transform.Position = new Vector3(5, 0, 0);
        f.Host.Step();

        Assert.True(f.World.Raycast(Vector3.Zero, Vector3.UnitX, out var hit));
        Assert.Equal(distance, MathF.Round(hit.Distance, 3));
    }

    private static T Scaled<T>(T c, Vector3 scale)
        where T : Collider
    {
        c.Transform.LocalScale = scale;
        return c;
    }

    private static T Centred<T>(T c, Vector3 center)
        where T : Collider
    {
        c.Center = center;
        return c;
    }

    private static T Turned<T>(T c, float yaw)
        where T : Collider
    {
        // The yaw is in degrees: 90 turns the long side of the 4x1x1 box away from the ray, which
        // then meets a half size of 0.5.
        c.Transform.Rotation = Quat.Euler(new Vector3(0, yaw, 0));
        return c;
    }

    private static BoxCollider Sized(BoxCollider c, Vector3 size)
    {
        c.Size = size;
        return c;
    }

    private static CapsuleCollider Tall(CapsuleCollider c, float height)
    {
        // The height counts the round ends, so 3 puts the top 1.5 above the middle and not a
        // radius higher.
        c.Radius = 0.5f;
        c.Height = height;
        return c;
    }

    private static RampCollider Ramp(RampCollider c)
    {
        // The slope climbs towards +x, from 0.5 below the middle at x = -1 to 0.5 above it at x =
        // 1.
        c.Size = new Vector3(2, 1, 2);
        return c;
    }
}
