/*
 * Checks when an Animator fires the events of its clips and who receives them. The tests drive it
 * by hand: SetTrigger or Play chooses a state, and Advance plays a stretch of time and fires the
 * events passed on the way. Event times are fractions of the clip, so the step at 0.5 of a
 * half-second walk falls at 0.25 s. Receivers are methods found by name on components of the
 * animator's object, or handlers registered with On. They note each call, and the warnings are
 * read from the engine's log.
 */
namespace EchoMaze.Engine.Tests;

public class AnimatorEventTests
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so each has its own engine and log.
    /// It exists before the test creates objects, and their warnings are counted in its log.
    /// </summary>
    private readonly GameEngine engine = new();

    /// <summary>
    /// The receiver sits on the animator's own object, where events look for their methods.
    /// </summary>
    private static (Animator Animator, ShotReceiver Receiver) Body()
    {
        var animator = AnimatorFixture.Make();
        return (animator, animator.GameObject.AddComponent<ShotReceiver>());
    }

    // The walk (0.5 s loop) steps at its middle: at 0.25 s, 0.75 s, 1.25 s, …
    [Theory]
    [InlineData(0.25f, 1, 1)] // a frame that ends exactly on the moment
    [InlineData(0.25f, 2, 1)]
    [InlineData(0.25f, 8, 4)]
    [InlineData(1f / 64, 128, 4)]
    [InlineData(0.1f, 3, 1)]
    [InlineData(0.3f, 1, 1)] // one frame jumps over the moment
    [InlineData(1.5f, 1, 3)] // one frame spans several loops
    [InlineData(0.75f, 2, 3)]
    public void An_event_fires_once_per_pass_of_its_moment(float frameSeconds, int frames, int expected)
    {
        // The trigger is taken at the start of the first Advance, and that frame's time already
        // counts for the walk. One frame of 1.5 s therefore passes 0.25, 0.75 and 1.25 s and gives
        // three steps.
        var (animator, receiver) = Body();
        animator.SetTrigger("Moving");
        for (int i = 0; i < frames; i++)
        {
            animator.Advance(frameSeconds);
        }

        Assert.Equal(expected, receiver.Calls.Count(c => c == "Step"));
    }

    [Theory]
    [InlineData(0.5f)] // the whole attack in one frame
    [InlineData(0.2f)]
    [InlineData(1f / 60)]
    public void The_attack_fires_each_of_its_shots_once_in_order_with_its_parameter(float frameSeconds)
    {
        var (animator, receiver) = Body();
        animator.SetTrigger("RightAttack");
        // Two seconds is far more than the attack's 0.5 s. The rest plays in Waiting, where a shot
        // fired twice or late would still be caught.
        for (float t = 0; t < 2f; t += frameSeconds)
        {
            animator.Advance(frameSeconds);
        }

        Assert.Equal(["Shot 0", "Shot 1"], receiver.Calls);
        Assert.Equal("Waiting", animator.StateName);
    }

    [Fact]
    public void An_event_at_the_start_fires_on_entry_and_at_every_loop()
    {
        var clip = new AnimationClip("Tick", 1f, loop: true, new AnimationEvent(0f, "Step"));
        var animator = AnimatorFixture.Make(new AnimatorController("Ticker").AddState("T", clip));
        var receiver = animator.GameObject.AddComponent<ShotReceiver>();

        // Entering the state counts as passing time 0, even when no time goes by. The second zero
        // advance must not fire it again; only the wrap after a full second does.
        animator.Advance(0);
        Assert.Single(receiver.Calls);
        animator.Advance(0);
        animator.Advance(0.5f);
        Assert.Single(receiver.Calls);
        animator.Advance(0.5f);
        Assert.Equal(2, receiver.Calls.Count);
    }

    [Fact]
    public void Registered_handlers_take_an_event_instead_of_the_objects_methods()
    {
        var (animator, receiver) = Body();
        var types = new List<int>();
        // Two handlers for one name, one that takes the event and one that does not. Each runs for
        // both shots, and the component's Shot method is left out while they are registered.
        animator.On("Shot", e => types.Add(e.IntParameter));
        int plain = 0;
        animator.On("Shot", () => plain++);
        animator.SetTrigger("RightAttack");
        animator.Advance(0.5f);

        Assert.Equal([0, 1], types);
        Assert.Equal(2, plain);
        Assert.Empty(receiver.Calls);

        // Taking the handlers away gives the event back to the component. The first attack has
        // ended after its 0.5 s, so the trigger starts a new one.
        animator.Off("Shot");
        animator.SetTrigger("RightAttack");
        animator.Advance(0.5f);
        Assert.Equal(["Shot 0", "Shot 1"], receiver.Calls);
    }

    [Fact]
    public void Events_go_to_private_methods_too_but_not_to_components_of_other_objects()
    {
        var clip = new AnimationClip("Breath", 1f, loop: false, new AnimationEvent(0.5f, "Bless"));
        var animator = AnimatorFixture.Make(new AnimatorController("Enemy").AddState("B", clip));
        var own = animator.GameObject.AddComponent<ShotReceiver>();
        var child = new GameObject("child");
        // The child has a matching method as well, so its empty list shows that events do not
        // travel down the hierarchy.
        child.Transform.SetParent(animator.Transform);
        var other = child.AddComponent<ShotReceiver>();

        animator.Advance(1f);

        Assert.Equal(["Bless"], own.Calls);
        Assert.Empty(other.Calls);
    }

    /// <summary>
    /// Each event name leads to a KindsReceiver method with a different signature: nothing, an int,
    /// a float, a string, the event itself, and one that returns a value.
    /// </summary>
    [Fact]
    public void Events_of_every_parameter_kind_reach_their_receivers_and_a_steady_stream_of_them_allocates_nothing()
    {
        var clip = new AnimationClip(
            "Kinds",
            1f,
            loop: true,
            new AnimationEvent(0.1f, "Tick"),
            new AnimationEvent(0.2f, "Hit") { IntParameter = 3 },
            new AnimationEvent(0.3f, "Spin") { FloatParameter = 0.5f },
            new AnimationEvent(0.4f, "Say") { StringParameter = "hi" },
            new AnimationEvent(0.5f, "Whole"),
            new AnimationEvent(0.6f, "Score"));
        var animator = AnimatorFixture.Make(new AnimatorController("Kinds").AddState("K", clip));
        var receiver = animator.GameObject.AddComponent<KindsReceiver>();

        for (int i = 0; i < 4; i++)
        {
            animator.Advance(1f);
        }

        // Four full passes: Hit adds 3 each time for 12, and Spin adds 0.5 each time for 2. The
        // sums would be off if a call or its parameter were lost.
        Assert.Equal((4, 12, 2f, "hi", 0.5f, 4), (receiver.Ticks, receiver.Hits, receiver.Spins, receiver.Said, receiver.WholeAt, receiver.Scores));

        // Without the one receiver that returns a value, which only reflection can call.
        var steady = new AnimationClip("Steady", 1f, loop: true, [.. clip.Events.Where(e => e.Name != "Score")]);
        var quiet = AnimatorFixture.Make(new AnimatorController("Steady").AddState("S", steady));
        quiet.GameObject.AddComponent<KindsReceiver>();
        // A first pass before measuring, so that the one-time work of finding the receivers is not
        // counted.
        quiet.Advance(1f);
        Assert.Equal(0, Allocations.Fewest(3, () =>
        {
            for (int i = 0; i < 100; i++)
            {
                // Four advances make one pass, so a round fires each of the five events 25 times.
                quiet.Advance(0.25f);
            }
        }));
    }

    [Fact]
    public void An_event_nobody_receives_is_logged_once()
    {
        // No receiver is added here. Two seconds hold four passes of the walk and so four unheard
        // steps, yet one warning.
        var animator = AnimatorFixture.Make();
        animator.SetTrigger("Moving");
        animator.Advance(2f);

        Assert.Equal(1, AnimatorFixture.Warnings(engine, "'Step'"));
    }

    [Fact]
    public void Lifecycle_hooks_are_never_event_receivers()
    {
        // The event bears the name of a method that components do have, but one the engine calls
        // itself each frame; it must count as having no receiver.
        var clip = new AnimationClip("Odd", 1f, loop: false, new AnimationEvent(0.5f, "Update"));
        var animator = AnimatorFixture.Make(new AnimatorController("Odd").AddState("O", clip));
        animator.GameObject.AddComponent<ShotReceiver>();

        animator.Advance(1f);

        Assert.Equal(1, AnimatorFixture.Warnings(engine, "no receiver"));
    }

    [Fact]
    public void A_receiver_that_jumps_to_another_state_ends_the_old_clips_events()
    {
        var animator = AnimatorFixture.Make();
        int shots = 0;
        // The handler changes state in the middle of an Advance. The second shot lies in the same
        // frame but belongs to the clip just left, so it must not fire.
        animator.On("Shot", () =>
        {
            shots++;
            animator.Play("Spin");
        });
        animator.SetTrigger("RightAttack");
        animator.Advance(0.5f);

        Assert.Equal(1, shots);
        Assert.Equal("Spin", animator.StateName);
        // The unused part of the frame is not played in the new state, which stands at its very
        // start.
        Assert.Equal(0f, animator.NormalizedTime);
    }

    [Fact]
    public void An_event_that_switches_its_object_off_does_not_fire_again_when_it_comes_back()
    {
        var (animator, receiver) = Body();
        receiver.SwitchOffOnShot = true;
        animator.SetTrigger("RightAttack");
        // The shots fall at 0.125 s and 0.375 s, so this advance reaches only the first, whose
        // receiver switches the object off.
        animator.Advance(0.25f);
        Assert.Equal(["Shot 0"], receiver.Calls);

        animator.GameObject.SetActive(true);
        // No new trigger is set: the attack goes on from where it was, and only the second shot is
        // still ahead.
        animator.Advance(0.25f);
        Assert.Equal(["Shot 0", "Shot 1"], receiver.Calls);
    }

    [Fact]
    public void An_absurd_speed_is_cut_with_a_warning()
    {
        var (animator, receiver) = Body();
        animator.SetTrigger("Moving");
        // One second at this speed would be two thousand million passes of the walk. Advance plays
        // at most MaxPassesPerAdvance of them, one step each, and warns.
        animator.Speed = 1e9f;
        animator.Advance(1f);

        Assert.Equal(Animator.MaxPassesPerAdvance, receiver.Calls.Count);
        Assert.Equal(1, AnimatorFixture.Warnings(engine, "loops in one frame"));
    }
}

/// <summary>One receiver per kind of event parameter, counting without allocating.</summary>
internal sealed class KindsReceiver : Component
{
    public int Ticks { get; private set; }

    public int Hits { get; private set; }

    public float Spins { get; private set; }

    public string Said { get; private set; } = "";

    public float WholeAt { get; private set; }

    public int Scores { get; private set; }

    public void Tick() => Ticks++;

    /// <summary>
    /// Adds the value instead of counting, so that the total shows both the number of calls and the
    /// parameter.
    /// </summary>
    public void Hit(int value) => Hits += value;

    public void Spin(float value) => Spins += value;

    /// <summary>
    /// Keeps the reference it is given and builds no new string, as the allocation test needs.
    /// </summary>
    public void Say(string text) => Said = text;

    public void Whole(AnimationEvent e) => WholeAt = e.Time;

    /// <summary>
    /// The return value is what sets this one apart; the allocation test leaves its event out.
    /// </summary>
    public int Score() => ++Scores;
}
