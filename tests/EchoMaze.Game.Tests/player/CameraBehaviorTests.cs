/*
 * Checks how CameraBehavior follows a target: its resting place, its line of sight and the
 * interpolation behind its turning. Rig builds a target and a camera, and stepping the host then
 * lets the camera move. Slerp is called directly, without a scene.
 */
using System.Numerics;
using EchoMaze.Engine;

namespace EchoMaze.Game.Tests;

public class CameraBehaviorTests
{
    private readonly HeadlessHost host = new();

    [Fact]
    public void A_camera_that_starts_straight_above_the_target_stays_there()
    {
        var (camera, target) = Rig(new Vector3(3, 1, 4), new Vector3(3, 11, 4));
        host.Step(30);
        Assert.Equal(new Vector3(3, 11, 4), camera.Transform.Position);
        // One step is enough here: a camera straight above keeps its offset of (0, 10, 0) without
        // lag.
        target.Transform.Position = new Vector3(5, 1, 9);
        host.Step();
        Assert.Equal(new Vector3(5, 11, 9), camera.Transform.Position);
    }

    [Fact]
    public void A_still_target_draws_the_camera_behind_its_facing_at_the_start_distance()
    {
        // The start offset is (6, 8, -6), about 8.49 long on the ground plane. The camera settles
        // at 6, the size of a single component, not at that length.
        var (camera, target) = Rig(new Vector3(0, 0, 10), new Vector3(6, 8, 4));
        target.Transform.Rotation = Quat.Yaw(90); // facing +x
        host.Step(400);
        var offset = camera.Transform.Position - target.Transform.Position;
        Assert.Equal(8, offset.Y, 3);
        Assert.Equal(6, new Vector2(offset.X, offset.Z).Length(), 3);
        // back = −6 along the facing: the camera ends on the −x side.
        Assert.Equal(-6, offset.X, 1);
    }

    [Fact]
    public void The_camera_looks_just_above_the_target()
    {
        var (camera, target) = Rig(new Vector3(0, 0, 0), new Vector3(0, 10, -8));
        host.Step();
        var forward = camera.Transform.Forward;
        var toLook = Vector3.Normalize(target.Transform.Position + new Vector3(0, CameraBehavior.upOffset, 0) - camera.Transform.Position);
        Assert.True(Vector3.Dot(forward, toLook) > 0.9999f);
    }

    [Fact]
    public void The_interpolation_turns_a_tenth_of_the_angle_and_blends_the_lengths()
    {
        // A tenth of 90° is 9°, and a tenth of the way from 10 to 20 is 11. A straight blend would
        // give (9, 0, 2), which is only about 9.2 long.
        var s = CameraBehavior.Slerp(new Vector3(10, 0, 0), new Vector3(0, 0, 20), 0.1f);
        Assert.Equal(11, s.Length(), 4);
        Assert.Equal(9, MathF.Atan2(s.Z, s.X) * 180 / MathF.PI, 3);
    }

    private (GameObject Camera, GameObject Target) Rig(Vector3 targetPosition, Vector3 cameraPosition)
    {
        var target = new GameObject("Target");
        target.Transform.Position = targetPosition;
        var camera = new GameObject("Camera");
        camera.Transform.Position = cameraPosition;
        // Both positions are set before the component is added, so it meets the start offset from
        // its first frame.
        camera.AddComponent<CameraBehavior>().Target = target;
        return (camera, target);
    }
}
