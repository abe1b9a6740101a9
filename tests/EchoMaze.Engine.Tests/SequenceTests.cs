using System.Collections;

namespace EchoMaze.Engine.Tests;

public sealed class SequenceTests
{
    private readonly GameEngine engine = new();
    private readonly HeadlessHost host;
    /// <summary>
    /// With these hooks ignored, the journal holds little besides the update calls and the marks of
    /// the routines.
    /// </summary>
    private readonly Journal journal = new Journal().Ignoring("FixedUpdate").Ignoring("Awake").Ignoring("OnEnable").Ignoring("Start");

    public SequenceTests() => host = new HeadlessHost(engine);

    [Fact]
    public void First_step_runs_inside_StartSequence()
    {
        var owner = Probe.Create(journal, "Owner");

        journal.Add("before");
        var sequence = owner.StartSequence(Steps(journal, "first", null, "second"));
        journal.Add("after");

        // The routine stops at its null, so "second" must not appear before a frame has run.
        Assert.Equal(["before", "first", "after"], journal.Take());
        Assert.False(sequence.IsDone);
    }

    [Theory]
    [InlineData("Start")]
    [InlineData("Update")]
    [InlineData("LateUpdate")]
    public void Yield_null_waits_exactly_one_frame_wherever_the_sequence_was_started(string hook)
    {
        void Begin(Probe p)
        {
            // Update and LateUpdate come in every frame, so without this check a new sequence
            // would start each time.
            if (Time.FrameCount == 1)
            {
                p.StartSequence(Frames(journal, 3));
            }
        }

        Probe.Create(journal, "Owner", p =>
        {
            switch (hook)
            {
                case "Start":
                    p.WhenStart = Begin;
                    break;
                case "Update":
                    p.WhenUpdate = Begin;
                    break;
                default:
                    p.WhenLateUpdate = Begin;
                    break;
            }
        });

        host.Step(5);

        // Update comes before the point where sequences resume and LateUpdate after it, yet the
        // marks must be the same: a sequence started in Update may not be resumed in that same
        // frame, and one started in LateUpdate may not lose a frame.
        Assert.Equal(["step@1", "step@2", "step@3", "end@4"], journal.Entries.Where(e => e.Contains('@', StringComparison.Ordinal)));
    }

    [Fact]
    public void Sequence_resumes_after_the_updates_and_before_the_late_updates()
    {
        var owner = Probe.Create(journal, "Owner");
        owner.StartSequence(Steps(journal, "first", null, "second"));
        journal.Take();

        engine.Step(0.01);

        Assert.Equal(["Owner.Update", "second", "Owner.LateUpdate"], journal.Take());
    }

    [Theory]
    [InlineData(60)]
    [InlineData(50)]
    [InlineData(30)]
    [InlineData(144)]
    public void WaitForSeconds_resumes_in_the_first_frame_that_reaches_the_time(int fps)
    {
        host.FrameTime = 1.0 / fps;
        // One frame runs first, so the wait starts at frame 1 rather than 0; at 60 frames a second
        // it must end at frame 1 + 180 = 181.
        host.Step();
        var owner = Probe.Create(journal, "Owner");
        owner.StartSequence(AfterSeconds(journal, 3f));
        int startFrame = Time.FrameCount;

        // Frame times such as 1/60 are not exact in binary, so their sum may land just beside 3
        // seconds; checking one frame short and then the exact frame catches a wait that is off by
        // one either way.
        host.Step((3 * fps) - 1);
        Assert.DoesNotContain(journal.Entries, e => e.StartsWith("resumed", StringComparison.Ordinal));
        host.Step();

        Assert.Equal($"resumed@{startFrame + (3 * fps)}", Assert.Single(journal.Entries, e => e.StartsWith("resumed", StringComparison.Ordinal)));
    }

    [Fact]
    public void WaitForSeconds_is_held_by_time_scale_zero_and_the_realtime_wait_is_not()
    {
        var owner = Probe.Create(journal, "Owner");
        owner.StartSequence(AfterSeconds(journal, 0.5f));
        owner.StartSequence(AfterRealSeconds(journal, 0.5f));
        Time.TimeScale = 0;

        host.StepSeconds(2);

        // At the host's 60 frames a second, half a second of real time is over at frame 30, while
        // the scaled wait has not moved at all.
        Assert.Equal(["real@30"], journal.Entries.Where(e => e.Contains('@', StringComparison.Ordinal)));
        Time.TimeScale = 1;
        host.StepSeconds(0.5);
        // The 2 seconds at scale 0 took 120 frames and count for nothing, so the wait needs 30
        // more and ends at frame 150.
        Assert.Contains("resumed@150", journal.Entries);
    }

    [Fact]
    public void WaitForSeconds_follows_a_faster_time_scale()
    {
        var owner = Probe.Create(journal, "Owner");
        owner.StartSequence(AfterSeconds(journal, 1f));
        Time.TimeScale = 2;

        host.Step(30);

        // At double scale each frame counts for 1/30 s, so one second is reached after 30 frames
        // instead of 60.
        Assert.Contains("resumed@30", journal.Entries);
    }

    [Fact]
    public void WaitUntil_resumes_in_the_frame_the_condition_holds()
    {
        bool open = false;
        var owner = Probe.Create(journal, "Owner", p => p.WhenUpdate = _ => open = Time.FrameCount >= 4);
        owner.StartSequence(Until(journal, () => open));

        host.Step(6);

        // The condition turns true in the Update of frame 4 and is tested after the updates, so no
        // extra frame passes.
        Assert.Equal(["until@4"], journal.Entries.Where(e => e.Contains('@', StringComparison.Ordinal)));
    }

    [Fact]
    public void Stop_from_outside_or_from_within_ends_the_sequence()
    {
        var owner = Probe.Create(journal, "Owner");
        var outside = owner.StartSequence(Frames(journal, 10, "out"));
        Sequence? self = null;
        // The routine is handed a function, not the sequence itself, because self is still null
        // while StartSequence runs the first step; it is read only after the first yield.
        self = owner.StartSequence(StopsItself(journal, () => self!));
        host.Step();

        owner.StopSequence(outside);
        host.Step(3);

        Assert.True(outside.IsDone);
        Assert.True(self.IsDone);
        // Stopping itself does not cut the routine off in mid-step: it runs on to its next yield
        // and is then not resumed, so self-after-stop is missing.
        Assert.Equal(["out@0", "out@1", "self@1"], journal.Entries.Where(e => e.Contains('@', StringComparison.Ordinal)));
        owner.StopSequence(outside); // stopping an ended sequence does nothing
        owner.StopSequence(null);
        Assert.Equal(0, engine.Sequences.Count);
    }

    [Theory]
    [InlineData("StopAll")]
    [InlineData("Deactivate")]
    [InlineData("DestroyComponent")]
    [InlineData("DestroyObject")]
    public void Owner_going_away_stops_its_sequences(string how)
    {
        var owner = Probe.Create(journal, "Owner");
        var sequence = owner.StartSequence(Frames(journal, 10));
        host.Step();

        switch (how)
        {
            case "StopAll":
                owner.StopAllSequences();
                break;
            case "Deactivate":
                owner.GameObject.SetActive(false);
                break;
            case "DestroyComponent":
                Component.Destroy(owner);
                break;
            default:
                Component.Destroy(owner.GameObject);
                break;
        }

        journal.Take();
        host.Step(3);

        Assert.True(sequence.IsDone);
        // A mark from frame 2, the first frame after the owner went away, is let through; later
        // ones are not.
        Assert.DoesNotContain(journal.Entries, e => e.StartsWith("step@", StringComparison.Ordinal) && e != "step@2");
        Assert.Equal(0, engine.Sequences.Count);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Sequence_does_not_start_on_an_inactive_or_destroyed_object(bool destroyed)
    {
        var owner = Probe.Create(journal, "Owner");
        if (destroyed)
        {
            Component.Destroy(owner.GameObject);
            // The destroy is carried out during a step, so one is needed before the object counts
            // as gone.
            host.Step();
        }
        else
        {
            owner.GameObject.SetActive(false);
        }

        journal.Take();
        var sequence = owner.StartSequence(Frames(journal, 3));
        host.Step(2);

        // Even a refused start returns a sequence, one that is already done, so callers need not
        // test for null; the refusal shows as a warning naming the object.
        Assert.True(sequence.IsDone);
        Assert.DoesNotContain(journal.Entries, e => e.Contains('@', StringComparison.Ordinal));
        Assert.Contains(engine.Log.Recent, e => e.Level == LogLevel.Warning && e.Message.Contains("Owner", StringComparison.Ordinal));
    }

    [Fact]
    public void Nested_routine_runs_in_place_and_a_sequence_can_wait_for_another()
    {
        var owner = Probe.Create(journal, "Owner");
        var inner = owner.StartSequence(Frames(journal, 2, "inner"));
        owner.StartSequence(Outer(journal, inner));

        host.Step(4);

        // When Nested ends in frame 1, Outer goes straight on to wait for inner. As inner was
        // started first, it ends earlier in frame 2 than Outer is looked at, so both marks fall in
        // that frame.
        Assert.Equal(
            ["inner@0", "nested@0", "inner@1", "nested@1", "inner-end@2", "waited@2"],
            journal.Entries.Where(e => e.Contains('@', StringComparison.Ordinal)));
    }

    [Fact]
    public void Exception_in_a_resumed_sequence_is_logged_and_ends_only_that_sequence_when_caught()
    {
        engine.CatchHookExceptions = true;
        var owner = Probe.Create(journal, "Owner");
        var bad = owner.StartSequence(Throws());
        var good = owner.StartSequence(Frames(journal, 3));

        host.Step(4);

        Assert.True(bad.IsDone);
        // The good sequence comes after the bad one, so reaching its end at frame 3 shows that the
        // exception did not break off the round of resuming.
        Assert.Contains("end@3", journal.Entries);
        Assert.Contains(engine.Log.Recent, e => e.Level == LogLevel.Error && e.Message.Contains("broken step", StringComparison.Ordinal));
        Assert.True(good.IsDone);
    }

    /// <summary>
    /// A null mark ends the step; marks that follow one another without a null are written in the
    /// same step.
    /// </summary>
    private static IEnumerator Steps(Journal journal, params string?[] marks)
    {
        foreach (var mark in marks)
        {
            if (mark is null)
            {
                yield return null;
            }
            else
            {
                journal.Add(mark);
            }
        }
    }

    private static IEnumerator Frames(Journal journal, int count, string name = "step")
    {
        for (int i = 0; i < count; i++)
        {
            journal.Add($"{name}@{Time.FrameCount}");
            yield return null;
        }

        // The end mark comes one frame after the last numbered one, so count 3 started in frame 1
        // ends with end@4. Other names get their own ending, such as inner-end, to tell routines
        // apart.
        journal.Add($"{(name == "step" ? "end" : name + "-end")}@{Time.FrameCount}");
    }

    private static IEnumerator AfterSeconds(Journal journal, float seconds)
    {
        yield return new WaitForSeconds(seconds);
        journal.Add($"resumed@{Time.FrameCount}");
    }

    private static IEnumerator AfterRealSeconds(Journal journal, float seconds)
    {
        yield return new WaitForSecondsRealtime(seconds);
        journal.Add($"real@{Time.FrameCount}");
    }

    private static IEnumerator Until(Journal journal, Func<bool> condition)
    {
        yield return new WaitUntil(condition);
        journal.Add($"until@{Time.FrameCount}");
    }

    private static IEnumerator StopsItself(Journal journal, Func<Sequence> self)
    {
        yield return null;
        journal.Add($"self@{Time.FrameCount}");
        self().Stop();
        yield return null;
        journal.Add($"self-after-stop@{Time.FrameCount}");
    }

    private static IEnumerator Outer(Journal journal, Sequence inner)
    {
        // Yielding an enumerator runs it as part of this sequence, whereas yielding a Sequence
        // waits for one that runs by itself.
        yield return Nested(journal);
        yield return inner;
        journal.Add($"waited@{Time.FrameCount}");
    }

    private static IEnumerator Nested(Journal journal)
    {
        journal.Add($"nested@{Time.FrameCount}");
        yield return null;
        journal.Add($"nested@{Time.FrameCount}");
    }

    private static IEnumerator Throws()
    {
        // The yield puts the exception into a resumed step; without it, the throw would come
        // inside StartSequence.
        yield return null;
        throw new InvalidOperationException("broken step");
    }
}
