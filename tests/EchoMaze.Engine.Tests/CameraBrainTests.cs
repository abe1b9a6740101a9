/*
 * Checks which virtual camera drives the main camera and how the view moves from one to the next.
 * A fresh host and a main camera with Camera and CameraBrain are made for each test, which puts
 * virtual cameras in the scene with Place and steps the host. Live gives the choice; the brain's
 * Transform and the Camera's field of view show the blend. A blend test needs one step before it
 * raises a priority, since the first live camera is taken without a blend.
 */
using System.Numerics;

namespace EchoMaze.Engine.Tests;

public sealed class CameraBrainTests
{
    /// <summary>
    /// Field initialisers run before the constructor body, so the host is there before the first
    /// GameObject is made.
    /// </summary>
    private readonly HeadlessHost host = new();
    private readonly CameraBrain brain;
    private readonly Camera camera;

    public CameraBrainTests()
    {
        var main = new GameObject("Main Camera");
        camera = main.AddComponent<Camera>();
        brain = main.AddComponent<CameraBrain>();
    }

    [Fact]
    public void Highest_priority_camera_is_live_and_the_first_one_is_a_cut()
    {
        Place("Low", 5, new Vector3(1, 0, 0));
        var high = Place("High", 20, new Vector3(0, 5, -5), fieldOfView: 70);
        Place("Middle", 10, new Vector3(3, 0, 0));

        host.Step();

        Assert.Same(high, brain.Live);
        Near.Equal(new Vector3(0, 5, -5), brain.Transform.Position);
        Assert.Equal(70f, camera.FieldOfView);
    }

    [Fact]
    public void On_equal_priority_the_camera_activated_last_is_live()
    {
        var first = Place("First", 10, Vector3.Zero);
        var second = Place("Second", 10, Vector3.One);
        host.Step();
        Assert.Same(second, brain.Live);

        // Switching the object off and on counts as a new activation, and so does toggling Enabled
        // on the component below; either moves a camera ahead of its equals.
        first.GameObject.SetActive(false);
        first.GameObject.SetActive(true);
        host.Step();
        Assert.Same(first, brain.Live);

        second.Enabled = false;
        second.Enabled = true;
        host.Step();
        Assert.Same(second, brain.Live);
    }

    [Theory]
    [InlineData("Disable")]
    [InlineData("Deactivate")]
    [InlineData("Destroy")]
    public void Camera_that_goes_away_hands_over_to_the_next_one(string how)
    {
        var fallback = Place("Fallback", 1, Vector3.Zero);
        var top = Place("Top", 30, Vector3.One);
        host.Step();

        switch (how)
        {
            case "Disable":
                top.Enabled = false;
                break;
            case "Deactivate":
                top.GameObject.SetActive(false);
                break;
            default:
                Component.Destroy(top.GameObject);
                host.Step(); // the destroyed camera is still there until the frame ends
                break;
        }

        host.Step();

        Assert.Same(fallback, brain.Live);
    }

    /// <summary>
    /// The expected shares follow 3s² − 2s³: for 0.25 that is 0.1875 − 0.03125 = 0.15625. A share
    /// of 2 runs for twice the blend time and must stay at the end value.
    /// </summary>
    [Theory]
    [InlineData(0.25f, 0.15625f)]
    [InlineData(0.5f, 0.5f)]
    [InlineData(0.75f, 0.84375f)]
    [InlineData(1f, 1f)]
    [InlineData(2f, 1f)]
    public void Change_of_live_camera_blends_position_and_field_of_view_with_an_ease(float share, float expectedShare)
    {
        brain.BlendSeconds = 1f;
        Place("From", 10, new Vector3(0, 0, 0), fieldOfView: 40);
        var to = Place("To", 5, new Vector3(8, 0, 0), fieldOfView: 60);
        host.FrameTime = 0.05;
        host.Step();

        to.Priority = 50;
        // At 0.05 s a step, a share of 0.25 takes 5 steps. Rounding keeps a quotient just below a
        // whole number from losing a step.
        host.Step((int)Math.Round(share / 0.05f));

        Assert.Same(to, brain.Live);
        Near.Equal(new Vector3(8 * expectedShare, 0, 0), brain.Transform.Position, 1e-3f);
        Assert.Equal(40 + (20 * expectedShare), camera.FieldOfView, 3);
    }

    [Fact]
    public void Blend_turns_the_camera_between_the_two_rotations()
    {
        brain.BlendSeconds = 1f;
        Place("From", 10, Vector3.Zero).Transform.Rotation = Quat.Yaw(0);
        var to = Place("To", 5, Vector3.Zero);
        to.Transform.Rotation = Quat.Yaw(90);
        host.FrameTime = 0.05;
        host.Step();

        to.Priority = 50;
        host.Step(10);

        Near.Equal(Quat.Yaw(45), brain.Transform.Rotation);
    }

    [Fact]
    public void Blend_holds_while_time_is_stopped()
    {
        Place("From", 10, Vector3.Zero);
        var to = Place("To", 5, new Vector3(8, 0, 0));
        host.Step();
        to.Priority = 50;
        host.Step(30);
        var halfway = brain.Transform.Position;

        Time.TimeScale = 0;
        host.Step(60);

        Near.Equal(halfway, brain.Transform.Position);
    }

    [Fact]
    public void Blend_starts_from_where_the_camera_is_when_the_live_one_changes_again()
    {
        brain.BlendSeconds = 1f;
        var a = Place("A", 10, Vector3.Zero);
        var b = Place("B", 5, new Vector3(8, 0, 0));
        host.FrameTime = 0.05;
        host.Step();
        b.Priority = 50;
        host.Step(10); // halfway: x = 4

        a.Priority = 100;
        // The second blend runs from x = 4 towards A at 0, so its half lies at 2; starting from
        // B's own place at 8 would give 4.
        host.Step(10);

        Near.Equal(new Vector3(2, 0, 0), brain.Transform.Position, 1e-3f);
    }

    [Fact]
    public void Follow_keeps_the_offset_and_LookAt_faces_the_target()
    {
        var target = new GameObject("Target").Transform;
        target.Position = new Vector3(4, 0, 4);
        var vcam = Place("Follower", 10, Vector3.Zero);
        vcam.Follow = target;
        vcam.LookAt = target;
        vcam.FollowOffset = new Vector3(0, 10, -10);
        // Zero damping puts the camera at target plus offset within the step: (4, 0, 4) + (0, 10,
        // −10) = (4, 10, −6).
        vcam.FollowDamping = 0;

        host.Step();

        Near.Equal(new Vector3(4, 10, -6), brain.Transform.Position);
        Near.Equal(Vector3.Normalize(new Vector3(0, -10, 10)), brain.Transform.Forward);
    }

    [Fact]
    public void Damped_follow_closes_most_of_the_gap_in_its_damping_time()
    {
        var target = new GameObject("Target").Transform;
        var vcam = Place("Follower", 10, Vector3.Zero);
        vcam.Follow = target;
        vcam.FollowOffset = Vector3.Zero;
        vcam.FollowDamping = 0.25f;
        // Lets the camera settle on the target at the origin, so the jump below opens a gap of
        // exactly 10.
        host.Step();

        target.Position = new Vector3(10, 0, 0);
        host.StepSeconds(0.25);

        // 1 − e^−1 of the way, whatever the frame rate.
        Assert.Equal(10 * (1 - MathF.Exp(-1)), vcam.Transform.Position.X, 2);
    }

    /// <summary>
    /// Priority and field of view are set after AddComponent, so the order of the Place calls is
    /// the order of activation, and the brain has to use the values as they stand at the next step.
    /// </summary>
    private static VirtualCamera Place(string name, int priority, Vector3 position, float fieldOfView = 50)
    {
        var go = new GameObject(name);
        go.Transform.Position = position;
        var vcam = go.AddComponent<VirtualCamera>();
        vcam.Priority = priority;
        vcam.FieldOfView = fieldOfView;
        return vcam;
    }
}
