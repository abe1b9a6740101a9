/*
 * Runs a body at constant velocity through a FakeWindow's frames and checks the poses meant for
 * the screen, not the simulated ones. Each test makes its engine first, then the body, then the
 * window; every window.Draw() advances the loop by one frame, after which PoseHistory gives the
 * body's drawn pose. The tests check even spacing between frames, a following camera that keeps
 * its offset, and a jump that shows at its new place.
 */
using System.Numerics;
using EchoMaze.Engine;

namespace EchoMaze.Desktop.Tests;

/// <summary>Moving bodies and the cameras that follow them, drawn through the host's loop at display rates players have.</summary>
public class SmoothDrawingTests
{
    private const float Speed = 5f;

    [Theory]
    [InlineData(60)]
    [InlineData(144)]
    public void A_body_at_a_steady_speed_moves_a_near_equal_distance_in_every_drawn_frame(double hz)
    {
        var engine = new GameEngine();
        var body = SteadyBody();
        var window = new FakeWindow(engine, hz);
        var steps = new List<float>();
        float? last = null;
        // Two seconds of frames: 120 at 60 Hz, 288 at 144 Hz. The first eleven are left out of the
        // steps, so that start-up does not count.
        for (int i = 0; i < hz * 2; i++)
        {
            window.Draw();
            float x = PoseHistory.Of(engine).DrawPose(body.Transform).Position.X;
            if (i > 10 && last is { } l)
            {
                steps.Add(x - l);
            }

            last = x;
        }

        float expected = Speed / (float)hz;
        // A pose that merely repeated between simulation steps would give a step of zero here.
        Assert.True(steps.Min() > 0, "a drawn frame showed no movement");
        Assert.True(steps.Max() <= 1.5f * steps.Min(), $"steps from {steps.Min()} to {steps.Max()}");
        // At 60 Hz the mean step is 5 / 60 ≈ 0.083, at 144 Hz 5 / 144 ≈ 0.035. The mean catches a
        // body that moves evenly but at the wrong speed.
        Assert.Equal(expected, steps.Average(), 3);
    }

    [Theory]
    [InlineData(60)]
    [InlineData(144)]
    public void A_camera_that_follows_a_body_is_drawn_where_it_stands_to_the_body_s_drawn_pose(double hz)
    {
        var engine = new GameEngine();
        var body = SteadyBody();
        var main = new GameObject("Main");
        main.AddComponent<Camera>().IsMain = true;
        main.AddComponent<CameraBrain>();
        var follow = new GameObject("Follow").AddComponent<VirtualCamera>();
        follow.Follow = body.Transform;
        follow.FollowDamping = 0;
        follow.FollowOffset = new Vector3(0, 8, -6);
        var window = new FakeWindow(engine, hz);
        var history = PoseHistory.Of(engine);
        var offsets = new List<Vector3>();
        for (int i = 0; i < hz; i++)
        {
            window.Draw();
            if (i > 10)
            {
                // Both positions must be drawn ones: a simulated position on either side would
                // bring the gap between the two poses into the offset.
                offsets.Add(SceneRenderer.CameraPose(main.GetComponent<Camera>()!).Position - history.DrawPose(body.Transform).Position);
            }
        }

        Assert.All(offsets, o => Assert.True(Vector3.Distance(o, follow.FollowOffset) < 1e-3f, $"the camera stood at {o} from the body"));
    }

    [Fact]
    public void A_teleported_body_is_drawn_at_its_new_place_at_once_and_game_logic_keeps_the_simulated_pose()
    {
        var engine = new GameEngine();
        var body = SteadyBody();
        var window = new FakeWindow(engine, 144);
        for (int i = 0; i < 30; i++)
        {
            window.Draw();
        }

        var drawn = PoseHistory.Of(engine).DrawPose(body.Transform).Position;
        // Guards the premise: the drawn and simulated poses differ here, so reading the Transform
        // still gives the simulation's own value.
        Assert.NotEqual(drawn, body.Transform.Position);
        body.Transform.Position = new Vector3(50, 0, 50);
        for (int i = 0; i < 6; i++)
        {
            window.Draw();
        }

        // Six frames at 144 Hz last about 0.04 s, in which the speed of 5 adds only about 0.2. A
        // pose still blended from near the origin, some 70 away, would mostly miss the limit of 1.
        Assert.True(Vector3.Distance(PoseHistory.Of(engine).DrawPose(body.Transform).Position, new Vector3(50, 0, 50)) < 1);
    }

    private static Rigidbody SteadyBody()
    {
        var go = new GameObject("Body");
        var rigid = go.AddComponent<Rigidbody>();
        // Gravity would bend the path and change the speed, and the tests count on a constant 5
        // along x.
        rigid.UseGravity = false;
        rigid.FreezeRotation = true;
        go.AddComponent<SphereCollider>().Radius = 0.4f;
        rigid.Velocity = new Vector3(Speed, 0, 0);
        return rigid;
    }
}
