/*
 * Checks how the engine divides frame time into physics steps of 0.02 s and in what order a frame
 * calls its parts. Probes write their hook calls to a shared journal and RecordingStepper counts
 * the steps it is given, so tests compare either the exact call order or a step count. Some tests
 * call engine.Step with one frame time, while others let a HeadlessHost repeat a fixed one. Time
 * left over after the last whole step is carried into the next frame, unless the step cap drops
 * it.
 */
namespace EchoMaze.Engine.Tests;

public sealed class PhysicsStepTests
{
    private readonly GameEngine engine = new();
    /// <summary>
    /// The ignored hooks are left out so that the order test sees only FixedUpdate, stepper and
    /// Update entries.
    /// </summary>
    private readonly Journal journal = new Journal().Ignoring("Awake").Ignoring("OnEnable").Ignoring("Start").Ignoring("LateUpdate");

    [Fact]
    public void Each_step_runs_every_FixedUpdate_then_every_stepper_and_all_steps_come_before_Update()
    {
        float fixedDelta = 0;
        bool inFixedStep = false;
        // Both values are read inside FixedUpdate, because the engine changes them back before the
        // frame ends.
        Probe.Create(journal, "A", p => p.WhenFixedUpdate = _ => (fixedDelta, inFixedStep) = (Time.DeltaTime, engine.Clock.InFixedStep));
        Probe.Create(journal, "B");
        engine.AddPhysicsStepper(new RecordingStepper(journal, "W1"));
        engine.AddPhysicsStepper(new RecordingStepper(journal, "W2"));

        // 0.05 s holds two whole steps and leaves 0.01 s over, so the round of fixed updates and
        // steppers runs twice before one Update.
        engine.Step(0.05);

        Assert.Equal(
            [
                "A.FixedUpdate", "B.FixedUpdate", "W1.Step(0.02)", "W2.Step(0.02)",
                "A.FixedUpdate", "B.FixedUpdate", "W1.Step(0.02)", "W2.Step(0.02)",
                "A.Update", "B.Update",
            ],
            journal.Take());
        Assert.Equal(0.02f, fixedDelta);
        Assert.True(inFixedStep);
        Assert.False(engine.Clock.InFixedStep);
        Assert.Equal(0.05f, Time.DeltaTime);
    }

    /// <summary>
    /// Several cases end exactly on a step boundary, such as 6 frames of 1/60 s = 0.1 s = 5 steps.
    /// A sum that rounding leaves slightly short must not lose the last step.
    /// </summary>
    [Theory]
    [InlineData(1.0 / 60, 6, 5)]
    [InlineData(1.0 / 60, 600, 500)]
    [InlineData(0.02, 1000, 1000)]
    [InlineData(0.01, 10, 5)]
    [InlineData(1.0 / 30, 3, 5)]
    [InlineData(1.0 / 144, 144, 50)]
    public void Steps_of_a_fiftieth_second_follow_the_accumulated_frame_time(double frameTime, int frames, int expectedSteps)
    {
        var world = new RecordingStepper(journal);
        engine.AddPhysicsStepper(world);

        new HeadlessHost(engine) { FrameTime = frameTime }.Step(frames);

        Assert.Equal(expectedSteps, world.Steps);
    }

    /// <summary>
    /// The 100 frames last 2 s unscaled. At scale 0.5 that is 1 s of game time and 50 steps, and at
    /// scale 2 each frame has to run two steps.
    /// </summary>
    [Theory]
    [InlineData(0f, 0)]
    [InlineData(0.5f, 50)]
    [InlineData(2f, 200)]
    public void Steps_follow_scaled_time(float timeScale, int expectedSteps)
    {
        var world = new RecordingStepper(journal);
        engine.AddPhysicsStepper(world);
        Time.TimeScale = timeScale;

        new HeadlessHost(engine) { FrameTime = 0.02 }.Step(100);

        Assert.Equal(expectedSteps, world.Steps);
    }

    [Fact]
    public void A_one_second_stall_is_clamped_and_physics_keeps_pace_with_game_time()
    {
        var world = new RecordingStepper(journal);
        engine.AddPhysicsStepper(world);

        engine.Step(1.0);

        Assert.Equal(GameClock.MaxFrameTime, Time.DeltaTime);
        Assert.Equal(GameClock.MaxFrameTime, Time.TimeSinceStart, 6);
        // The clamp leaves 0.25 s, which is 12 steps of 0.02 s and 0.01 s over.
        Assert.Equal(12, world.Steps);

        // The clamped frame's last 0.01 s is stepped as soon as another 0.01 s has passed.
        engine.Step(0.01);
        Assert.Equal(13, world.Steps);
        Assert.Equal(Time.TimeSinceStart, world.Steps * 0.02f, 4);
    }

    /// <summary>
    /// Negative and NaN times count as zero and infinity as the longest frame. The frame itself is
    /// still counted.
    /// </summary>
    [Theory]
    [InlineData(-1.0, 0f)]
    [InlineData(double.NaN, 0f)]
    [InlineData(double.PositiveInfinity, GameClock.MaxFrameTime)]
    [InlineData(0.1, 0.1f)]
    public void Broken_frame_times_give_a_sane_clock(double frameTime, float expectedDelta)
    {
        engine.Step(frameTime);

        Assert.Equal(expectedDelta, Time.DeltaTime);
        Assert.Equal(expectedDelta, Time.UnscaledDeltaTime);
        Assert.Equal(expectedDelta, Time.TimeSinceStart, 6);
        Assert.Equal(1, Time.FrameCount);
    }

    [Fact]
    public void Component_created_in_a_frame_gets_no_physics_step_before_its_Start()
    {
        // The new probe gets a journal of its own that ignores nothing, so its Start shows and the
        // maker's calls stay out.
        var recorder = new Journal();
        Probe.Create(journal, "Maker", p => p.WhenUpdate = _ =>
        {
            if (Time.FrameCount == 1)
            {
                Probe.Create(recorder, "New");
            }
        });
        engine.Step(0.02);
        // Discards what the new probe recorded in the frame that created it.
        recorder.Take();

        engine.Step(0.02);

        Assert.Equal(["New.Start", "New.FixedUpdate", "New.Update", "New.LateUpdate"], recorder.Take());
    }

    /// <summary>
    /// The frame of 0.25 s is scaled first and divided afterwards: 1.04 gives 0.26 s and 13 steps,
    /// while 2 and 4 ask for 25 and 50 and meet the cap.
    /// </summary>
    [Theory]
    [InlineData(1f, 12)]
    [InlineData(1.04f, 13)]
    [InlineData(2f, GameEngine.MaxPhysicsStepsPerFrame)]
    [InlineData(4f, GameEngine.MaxPhysicsStepsPerFrame)]
    public void A_frame_runs_at_most_the_step_cap_and_drops_the_time_left_over(float timeScale, int expectedSteps)
    {
        var world = new RecordingStepper(journal);
        engine.AddPhysicsStepper(world);
        int fixedUpdates = 0;
        Probe.Create(journal, "A", p => p.WhenFixedUpdate = _ => fixedUpdates++);
        Time.TimeScale = timeScale;

        engine.Step(GameClock.MaxFrameTime);

        Assert.Equal(expectedSteps, world.Steps);
        Assert.Equal(expectedSteps, fixedUpdates);

        // What the cap dropped does not come back as a burst in the next frame.
        Time.TimeScale = 1;
        engine.Step(0.02);
        Assert.Equal(expectedSteps + 1, world.Steps);
    }
}

