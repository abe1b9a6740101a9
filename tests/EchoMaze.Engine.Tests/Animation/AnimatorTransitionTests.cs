/*
 * Checks how an Animator changes state: by triggers, by exit times when a clip ends, and by direct
 * calls to Play. Most tests use the controller from AnimatorFixture, set triggers and call
 * Advance, which takes a matching transition first and then plays the given time. Advance(0)
 * therefore changes state without moving the clip. The fixture's lengths and the steps used with
 * them are mostly fractions that are exact in binary, which is why times can be compared without a
 * tolerance.
 */
namespace EchoMaze.Engine.Tests;

public class AnimatorTransitionTests
{
    /// <summary>
    /// Gives each test an engine before it creates objects. Tests that count warnings make a newer
    /// one and read that engine's log.
    /// </summary>
    public AnimatorTransitionTests() => _ = new GameEngine();

    [Fact]
    public void It_starts_in_the_default_state_at_time_zero()
    {
        var animator = AnimatorFixture.Make();

        Assert.Equal("Waiting", animator.StateName);
        Assert.Equal(0f, animator.NormalizedTime);
    }

    // Triggers, one advance of 0.125 s each; the state after each.
    [Theory]
    [InlineData("Moving", "Moving")]
    [InlineData("Moving RightAttack Moving", "Moving RightAttack Moving")]
    // "Dash" leaves only from Moving.
    [InlineData("Dash", "Waiting")]
    [InlineData("Moving Dash", "Moving RightAttack")]
    // A trigger that matched nothing is dropped, not kept for a later state it would match.
    [InlineData("Dash Moving -", "Waiting Moving Moving")]
    // No trigger: the state stays.
    [InlineData("Moving - -", "Moving Moving Moving")]
    public void Triggers_take_the_transitions_that_leave_from_the_current_state(string triggers, string states)
    {
        // Each word is one step, and "-" is a step without a trigger. In "Dash Moving -", Dash
        // finds no transition from Waiting and is used up, so it does not lead to the attack once
        // Moving is reached.
        var animator = AnimatorFixture.Make();
        var seen = new List<string>();
        foreach (var trigger in triggers.Split(' '))
        {
            if (trigger != "-")
            {
                animator.SetTrigger(trigger);
            }

            animator.Advance(0.125f);
            seen.Add(animator.StateName);
        }

        Assert.Equal(states, string.Join(' ', seen));
    }

    [Fact]
    public void A_trigger_set_every_frame_does_not_restart_the_state_it_leads_to()
    {
        // Moving can be reached from any state, itself included, unless the transition forbids it.
        // A restart at each trigger would leave only the last 0.125 s, a time of 0.25.
        var animator = AnimatorFixture.Make();
        for (int i = 0; i < 3; i++)
        {
            animator.SetTrigger("Moving");
            animator.Advance(0.125f);
        }

        // 0.375 s into a 0.5 s walk: entered in the first advance and never restarted.
        Assert.Equal(0.75f, animator.NormalizedTime);
    }

    [Fact]
    public void A_transition_that_may_lead_to_its_own_state_restarts_it()
    {
        var animator = AnimatorFixture.Make();
        animator.SetTrigger("Moving");
        animator.Advance(0.25f);
        animator.SetTrigger("Restart");
        animator.Advance(0.125f);

        Assert.Equal("Moving", animator.StateName);
        // Only the 0.125 s after the restart counts, a quarter of the walk; without it the time
        // would be 0.75.
        Assert.Equal(0.25f, animator.NormalizedTime);
    }

    [Fact]
    public void Of_several_triggers_the_first_transition_in_the_controller_wins_and_all_are_cleared()
    {
        var animator = AnimatorFixture.Make();
        animator.SetTrigger("RightAttack");
        animator.SetTrigger("Moving");
        // Both triggers match from Waiting. Moving stands before RightAttack in the controller, so
        // it wins although its trigger was set second.
        animator.Advance(0);
        Assert.Equal("Moving", animator.StateName);

        // A RightAttack trigger that had been kept would be taken here, since that transition
        // leaves from any state.
        animator.Advance(0);
        Assert.Equal("Moving", animator.StateName);
        Assert.False(animator.IsTriggerSet("RightAttack"));
    }

    [Fact]
    public void A_reset_trigger_is_withdrawn()
    {
        var animator = AnimatorFixture.Make();
        animator.SetTrigger("Moving");
        Assert.True(animator.IsTriggerSet("Moving"));
        // Withdrawn before an Advance has looked at it, so no transition is taken.
        animator.ResetTrigger("Moving");
        animator.Advance(0.125f);

        Assert.Equal("Waiting", animator.StateName);
    }

    // Attack lasts 0.5 s and exits to Waiting (1 s); the rest of the frame plays on in Waiting.
    [Theory]
    [InlineData(0.25f, "RightAttack", 0.5f)]
    [InlineData(0.5f, "Waiting", 0f)]
    [InlineData(0.75f, "Waiting", 0.25f)]
    public void A_non_looping_clip_with_an_exit_time_goes_back_when_it_ends(float seconds, string state, float time)
    {
        var animator = AnimatorFixture.Make();
        animator.SetTrigger("RightAttack");
        // With 0.75 s the attack uses 0.5 s and the remaining 0.25 s plays in the one-second
        // Waiting, which gives 0.25. At exactly 0.5 s the change has already happened and nothing
        // is left over.
        animator.Advance(seconds);

        Assert.Equal(state, animator.StateName);
        Assert.Equal(time, animator.NormalizedTime);
    }

    [Fact]
    public void A_non_looping_clip_without_an_exit_holds_its_end()
    {
        var animator = AnimatorFixture.Make();
        animator.SetTrigger("Spin");
        animator.Advance(1f);
        animator.Advance(1f);

        Assert.Equal("Spin", animator.StateName);
        // A clip that does not loop stops at 1, where a loop would go back to 0.
        Assert.Equal(1f, animator.NormalizedTime);
    }

    [Fact]
    public void A_looping_clip_counts_its_passes_and_shows_the_fraction_of_the_running_one()
    {
        var animator = AnimatorFixture.Make();
        animator.SetTrigger("Moving");
        // 1.125 s / 0.5 s = 2.25 passes: two whole ones and a quarter of the third. The total is
        // the loop count plus the fraction.
        animator.Advance(1.125f);

        Assert.Equal(2, animator.LoopCount);
        Assert.Equal(0.25f, animator.NormalizedTime);
        Assert.Equal(2.25f, animator.TotalNormalizedTime);
    }

    // Moving is a 0.5 s loop; one advance of 0.25 s.
    [Theory]
    [InlineData(1f, 0.5f)]
    [InlineData(0.5f, 0.25f)]
    [InlineData(2f, 0f)] // a whole pass
    [InlineData(0f, 0f)]
    [InlineData(-1f, 0f)]
    public void Speed_scales_the_playback(float speed, float time)
    {
        var animator = AnimatorFixture.Make();
        animator.SetTrigger("Moving");
        // Enters Moving before the speed changes, so that only the playback below is scaled.
        animator.Advance(0);
        animator.Speed = speed;
        animator.Advance(0.25f);

        // At speed 0.5 the 0.25 s become 0.125 s, a quarter of the walk. At speed 2 they are a
        // whole pass and wrap to 0. A negative speed holds the clip and does not play it
        // backwards.
        Assert.Equal(time, animator.NormalizedTime);
    }

    [Fact]
    public void Unknown_triggers_are_logged_once_per_name_and_change_nothing()
    {
        var engine = new GameEngine();
        var animator = AnimatorFixture.Make();
        // Setting the name twice and resetting it once gives three chances to warn, but one
        // warning per name is expected.
        animator.SetTrigger("Jump");
        animator.SetTrigger("Jump");
        animator.ResetTrigger("Jump");
        animator.SetTrigger("Fly");
        animator.Advance(0.125f);

        Assert.Equal("Waiting", animator.StateName);
        Assert.Equal(1, AnimatorFixture.Warnings(engine, "'Jump'"));
        Assert.Equal(1, AnimatorFixture.Warnings(engine, "'Fly'"));
    }

    [Fact]
    public void Without_a_controller_triggers_are_logged_and_nothing_plays()
    {
        var engine = new GameEngine();
        var animator = new GameObject("bare").AddComponent<Animator>();
        // Neither the trigger nor the Advance throws without a controller, and the two together
        // log a single warning.
        animator.SetTrigger("Moving");
        animator.Advance(1);

        Assert.Equal("", animator.StateName);
        Assert.Equal(1, AnimatorFixture.Warnings(engine, "without a controller"));
    }

    [Fact]
    public void Exit_time_transitions_chained_through_very_short_clips_stop_after_a_bound()
    {
        var engine = new GameEngine();
        // Each clip lasts a millisecond and leads to the other, so 10 s would mean about ten
        // thousand changes in one Advance. It gives up after a bound and logs that once, which
        // keeps a frame from running on in such a cycle.
        var ping = new AnimationClip("ping", 0.001f, loop: false);
        var controller = new AnimatorController("PingPong")
            .AddState("A", ping).AddState("B", ping)
            .AddExitTransition("A", "B").AddExitTransition("B", "A");
        var animator = AnimatorFixture.Make(controller);

        animator.Advance(10f);

        Assert.Equal(1, AnimatorFixture.Warnings(engine, "exit-time transitions"));
    }

    [Fact]
    public void Playing_a_state_jumps_there_and_an_unknown_one_is_logged()
    {
        var engine = new GameEngine();
        var animator = AnimatorFixture.Make();
        // Play takes effect at once, without an Advance, and its second argument is the starting
        // point as a fraction of the clip.
        animator.Play("Moving", 0.5f);
        Assert.Equal(("Moving", 0.5f), (animator.StateName, animator.NormalizedTime));

        // An unknown name leaves the current state as it is instead of stopping the animation.
        animator.Play("Swim");
        Assert.Equal("Moving", animator.StateName);
        Assert.Equal(1, AnimatorFixture.Warnings(engine, "'Swim'"));
    }
}
