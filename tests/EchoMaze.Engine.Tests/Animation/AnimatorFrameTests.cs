/*
 * Checks the animator inside whole engine frames, run by a HeadlessHost, instead of through direct
 * calls to Advance. What matters here is its place after the components' updates, and the frame
 * time it is given, which depends on the time scale, its own speed and whether its object is
 * active.
 */
namespace EchoMaze.Engine.Tests;

public class AnimatorFrameTests
{
    /// <summary>Created after the animator, so its update runs after the animator's would.</summary>
    private sealed class Walker : Component
    {
        /// <summary>
        /// Has to be set before the first frame, because Update uses it without a null check.
        /// </summary>
        public Animator? Animator { get; set; }

        protected internal override void Update() => Animator!.SetTrigger("Moving");
    }

    [Fact]
    public void A_trigger_set_in_any_update_is_taken_in_the_same_frame()
    {
        var host = new HeadlessHost();
        var animator = AnimatorFixture.Make();
        animator.GameObject.AddComponent<Walker>().Animator = animator;

        host.Step();

        Assert.Equal("Moving", animator.StateName);
    }

    [Fact]
    public void The_animator_advances_by_scaled_frame_time_times_its_speed()
    {
        var host = new HeadlessHost { FrameTime = 0.125 };
        host.Engine.Clock.TimeScale = 0.5f;
        var animator = AnimatorFixture.Make();
        animator.Play("Moving");
        animator.Speed = 2f;

        // Each frame plays 0.125 × 0.5 × 2 = 0.125 s. Two make 0.25 s, half of the 0.5 s walk.
        host.Step(2);

        Assert.Equal(0.5f, animator.NormalizedTime);
    }

    [Fact]
    public void A_paused_game_holds_the_animation()
    {
        var host = new HeadlessHost();
        host.Engine.Clock.TimeScale = 0f;
        var animator = AnimatorFixture.Make();
        animator.Play("Moving");

        // Frames still run, but each adds no time, so the state stays at its start.
        host.Step(30);

        Assert.Equal(0f, animator.NormalizedTime);
    }

    [Fact]
    public void An_inactive_object_does_not_animate()
    {
        var host = new HeadlessHost { FrameTime = 0.125 };
        var animator = AnimatorFixture.Make();
        animator.Play("Moving");
        // Switched off after Play, so the object has a state to advance and only its being
        // inactive holds it.
        animator.GameObject.SetActive(false);

        host.Step(2);

        Assert.Equal(0f, animator.NormalizedTime);
    }
}
