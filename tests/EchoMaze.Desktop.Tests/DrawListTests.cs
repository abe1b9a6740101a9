/*
 * Builds small scenes, gathers them into a DrawList for a given view and checks which items come
 * out, in what order, with which mesh and in how many runs. The usual path is to create a
 * GameEngine, add objects through Shape or a ParticleEmitter, call Gather, then read Opaque,
 * Transparent, Items and Runs. The engine has to exist before the objects, which are never handed
 * to it by the tests yet are found when it is gathered. Runs index into Items by start and count,
 * the solid ones first, so skipping OpaqueRunCount leaves the see-through pass. A few tests call
 * the static helpers of DrawList and MeshKey directly.
 */
using System.Numerics;
using EchoMaze.Engine;

namespace EchoMaze.Desktop.Tests;

public class DrawListTests
{
    [Fact]
    public void Only_enabled_renderers_on_active_objects_are_drawn()
    {
        // Five ways to be left out are set against one plain shape: an inactive parent, a disabled
        // renderer, a size with a zero in it, and a destroyed object. Only the parent is switched
        // off, so the child must be dropped for its ancestor's state and not its own.
        var engine = new GameEngine();
        var shown = Shape("shown", Vector3.Zero);
        var parent = new GameObject("hidden parent");
        var child = Shape("child of hidden", Vector3.Zero);
        child.Transform.SetParent(parent.Transform);
        parent.SetActive(false);
        var disabled = Shape("disabled", Vector3.Zero);
        disabled.Enabled = false;
        var flat = Shape("no size", Vector3.Zero);
        // One zero side is enough to leave a shape out, even though the other two are 1.
        flat.Size = new Vector3(1, 0, 1);
        var gone = Shape("destroyed", Vector3.Zero);
        engine.Destroy(gone.GameObject);
        // The destroyed object is looked for only after a whole step has run over it.
        engine.Step(1 / 60.0);

        var list = new DrawList();
        list.Gather(engine, DrawView.Unbounded(Vector3.Zero));

        var item = Assert.Single(list.Opaque);
        Assert.Equal(shown.WorldMatrix, item.World);
        Assert.Empty(list.Transparent);
    }

    [Theory]
    [InlineData(MeshShape.Box)]
    [InlineData(MeshShape.Sphere)]
    [InlineData(MeshShape.Capsule)]
    [InlineData(MeshShape.Cylinder)]
    [InlineData(MeshShape.Cone)]
    [InlineData(MeshShape.Wedge)]
    [InlineData(MeshShape.Disc)]
    public void A_shape_mirrored_by_its_parents_scale_shares_the_run_of_unmirrored_ones_and_keeps_its_surface(MeshShape shape)
    {
        var engine = new GameEngine();
        var size = new Vector3(0.8f, 1.6f, 0.6f);
        var plain = Shape("plain", Vector3.Zero);
        plain.Shape = shape;
        plain.Size = size;
        var body = new GameObject("body facing right");
        // A single negative axis makes the determinant of the child's world matrix negative, which
        // turns its triangles inside out.
        body.Transform.LocalScale = new Vector3(-1, 1, 1);
        var mirrored = Shape("mirrored", new Vector3(2, 0, 3));
        mirrored.Shape = shape;
        mirrored.Size = size;
        mirrored.Transform.LocalRotation = Quaternion.CreateFromYawPitchRoll(0.4f, 0.3f, 0.2f);
        // With worldPositionStays false the local pose is kept and the parent's scale acts on it,
        // so the shape lands at (-2, 0, 3) and is truly mirrored. Keeping the world pose would
        // defeat the purpose of the case.
        mirrored.Transform.SetParent(body.Transform, worldPositionStays: false);
        var twice = new GameObject("mirrored twice");
        // Two flips cancel out: (-1) × (-1) × 1 = 1, which is a half turn about Z. This shape has
        // negative scales above it but needs no correction.
        twice.Transform.LocalScale = new Vector3(-1, -1, 1);
        var unmirrored = Shape("unmirrored", new Vector3(4, 0, 0));
        unmirrored.Shape = shape;
        unmirrored.Size = size;
        unmirrored.Transform.SetParent(twice.Transform, worldPositionStays: false);
        engine.Step(1 / 60.0);

        var list = new DrawList();
        list.Gather(engine, DrawView.Unbounded(Vector3.Zero));

        // All three shapes must fall into one run, so mirroring may not split a batch.
        Assert.Equal(3, Assert.Single(list.Runs).Count);
        Assert.All(list.Opaque, static i => Assert.True(i.World.GetDeterminant() > 0));
        // The mesh drawn with the new matrix covers what it covered with the mirroring one.
        var drawn = list.Opaque.Single(i => i.Position == mirrored.WorldMatrix.Translation);
        var mesh = drawn.Key.Build();
        Assert.Equal(Corners(mesh, mirrored.WorldMatrix), Corners(mesh, drawn.World));

        // Turns the vertices into a sorted set of world points in thousandths, so 0.8 becomes 800.
        // The corrected matrix may send a different vertex to the same corner, so the covered
        // points are compared and not the vertices one by one; rounding absorbs float error.
        static List<(int, int, int)> Corners(MeshData mesh, Matrix4x4 world) =>
            [.. mesh.Positions.Select(p => Vector3.Transform(p, world))
                .Select(static p => ((int)MathF.Round(p.X * 1000), (int)MathF.Round(p.Y * 1000), (int)MathF.Round(p.Z * 1000)))
                .Distinct().Order()];
    }

    [Fact]
    public void See_through_shapes_come_apart_from_solid_ones_far_to_near()
    {
        var engine = new GameEngine();
        Shape("solid", new Vector3(0, 0, 50));
        Shape("near glass", new Vector3(0, 0, 2), alpha: 0.5f);
        Shape("far glass", new Vector3(0, 0, 30), alpha: 0.5f);
        // Stands off the axis on purpose: its straight distance is about 11.2 and its depth 10,
        // and both put it between the panes at 30 and 2.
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
        // Without speed the sparks stay on the emitter, so their position can be compared exactly.
        // The lifetime of 10 against a simulated 0.01 keeps them alive and close to their starting
        // size.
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
        // Switched off only after its burst has been simulated, so the renderer's state is what
        // keeps these sparks out and not a lack of live particles.
        off.Enabled = false;

        var list = new DrawList();
        list.Gather(engine, DrawView.Unbounded(Vector3.Zero));

        Assert.Equal(3, list.Transparent.Count());
        Assert.All(list.Transparent, item =>
        {
            Assert.Equal(MeshKey.SparkTriangle, item.Key);
            Assert.Equal(1f, item.Emission);
            Assert.Equal(new Vector3(0, 0, 10), item.Position);
            // M11 is the X scale of the matrix, here the spark's full size, since this view is not
            // turned.
            Assert.Equal(0.3f, item.World.M11, 3);
        });
    }

    [Fact]
    public void Solid_shapes_of_one_mesh_share_one_run_whatever_their_colour()
    {
        var engine = new GameEngine();
        for (int i = 0; i < 5; i++)
        {
            // The red part runs from 0 to 0.8 over the five boxes, so a run split by colour would
            // show up at once.
            Shape("box", new Vector3(i * 3, 0, 20)).Color = new Color(i / 5f, 0.2f, 0.2f);
        }

        Shape("sphere", new Vector3(0, 5, 20)).Shape = MeshShape.Sphere;
        Shape("another box", new Vector3(0, -5, 20));

        var list = new DrawList();
        list.Gather(engine, DrawView.Unbounded(Vector3.Zero));

        Assert.Equal(2, list.OpaqueRunCount);
        // The box added after the sphere still joins the first five, so grouping goes by mesh and
        // not by the order of creation.
        Assert.Equal([6, 1], list.Runs.Select(r => r.Count));
        Assert.Equal(7, list.ItemCount);
    }

    [Fact]
    public void Small_glows_between_large_see_through_shapes_are_grouped_by_mesh_and_the_large_ones_keep_their_place()
    {
        // In strict depth order the boxes and glows would alternate and take nine runs. Grouping
        // what lies between the panes brings that down to three.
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
        // The far pane comes first and shares its mesh's run with the glitter in front of it.
        Assert.Equal([5, 4, 1], runs.Select(r => r.Count));
        Assert.Equal([40f, 29f, 27f, 25f, 23f], Zs(runs[0]));
        // Within a group each mesh's shapes stay far to near (the glows' discs stand at their near poles).
        Assert.Equal([29.75f, 27.75f, 25.75f, 23.75f], Zs(runs[1]));
        // The near pane has the same mesh as the first run but cannot join it: it would then be
        // drawn before the glows that lie behind it.
        Assert.Equal([5f], Zs(runs[2]));

        // Reads the sorting distances of a run through its start and count in the shared item
        // list.
        float[] Zs(DrawRun run) => [.. Enumerable.Range(run.Start, run.Count).Select(i => list.Items[i].Distance)];

        void Glow(MeshShape shape, Vector3 position)
        {
            var r = Shape("glow", position, alpha: 0.4f);
            r.Shape = shape;
            r.Size = new Vector3(0.5f);
            // Full emission on a sphere makes it a spark dome, ordered by its near pole: a ball of
            // size 0.5 at 30 sorts at 30 - 0.25 = 29.75. The boxes of glitter keep the distance of
            // their centres.
            r.Emission = 1;
        }
    }

    [Fact]
    public void However_glows_and_large_see_through_shapes_interleave_the_see_through_pass_keeps_within_its_run_budget()
    {
        // Forty large see-through shapes of four meshes, one behind the other on the line of sight, and
        // between each two a bullet's glows of three sizes, a box of glitter and a few sparks: in exact
        // far-to-near order this would be about two hundred runs.
        var engine = new GameEngine();
        MeshShape[] large = [MeshShape.Box, MeshShape.Cone, MeshShape.Sphere, MeshShape.Cylinder];
        int shapes = 0;
        for (int i = 0; i < 40; i++)
        {
            // Layers are 2.4 apart, from 100 down to 6.4. The small shapes sit 0.5 to 2.1 in front
            // of their pane, so they stay behind the next one and the layers do not mix.
            float z = 100 - (i * 2.4f);
            var pane = Shape("large", new Vector3(0.1f * i, 0, z), alpha: 0.3f);
            pane.Shape = large[i % large.Length];
            pane.Size = new Vector3(3, 2, 3);
            float[] sizes = [0.2f, 0.5f, 0.8f];
            for (int j = 0; j < sizes.Length; j++)
            {
                var glow = Shape("glow", new Vector3(0.3f * j, 0.2f, z - 0.5f - (0.4f * j)), alpha: 0.4f);
                glow.Shape = MeshShape.Sphere;
                glow.Size = new Vector3(sizes[j]);
                glow.Emission = 1;
            }

            Shape("glitter", new Vector3(-0.2f, 0.1f, z - 1.9f), alpha: 0.5f).Size = new Vector3(0.3f);
            var trail = new GameObject("trail");
            trail.Transform.Position = new Vector3(0, -0.2f, z - 2.1f);
            var emitter = trail.AddComponent<ParticleEmitter>();
            emitter.BurstCount = 3;
            emitter.StartSpeed = 0;
            emitter.StartSize = 0.2f;
            emitter.StartLifetime = 10;
            emitter.Play();
            emitter.Simulate(0.01f);
            // One pane, three glows, one box of glitter and three sparks make 8 a layer, 320 in
            // all.
            shapes += 1 + sizes.Length + 1 + 3;
        }

        var list = new DrawList();
        list.Gather(engine, DrawView.Unbounded(Vector3.Zero));

        var runs = list.Runs.Skip(list.OpaqueRunCount).ToList();
        // The sums after this check matter as much as the bound: a list could also meet its budget
        // by dropping shapes.
        Assert.InRange(runs.Count, 1, DrawList.MaxSeeThroughRuns);
        Assert.Equal(shapes, runs.Sum(static r => r.Count));
        Assert.Equal(shapes, list.Transparent.Count());
        // Every run is one mesh, and what it holds still goes far to near.
        Assert.All(runs, run =>
        {
            // Copied to an array so that LINQ and the lambdas below can go over it.
            var items = list.Items.Slice(run.Start, run.Count).ToArray();
            Assert.All(items, i => Assert.Equal(run.Key, i.Key));
            // Comparing the distances with their own descending sort lets equal neighbours pass
            // and catches any rise.
            Assert.Equal(items.Select(static i => i.Distance).OrderDescending(), items.Select(static i => i.Distance));
        });
    }

    [Fact]
    public void Small_glows_that_cover_no_large_see_through_shape_on_screen_take_one_run_per_mesh()
    {
        // Faded walls down the left of the picture, glows and sparks down the right, interleaved in depth.
        var engine = new GameEngine();
        for (int i = 0; i < 12; i++)
        {
            float z = 60 - (i * 4);
            // X grows in step with depth, so the walls keep to one place on screen at about -0.4
            // while the glows stay near +0.4. Depths interleave but the pictures never overlap,
            // which leaves the order between the meshes free.
            var wall = Shape("faded wall", new Vector3(-0.4f * z, 0, z), alpha: 0.28f);
            wall.Size = new Vector3(2);
            var glow = Shape("glow", new Vector3(0.4f * z, 0, z - 2), alpha: 0.4f);
            glow.Shape = MeshShape.Sphere;
            glow.Size = new Vector3(0.1f);
            glow.Emission = 1;
            var glitter = Shape("glitter", new Vector3(0.4f * z, 0.5f, z - 2.5f), alpha: 0.5f);
            glitter.Shape = MeshShape.Cylinder;
            glitter.Size = new Vector3(0.2f);
        }

        var list = new DrawList();
        list.Gather(engine, DrawView.Unbounded(Vector3.Zero));

        var runs = list.Runs.Skip(list.OpaqueRunCount).ToList();
        Assert.Equal([12, 12, 12], runs.Select(static r => r.Count));
        Assert.Equal(3, runs.Select(static r => r.Key).Distinct().Count());
        // Only the first wall stands at 60, so the walls form the last run, with the farthest
        // leading. That is farther than any glow already drawn, and it is allowed because no glow
        // covers a wall on screen.
        Assert.Equal(60f, list.Items[runs[2].Start].Position.Z);
    }

    [Theory]
    [InlineData(1f, 0.4f, 1f, 10f, true)] // a bullet's glow
    [InlineData(1f, 1f, 1f, 10f, true)] // a bullet's core
    [InlineData(0.7f, 0.32f, 1f, 10f, true)] // a breath shot's haze
    [InlineData(0.85f, 1f, 1f, 10f, false)] // a breath shot's core: a little shaded
    [InlineData(0.15f, 0.5f, 1f, 10f, false)] // a companion's head: shaded, so still a ball
    [InlineData(0.8f, 1f, 1f, 10f, false)] // a spider's eye
    [InlineData(0f, 1f, 1f, 10f, false)] // a plain ball
    [InlineData(1f, 0.4f, 1.5f, 10f, false)] // an egg, not a ball
    [InlineData(1f, 0.4f, 1f, 0.8f, false)] // the camera inside its reach
    public void Glowing_balls_are_drawn_as_round_sparks_facing_the_camera_that_cover_the_balls_outline(
        float emission, float alpha, float stretch, float distance, bool disc)
    {
        var engine = new GameEngine();
        var camera = new Vector3(1, 2, -3);
        // Normalised so that the distance of each case is the true distance from camera to ball
        // centre.
        var direction = Vector3.Normalize(new Vector3(0.3f, -0.2f, 1));
        var ball = Shape("ball", camera + (direction * distance), alpha);
        ball.Shape = MeshShape.Sphere;
        // The radius is 0.26; the stretch changes the height alone, giving the egg that must stay
        // a mesh.
        ball.Size = new Vector3(0.52f, 0.52f * stretch, 0.52f);
        ball.Emission = emission;

        // The camera looks a little beside the ball, turned and tilted.
        var turn = Quaternion.CreateFromYawPitchRoll(0.2f, -0.1f, 0.05f);
        var list = new DrawList();
        // Only the rotation is replaced. The camera does not look straight at the ball, which
        // tells a disc that faces along the camera's axis from one that turns towards the camera's
        // position.
        list.Gather(engine, DrawView.Unbounded(camera) with { Rotation = turn });

        var item = Assert.Single(list.Items.ToArray());
        Assert.Equal(disc, item.Key == MeshKey.SparkDome);
        // A ball drawn as a spark goes to the see-through pass even at alpha 1, as in the case of
        // a bullet's core. Otherwise alpha alone decides the pass.
        Assert.Equal(disc || alpha < 1, list.OpaqueRunCount == 0);
        if (disc)
        {
            Assert.Equal(emission, item.Emission);
            Assert.Equal(ball.Color, item.Color);
            // Its rim stands across the ball's centre, facing the camera, and it is ordered by the ball's
            // near pole, to lie over what the ball holds.
            Assert.Equal(ball.Transform.Position, item.Position);
            // The near pole is one radius closer than the centre: 10 - 0.26 = 9.74.
            Assert.Equal(distance - 0.26f, item.Distance, 4);
            // The dome faces along its local -Z. TransformNormal leaves the translation out, and
            // normalising removes the scale, so the dot product compares directions only.
            var normal = Vector3.Normalize(Vector3.TransformNormal(-Vector3.UnitZ, item.World));
            Assert.Equal(1f, Vector3.Dot(normal, Vector3.Transform(-Vector3.UnitZ, turn)), 3);
            // Its middle rises to the near pole, so walls the ball pokes into hide it as they hid the ball...
            var apex = Vector3.Transform(new Vector3(0, 0, -0.5f), item.World);
            // The local depth of 0.5 scaled by 0.52 gives 0.26, one radius from the centre towards
            // the camera.
            Assert.Equal(0f, Vector3.Distance(apex, ball.Transform.Position - (Vector3.Transform(Vector3.UnitZ, turn) * 0.26f)), 3);
            // ... and it is as wide, seen from the camera, as the ball's outline.
            float halfWidth = DrawList.Edges(item.World).X / 2;
            // The outline of a ball is where sight lines touch it, at an angle of asin(r / d),
            // slightly more than a flat disc of radius r would show. At r = 0.26 and d = 10 the
            // half width must be about 0.26009.
            Assert.Equal(MathF.Asin(0.26f / distance), MathF.Atan(halfWidth / distance), 4);
        }
    }

    [Fact]
    public void A_shadow_is_drawn_after_the_faded_floor_it_lies_on_and_before_what_flies_over_it()
    {
        // The camera looks down on a spider's shadow on a faded floor stone; shots fly over the shadow's
        // far half and its near half.
        var engine = new GameEngine();
        var camera = new Vector3(0, 10, -8);
        Shape("faded floor", new Vector3(0, -1.01f, 0), alpha: 0.28f).Size = new Vector3(2);
        var shadow = Shape("shadow", Vector3.Zero, alpha: 0.3f);
        shadow.Shape = MeshShape.Disc;
        shadow.Size = new Vector3(5.2f, 0.01f, 4.6f);
        // This shot makes plain centre distances fail. From the camera it is about 13.45 away and
        // the shadow's centre 12.81, so sorting by centre would draw the shadow over the shot. The
        // floor is at 13.61 and the near shot at 10.82.
        var far = Shape("shot over the far half", new Vector3(0, 1, 2), alpha: 0.6f);
        far.Shape = MeshShape.Cone;
        far.Size = new Vector3(0.3f);
        var near = Shape("shot over the near half", new Vector3(0, 1, -2), alpha: 0.6f);
        near.Shape = MeshShape.Cone;
        near.Size = new Vector3(0.3f);

        var list = new DrawList();
        list.Gather(engine, DrawView.Unbounded(camera));

        Assert.Equal([MeshShape.Box, MeshShape.Disc, MeshShape.Cone, MeshShape.Cone], list.Transparent.Select(static i => i.Shape));
        // The floor, the shadow and the two cones: the shots are neighbours in the order and share
        // a run.
        Assert.Equal(3, list.Runs.Count);
    }

    [Fact]
    public void Shapes_outside_the_view_are_left_out()
    {
        var engine = new GameEngine();
        Shape("ahead", new Vector3(0, 0, 10));
        Shape("behind", new Vector3(0, 0, -10));
        Shape("far to the side", new Vector3(60, 0, 10));
        // At 10 ahead the view reaches about 8.3 to each side (10 × tan 25° × 16/9). The centre at
        // 9 is outside, but a box 8 wide reaches in as far as 5, so culling has to count the
        // shape's extent.
        var edge = Shape("large, centre outside but reaching in", new Vector3(9, 0, 10));
        edge.Size = new Vector3(8);
        var viewProjection = ViewMath.View(Vector3.Zero, Quaternion.Identity) * ViewMath.Perspective(50, 16f / 9, 0.1f, 400);

        var list = new DrawList();
        list.Gather(engine, DrawView.Of(Vector3.Zero, Quaternion.Identity, viewProjection, 50, 720));

        // Sorted by X because the test is about which shapes remain, not their order in the list.
        Assert.Equal([0f, 9f], list.Opaque.Select(i => i.Position.X).Order());
    }

    [Theory]
    [InlineData(new[] { 3f, 12f, 0.5f, 7f }, new[] { 1, 3, 0, 2 })]
    [InlineData(new[] { 2f, 2f, 9f, 2f }, new[] { 2, 0, 1, 3 })] // ties keep the order gathered
    [InlineData(new[] { -0.2f, -0f, 0f, -3f, 0.1f }, new[] { 4, 1, 2, 0, 3 })] // inside a ball: behind the eye; −0 ties with 0
    [InlineData(new[] { float.NaN, 1f, float.PositiveInfinity, float.NegativeInfinity, float.NaN }, new[] { 2, 1, 3, 0, 4 })]
    [InlineData(new[] { 1e-30f, 1e30f, -1e-30f, 1e-30f }, new[] { 1, 0, 3, 2 })]
    public void See_through_items_sort_far_to_near_then_in_the_order_gathered(float[] distances, int[] expected)
    {
        // A key holds the distance in a form that sorts farthest first, with the index gathered in
        // its low 32 bits. An ordinary ascending sort of the keys then settles ties by index.
        var keys = distances.Select(static (d, i) => DrawList.FarFirst(d, i)).Order();

        // The cast to uint keeps the low half of the key, which is the index.
        Assert.Equal(expected, keys.Select(static k => (int)(uint)k));
    }

    [Theory]
    [InlineData(0xFFC0_0000u)]
    [InlineData(0x7FC0_0000u)]
    [InlineData(0x7F80_0001u)]
    public void A_distance_that_is_not_a_number_sorts_nearest_whatever_its_bits(uint bits)
    {
        // Built from bits because NaN has many patterns, differing in sign and payload, and a key
        // made from the raw bits could send some of them to the far end.
        float nan = BitConverter.UInt32BitsToSingle(bits);

        // The NaN gets the lower index, so the tie-break cannot help it: its distance part must
        // sort after negative infinity by itself.
        Assert.True(DrawList.FarFirst(nan, 0) > DrawList.FarFirst(float.NegativeInfinity, 1));
    }

    [Fact]
    public void Sparks_of_trails_crossing_the_edges_of_the_view_are_drawn_exactly_when_they_are_in_sight()
    {
        // Trails behind shots that fly into the view, out of it, past it and behind the camera: a trail
        // wholly out of sight is passed over whole, so each spark must still be drawn exactly when its own
        // ball is in sight.
        var engine = new GameEngine();
        var trails = new List<(ParticleEmitter Emitter, Vector3 PerStep)>();
        foreach (var (start, perStep, gravity) in (ReadOnlySpan<(Vector3, Vector3, float)>)[
            (new Vector3(-30, 0, 12), new Vector3(0.5f, 0, 0), 0),
            (new Vector3(25, 1, 20), new Vector3(-0.3f, 0, 0.05f), -9.81f),
            (new Vector3(0, -20, 15), new Vector3(0, 0.4f, 0), 0),
            (new Vector3(2, 0, -10), new Vector3(0, 0, 0.3f), 0),
            (new Vector3(60, 0, 5), new Vector3(0, 0, 0.2f), -2),
        ])
        {
            var shot = new GameObject("shot");
            shot.Transform.Position = start;
            // At 120 sparks a second, each living half a second, a trail holds about 60, well
            // within its limit of 128. Full spread and growing sizes make single sparks cross the
            // edge at different times from their trail.
            var emitter = shot.AddComponent<ParticleEmitter>();
            (emitter.RateOverTime, emitter.Loop, emitter.MaxParticles, emitter.StartLifetime) = (120, true, 128, 0.5f);
            (emitter.StartSpeed, emitter.SpreadAngle, emitter.StartSize, emitter.EndSizeFactor) = (2, 180, 0.4f, 2.5f);
            emitter.Gravity = new Vector3(0, gravity, 0);
            // A fixed seed of its own for each trail keeps the run repeatable and the trails
            // different.
            emitter.Reseed(trails.Count + 1);
            emitter.Play();
            trails.Add((emitter, perStep));
        }

        var viewProjection = ViewMath.View(Vector3.Zero, Quaternion.Identity) * ViewMath.Perspective(50, 16f / 9, 0.1f, 400);
        var view = DrawView.Of(Vector3.Zero, Quaternion.Identity, viewProjection, 50, 720);
        var list = new DrawList();
        int seen = 0, passed = 0;
        for (int frame = 0; frame < 150; frame++)
        {
            var expected = new List<(int, int, int)>();
            foreach (var (emitter, perStep) in trails)
            {
                // The first trail moves 0.5 a frame from -30 and is in view, about 10 to each side
                // at depth 12, from roughly frame 41 to 79. The loop of 150 frames therefore
                // covers entering, crossing and leaving.
                emitter.Transform.Position += perStep;
                emitter.Simulate((float)FixedFrameClock.FrameTime);
                for (int i = 0; i < emitter.ParticleCount; i++)
                {
                    ref readonly var p = ref emitter.ParticleAt(i);
                    float age = emitter.AgeOf(p);
                    var position = emitter.PositionOf(p, age);
                    // Sparks grow to 2.5 times their starting size, so the radius tested for sight
                    // has to be taken at the spark's present age.
                    ref readonly var look = ref emitter.LookAt(i);
                    // Sparks that have all but faded are left out wherever they are.
                    bool inSight = view.Sees(position, look.SizeOf(p, age) / 2) && look.ColorOf(p, age).A > 0.01f;
                    (seen, passed) = inSight ? (seen + 1, passed) : (seen, passed + 1);
                    if (inSight)
                    {
                        expected.Add(Key(position));
                    }
                }
            }

            // Gathered after all trails have moved and been simulated, so the list and the
            // expectation describe the same moment.
            list.Gather(engine, view);
            Assert.Equal(expected.Order(), list.Transparent.Select(static i => Key(i.Position)).Order());
        }

        // Guards against an empty proof: both sides of the edge must have been met many times.
        Assert.True(seen > 1000 && passed > 1000, $"{seen} sparks in sight and {passed} out of it");

        // Rounds to ten-thousandths and gives tuples that can be sorted, so the two sets are
        // compared whatever order they were drawn in.
        static (int, int, int) Key(Vector3 p) => ((int)MathF.Round(p.X * 1e4f), (int)MathF.Round(p.Y * 1e4f), (int)MathF.Round(p.Z * 1e4f));
    }

    [Fact]
    public void Shapes_on_moving_bodies_are_drawn_exactly_when_their_drawn_pose_is_in_sight()
    {
        // Shots and turning bodies crossing the edges of the view at speeds where the drawn pose lags a
        // step or more behind the simulated one: at the edge one of the two is in sight and the other not.
        var engine = new GameEngine();
        var history = PoseHistory.Of(engine);
        var shapes = new List<MeshRenderer>();
        foreach (var (start, perStep, turn, arm) in (ReadOnlySpan<(Vector3, Vector3, float, float)>)[
            (new Vector3(0, 0, 10), new Vector3(0.4f, 0, 0), 0, 0),
            (new Vector3(16, 0, 12), new Vector3(-0.6f, 0, 0), 0, 0),
            (new Vector3(0, 0, 8), new Vector3(0, 0.35f, 0), 0, 0),
            (new Vector3(7, 0, 10), new Vector3(0.05f, 0, 0), 9, 2.5f),
            (new Vector3(-3, 0, 1.5f), new Vector3(0, 0, -0.1f), 6, 1),
        ])
        {
            var body = new GameObject("body");
            body.Transform.Position = start;
            var mover = body.AddComponent<StepMover>();
            (mover.PerStep, mover.TurnPerStep) = (perStep, turn);
            // Tracked only once the body stands at its start, and before the first step.
            history.TrackBody(body.Transform);
            // Placed in world space beside the body and parented afterwards. With an arm of 2.5
            // and a turn of 9 degrees a step, the part goes round once in 40 steps and can cross
            // the edge while its body stays put.
            var shape = Shape("part", start + new Vector3(arm, 0, 0));
            shape.Size = new Vector3(0.4f);
            shape.Transform.SetParent(body.Transform);
            shapes.Add(shape);
        }

        var viewProjection = ViewMath.View(Vector3.Zero, Quaternion.Identity) * ViewMath.Perspective(50, 16f / 9, 0.1f, 400);
        var view = DrawView.Of(Vector3.Zero, Quaternion.Identity, viewProjection, 50, 720);
        var list = new DrawList();
        int lagging = 0;
        for (int frame = 0; frame < 90; frame++)
        {
            engine.Step(FixedFrameClock.FrameTime);
            foreach (float blend in (ReadOnlySpan<float>)[0, 0.4f, 1])
            {
                // Set before both WorldOf and Gather, so the expected and the gathered matrices
                // come from the same blend of poses.
                history.Blend = blend;
                list.Gather(engine, view);
                foreach (var shape in shapes)
                {
                    var drawn = DrawList.WorldOf(shape);
                    bool inSight = view.Sees(drawn.Translation, DrawList.BoundingRadius(drawn));
                    // Counts the cases where culling by the simulated pose would give the wrong
                    // answer; these are the ones that give the test its force.
                    if (inSight != view.Sees(shape.WorldMatrix.Translation, DrawList.BoundingRadius(shape.WorldMatrix)))
                    {
                        lagging++;
                    }

                    // The matrix serves as the shape's identity, and exact equality holds only if
                    // Gather uses the same drawn pose as WorldOf.
                    Assert.True(inSight == list.Opaque.Any(i => i.World == drawn), $"frame {frame}, blend {blend}: a shape {(inSight ? "in" : "out of")} sight");
                }
            }
        }

        Assert.True(lagging > 10, $"only {lagging} cases where the simulated and drawn poses fell on either side of an edge");
    }

    [Theory]
    [InlineData(0.26f, 40f, MeshDetail.Low)] // a bullet across the maze: 5 pixels
    [InlineData(0.52f, 15f, MeshDetail.Small)] // a bullet's glow in a fight: 27 pixels
    [InlineData(0.26f, 5f, MeshDetail.Middle)] // a breath shot in a fight: 40 pixels
    [InlineData(0.26f, 4f, MeshDetail.Middle)] // 50 pixels
    [InlineData(0.26f, 3f, MeshDetail.Medium)] // 67 pixels
    [InlineData(1.5f, 4f, MeshDetail.High)] // a body close to the camera
    public void Curved_shapes_are_cut_as_finely_as_their_size_on_screen_calls_for(float size, float distance, MeshDetail expected)
    {
        // The pixel figures of the cases follow from size / distance × 720 / (2 × tan 25°), about
        // 772 × size / distance: 0.26 at 3 gives 67, and 0.52 at 15 gives 27.
        var engine = new GameEngine();
        var ball = Shape("ball", new Vector3(0, 0, distance));
        ball.Shape = MeshShape.Sphere;
        ball.Size = new Vector3(size);

        var list = new DrawList();
        list.Gather(engine, DrawView.Unbounded(Vector3.Zero));

        Assert.Equal(expected, Assert.Single(list.Opaque).Key.Detail);
    }

    [Fact]
    public void Each_level_of_a_ball_keeps_its_outline_within_about_half_a_pixel_of_the_round_one()
    {
        // A cut of n segments round a ball r pixels wide falls short of its circle by r (1 − cos(π/n)).
        // The finest level has no bound but its cut; every coarser one must stay as close as the others.
        for (float pixels = 1; pixels < 400; pixels += 0.5f)
        {
            // Half-pixel steps up to 400 try the sizes around each change of level, where a coarse
            // cut is stretched the furthest.
            var detail = MeshKey.BallDetailFor(pixels);
            if (detail != MeshDetail.High)
            {
                // For example, 16 segments on a ball 50 pixels across would fall 25 × (1 - cos
                // 11.25°), about 0.48 pixels, short.
                float shortfall = pixels / 2 * (1 - MathF.Cos(MathF.PI / MeshKey.SegmentsOf(detail)));
                Assert.True(shortfall <= 0.56f, $"a ball {pixels} pixels across at {detail} falls {shortfall:F2} pixels short of round");
            }
        }

        // Fixes that the finest level, which the loop passes over, is in use at 120 pixels.
        Assert.Equal(MeshDetail.High, MeshKey.BallDetailFor(120));
    }

    [Theory]
    [InlineData(MeshShape.Capsule, 0.3f, 3f, 10f, MeshDetail.Medium)] // a long leg: 23 pixels wide, 230 long
    [InlineData(MeshShape.Capsule, 0.1f, 1f, 20f, MeshDetail.Low)] // a thin leg across the maze: 4 pixels wide, 39 long
    [InlineData(MeshShape.Capsule, 1f, 1.2f, 12f, MeshDetail.Medium)] // a short thick body: 77 pixels long, cut no finer than before
    [InlineData(MeshShape.Capsule, 1.2f, 0.6f, 10f, MeshDetail.High)] // wider than tall: a squashed ball
    [InlineData(MeshShape.Cylinder, 0.2f, 4f, 8f, MeshDetail.Medium)] // a pole: 19 pixels wide, 386 long
    [InlineData(MeshShape.Cone, 0.1f, 0.8f, 6f, MeshDetail.Small)] // a horn: 13 pixels wide, 103 long
    [InlineData(MeshShape.Disc, 2f, 0.05f, 20f, MeshDetail.Medium)] // a flat disc: round across its width
    public void Shapes_round_about_their_axis_are_cut_for_their_width_on_screen_at_twice_a_balls_care(MeshShape shape, float width, float length, float distance, MeshDetail expected)
    {
        var engine = new GameEngine();
        var leg = Shape("leg", new Vector3(0, 0, distance));
        leg.Shape = shape;
        // The axis is Y, so width sets both X and Z. Going by the longer side would cut the pole
        // as if it were 386 pixels across instead of 19; its Medium is still finer than the Small
        // a ball of 27 pixels gets.
        leg.Size = new Vector3(width, length, width);

        var list = new DrawList();
        list.Gather(engine, DrawView.Unbounded(Vector3.Zero));

        Assert.Equal(expected, Assert.Single(list.Opaque).Key.Detail);
    }

    [Fact]
    public void Capsules_of_every_proportion_share_one_run_per_detail_and_bring_their_cap_height()
    {
        var engine = new GameEngine();
        float[] heights = [0.6f, 1.6f, 3f, 6f];
        foreach (float height in heights)
        {
            // At 400 away even the tallest leg is only about 12 pixels long, so all four ask for
            // the same detail and their proportions are the only difference left.
            var leg = Shape("leg far away", new Vector3(height, 0, 400));
            leg.Shape = MeshShape.Capsule;
            leg.Size = new Vector3(0.3f, height, 0.3f);
        }

        var list = new DrawList();
        list.Gather(engine, DrawView.Unbounded(Vector3.Zero));

        var run = Assert.Single(list.Runs);
        // The shared key names no proportion; each item carries its own CapHeight instead, which
        // is what lets unlike capsules share a run.
        Assert.Equal(MeshKey.AnyCapsule(run.Key.Detail), run.Key);
        // Heights rise, so 0.3 / (2 × h) falls: 0.25, 0.094, 0.05, 0.025. The gathered values are
        // sorted downwards to match, leaving their order in the run open.
        Assert.Equal(heights.Select(static h => 0.3f / (2 * h)), list.Items.ToArray().Select(static i => i.CapHeight).Order().Reverse(), new FloatNear());
    }

    private sealed class FloatNear : IEqualityComparer<float>
    {
        public bool Equals(float x, float y) => MathF.Abs(x - y) < 1e-4f;

        /// <summary>
        /// Values that count as equal must hash alike, and nearness cannot be split into buckets,
        /// so all share one hash.
        /// </summary>
        public int GetHashCode(float obj) => 0;
    }

    [Theory]
    [InlineData(0.8f, 1.6f, 1f, 0.25f)]
    [InlineData(1f, 1f, 1f, 0.5f)]
    [InlineData(2f, 1f, 1f, 0.5f)]
    [InlineData(0.5f, 1f, 2f, 0.125f)] // the object's own scale stretches it to four widths tall
    public void Capsules_get_caps_that_stay_round_at_their_size_and_scale(float width, float height, float objectScaleY, float expected)
    {
        // The engine is not used by name but has to exist before Shape creates an object.
        _ = new GameEngine();
        var capsule = Shape("capsule", Vector3.Zero);
        capsule.Shape = MeshShape.Capsule;
        capsule.Size = new Vector3(width, height, width);
        capsule.Transform.LocalScale = new Vector3(1, objectScaleY, 1);

        // The cap is a fraction of the capsule's height, half the width over the scaled height and
        // at most 0.5. So 0.8 / (2 × 1.6) = 0.25, 0.5 / (2 × 1 × 2) = 0.125, and a width of 2 on a
        // height of 1 gives 1, held at 0.5.
        float cap = DrawList.CapHeightOf(capsule);

        Assert.Equal(expected, cap, 4);
    }

    /// <summary>
    /// Moves its body by fixed amounts on each simulation step, so the pose changes in steps and
    /// the drawn pose has something to blend between.
    /// </summary>
    private sealed class StepMover : Component
    {
        public Vector3 PerStep { get; set; }

        /// <summary>Degrees of yaw per step.</summary>
        public float TurnPerStep { get; set; }

        protected override void FixedUpdate()
        {
            Transform.Position += PerStep;
            // The new yaw is multiplied on the left, so it turns about the world's vertical axis
            // whatever the present rotation.
            Transform.Rotation = Quat.Yaw(TurnPerStep) * Transform.Rotation;
        }
    }

    /// <summary>
    /// Makes a grey shape, a box unless the caller sets another Shape, and returns its renderer so
    /// that tests can change it before gathering. Alpha picks the pass: at the default 1 the shape
    /// is solid, below 1 see-through.
    /// </summary>
    private static MeshRenderer Shape(string name, Vector3 position, float alpha = 1)
    {
        var o = new GameObject(name);
        o.Transform.Position = position;
        var r = o.AddComponent<MeshRenderer>();
        r.Color = new Color(0.5f, 0.5f, 0.5f, alpha);
        return r;
    }
}
