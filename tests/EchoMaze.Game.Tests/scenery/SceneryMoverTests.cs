/*
 * Checks scenery that moves or arranges itself: drifting clouds, balloons, the floor pattern, the
 * water and signs that face the camera. Most tests step the host frame by frame, record a value
 * after each frame and compare it at the frames where the behaviour changes. In such lists index i
 * holds the state after frame i + 1. The tests with randomness seed the shared generator and run a
 * second one with the same seed beside it, which only works while both draw in the same order.
 */
using System.Numerics;
using EchoMaze.Engine;

namespace EchoMaze.Game.Tests;

public class SceneryMoverTests : GameTest
{
    /// <summary>
    /// One frame lasts as long as one physics step of 0.02 s, so frame counts can be read as step
    /// counts. The balloon's expected velocity relies on the same 0.02.
    /// </summary>
    public SceneryMoverTests() => Host.FrameTime = 0.02;

    [Fact]
    public void AutoMove_runs_N_frames_forward_N_back_and_then_N_plus_one_forward_per_cycle()
    {
        var mover = new GameObject("cloud").AddComponent<AutoMove>();
        mover.SpeedVector = new Vector3(1, 0, 0);
        mover.AngleSpeed = 0.01f;

        var xs = new List<float>();
        // Covers the first 600 forward and 600 back, then two full cycles of 1201 frames, 3602 in
        // all.
        for (int i = 0; i < 600 + 600 + 1201 + 1201; i++)
        {
            Host.Step();
            xs.Add(mover.Transform.Position.X);
        }

        Assert.Equal(600, xs[599], 3);
        Assert.Equal(0, xs[1199], 3);
        // The 1201st frame (count 0) goes forward again.
        Assert.Equal(1, xs[1200], 3);
        // Each later cycle of 2N + 1 frames ends one step further on: 601 forward, 600 back.
        Assert.Equal(1, xs[1200 + 1200], 3);
        // Index 3601 is the last recorded frame. Two later cycles have each left one forward step
        // over, so the position is 2, and the angle below is 2 × 0.01 = 0.02 for the same reason.
        Assert.Equal(2, xs[1200 + 1201 + 1200], 3);
        // The rocking follows the same counter: +0.01° per forward frame, −0.01° per backward one.
        Assert.Equal(0.02f, mover.Transform.LocalEulerAngles.Z, 2);
    }

    [Fact]
    public void AutoMove_with_no_step_and_no_angle_leaves_its_object_still()
    {
        var mover = new GameObject("still").AddComponent<AutoMove>();
        mover.Transform.Position = new Vector3(1, 2, 3);

        // Long enough to pass both turning points, at 600 and at 1200 frames.
        Host.Step(1300);

        Assert.Equal(new Vector3(1, 2, 3), mover.Transform.Position);
        Assert.Equal(Quaternion.Identity, mover.Transform.Rotation);
    }

    [Fact]
    public void A_balloon_draws_its_drag_once_and_is_pushed_only_on_frames_that_are_multiples_of_600()
    {
        // The seed has to be set before the balloon exists, because its drag comes from the shared
        // generator. The reference below starts from the same seed and repeats the draws.
        GameRandom.InitState(7);
        var go = new GameObject("balloon");
        var rigid = go.AddComponent<Rigidbody2D>();
        // Without gravity the velocity can only come from the pushes, which makes the zero check
        // below meaningful.
        rigid.GravityScale = 0;
        go.AddComponent<CircleCollider2D>();
        go.AddComponent<Balloon>();
        var reference = new RandomGenerator(7);
        float drag = reference.Range(0f, 0.1f);

        var speeds = new List<Vector2>();
        for (int frame = 1; frame <= 1250; frame++)
        {
            Host.Step();
            speeds.Add(rigid.Velocity);
        }

        Assert.Equal(drag, rigid.Drag);
        // Nothing before the first push; the push of frame 600 acts in the next frame's physics step.
        Assert.All(speeds.Take(600), v => Assert.Equal(Vector2.Zero, v));
        // Whole numbers, x drawn before y, as the second and third draws. The expected velocity is
        // the push times 0.02, reduced by the drag: a push of 5 with a drag of 0.05 gives 0.1 ×
        // 0.999 = 0.0999.
        int x = reference.Range(-10, 10), y = reference.Range(-10, 10);
        var pushed = new Vector2(x, y) * 0.02f * (1 - (drag * 0.02f));
        Assert.True(Vector2.Distance(pushed, speeds[600]) < 1e-5f, $"{pushed} vs {speeds[600]}");
        // Between pushes it only drifts: the velocity keeps its direction and never grows.
        for (int i = 601; i < 1200; i++)
        {
            Assert.True(speeds[i].Length() <= speeds[i - 1].Length() + 1e-7f);
        }

        // Index 1199 is frame 1200, which makes the second push; its effect shows one frame later,
        // at index 1200.
        Assert.NotEqual(speeds[1199], speeds[1200]);
        // Three draws in all so far, then the next push's two.
        reference.Range(-10, 10);
        reference.Range(-10, 10);
        // Equal next values show that both generators have advanced equally far: one draw for the
        // drag and two for each of the two pushes.
        Assert.Equal(reference.Value, GameRandom.Value);
    }

    [Fact]
    public void FloorFlat_draws_three_numbers_per_anchor_in_list_order_then_one_for_the_floor()
    {
        const int seed = 12;
        GameRandom.InitState(seed);
        var floor = new GameObject("floor");
        floor.AddComponent<MeshRenderer>();
        var flat = floor.AddComponent<FloorFlat>();
        var pieces = new[] { "board", "cross", "grid" };
        // The renderer sits on a child and not on the root, so the floor code has to look below
        // the root to colour a piece.
        flat.KoushiPrefabs = [.. pieces.Select(p => new Template(p, () =>
        {
            var root = new GameObject(p);
            new GameObject(p + "-part").Transform.SetParent(root.Transform, false);
            root.Transform.GetChild(0).GameObject.AddComponent<MeshRenderer>();
            return root;
        }))];
        // The colours within each list differ, so the colour found later tells which material was
        // picked.
        var lattice = new[] { new SurfaceMaterial(Color.FromHex(0xFF0000)), new SurfaceMaterial(Color.FromHex(0x0000FF)) };
        var bases = new[] { new SurfaceMaterial(Color.White), new SurfaceMaterial(Color.Black), new SurfaceMaterial(Color.FromHex(0x00FF00)) };
        flat.KoushiMaterials = [.. lattice];
        flat.FloorBaseMaterials = [.. bases];
        flat.KoushiObjects = [.. Enumerable.Range(0, 4).Select(i => new GameObject("anchor" + i))];

        // The lists are filled after the component was added, so the arranging has to happen in
        // this step and not on creation.
        Host.Step();

        var r = new RandomGenerator(seed);
        foreach (var anchor in flat.KoushiObjects)
        {
            // Each read of Value draws a new number, so the order of these asserts is part of the
            // test: visibility, piece, material. A draw of 0.4 picks index (int)1.2 = 1, the
            // "cross". All three are drawn for a hidden anchor too.
            Assert.Equal(r.Value <= 0.5f, anchor.ActiveSelf);
            var piece = Assert.Single(anchor.Transform.Children);
            Assert.Equal(pieces[(int)(r.Value * 3)], piece.GameObject.Name);
            Assert.Equal(Vector3.Zero, piece.LocalPosition);
            Assert.Equal(lattice[(int)(r.Value * 2)].Color, piece.GameObject.GetComponentInChildren<MeshRenderer>(true)!.Color);
        }

        // The 13th draw, after three for each of the four anchors. The comparison that follows
        // proves that nothing further was drawn.
        Assert.Equal(bases[(int)(r.Value * 3)].Color, floor.GetComponent<MeshRenderer>()!.Color);
        Assert.Equal(r.Value, GameRandom.Value);
    }

    [Fact]
    public void The_water_stays_put_between_multiples_of_600_frames_however_far_the_player_goes()
    {
        var player = new GameObject("player");
        var water = new GameObject("water").AddComponent<WaterPosition>();
        water.PlayerTransform = player.Transform;
        var positions = new List<Vector3>();
        for (int frame = 1; frame <= 1300; frame++)
        {
            // The player moves before the step, so at frame 600 the water finds it at (600, 0,
            // -600). The water takes x and z but keeps its own height of 30.
            player.Transform.Position = new Vector3(frame, 0, -frame);
            player.Transform.Rotation = Quat.Yaw(frame % 360);
            Host.Step();
            positions.Add(water.Transform.Position);
        }

        Assert.All(positions.Take(599), p => Assert.Equal(new Vector3(0, 30, 0), p));
        Assert.All(positions.Skip(599).Take(600), p => Assert.Equal(new Vector3(600, 30, -600), p));
        Assert.Equal(new Vector3(1200, 30, -1200), positions[1199]);
        // 1200 % 360 = 120. The player has meanwhile turned on to 1300 % 360 = 220, so the water
        // did not follow the turn in between either.
        Assert.Equal(1200 % 360, water.Transform.EulerAngles.Y, 2);
    }

    [Fact]
    public void LookCamera_turns_its_object_to_the_main_camera_and_stands_still_without_one()
    {
        var sign = new GameObject("sign").AddComponent<LookCamera>();
        sign.Transform.Position = new Vector3(0, 0, 5);
        Host.Step();
        Assert.Equal(Quaternion.Identity, sign.Transform.Rotation);

        var camera = new GameObject("Main Camera");
        camera.AddComponent<Camera>();
        camera.Transform.Position = new Vector3(3, 0, 1);
        Host.Step();

        // Camera minus sign: (3, 0, 1) - (0, 0, 5) = (3, 0, -4), which normalises to (0.6, 0,
        // -0.8).
        Near.Equal(Vector3.Normalize(new Vector3(3, 0, -4)), sign.Transform.Forward);
    }
}
