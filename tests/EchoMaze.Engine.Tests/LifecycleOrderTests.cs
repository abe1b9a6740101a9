/*
 * Pins down when the engine calls each component hook, and in what order. The tests build objects
 * with probes that write their hooks into a shared journal, step the engine, and compare the
 * entries. Take empties the journal, so each comparison covers only what happened since the last
 * one. The engine field is set before a test body runs and becomes the current engine, which is
 * the one new objects join.
 */
namespace EchoMaze.Engine.Tests;

public sealed class LifecycleOrderTests
{
    private readonly GameEngine engine = new();
    private readonly Journal journal = new Journal().Ignoring("FixedUpdate");

    [Fact]
    public void Object_created_in_Start_awakes_inside_that_Start_and_starts_after_it_in_the_same_pass()
    {
        Probe.Create(journal, "Creator", p => p.WhenStart = _ =>
        {
            Probe.Create(journal, "Child");
            journal.Add("Creator.StartEnds");
        });
        Probe.Create(journal, "Later");
        // Drops the Awake and OnEnable entries of the two objects made above, leaving only those
        // of the step.
        journal.Take();

        engine.Step(1.0 / 60);

        // Child joins the end of the running start pass, so it starts after Later, which was
        // waiting before it, and still gets its Update in this frame.
        Assert.Equal(
            [
                "Creator.Start", "Child.Awake", "Child.OnEnable", "Creator.StartEnds", "Later.Start", "Child.Start",
                "Creator.Update", "Later.Update", "Child.Update",
                "Creator.LateUpdate", "Later.LateUpdate", "Child.LateUpdate",
            ],
            journal.Take());
    }

    [Fact]
    public void Awake_and_OnEnable_run_when_added_and_Start_waits_for_the_first_frame()
    {
        Probe.Create(journal, "A");

        Assert.Equal(["A.Awake", "A.OnEnable"], journal.Take());

        engine.Step(0.01);
        Assert.Equal(["A.Start", "A.Update", "A.LateUpdate"], journal.Take());

        engine.Step(0.01);
        Assert.Equal(["A.Update", "A.LateUpdate"], journal.Take());
    }

    [Fact]
    public void Object_created_in_Update_starts_next_frame_before_its_first_Update()
    {
        Probe? made = null;
        // The ??= makes the object in the first Update only; otherwise every frame would add
        // another.
        Probe.Create(journal, "Maker", p => p.WhenUpdate = _ => made ??= Probe.Create(journal, "Made"));
        journal.Take();
        engine.Step(0.01);
        // Made wakes at once but has missed this frame's start pass, so it gets no Update or
        // LateUpdate until it has started.
        Assert.Equal(["Maker.Start", "Maker.Update", "Made.Awake", "Made.OnEnable", "Maker.LateUpdate"], journal.Take());

        engine.Step(0.01);

        Assert.Equal(["Made.Start", "Maker.Update", "Made.Update", "Maker.LateUpdate", "Made.LateUpdate"], journal.Take());
    }

    [Fact]
    public void Inactive_object_awakes_on_first_activation_only()
    {
        var go = new GameObject("Sleeper");
        // Must come before the probe is added, since adding to an active object runs Awake
        // straight away.
        go.SetActive(false);
        Probe.On(go, journal, "S");
        engine.Step(0.01);
        Assert.Empty(journal.Take());

        go.SetActive(true);
        Assert.Equal(["S.Awake", "S.OnEnable"], journal.Take());

        // Awake belongs to the first activation; later switches give only OnDisable and OnEnable.
        go.SetActive(false);
        go.SetActive(true);
        Assert.Equal(["S.OnDisable", "S.OnEnable"], journal.Take());
    }

    [Fact]
    public void Child_under_an_inactive_parent_awakes_when_the_parent_activates()
    {
        var parent = new GameObject("Parent");
        parent.SetActive(false);
        var child = new GameObject("Child");
        // The child's own active flag stays on. It is inactive only through its parent, so
        // activating the parent is enough to wake it.
        child.Transform.SetParent(parent.Transform);
        Probe.On(child, journal, "C");
        Assert.Empty(journal.Take());

        parent.SetActive(true);

        Assert.Equal(["C.Awake", "C.OnEnable"], journal.Take());
    }

    [Fact]
    public void Start_is_deferred_until_the_object_is_active()
    {
        var go = new GameObject("Late");
        go.SetActive(false);
        Probe.On(go, journal, "L");
        engine.Step(0.01);
        engine.Step(0.01);

        go.SetActive(true);
        // Activation has just run Awake and OnEnable; dropping them leaves Start as the first
        // entry of the next frame.
        journal.Take();
        engine.Step(0.01);

        Assert.Equal(["L.Start", "L.Update", "L.LateUpdate"], journal.Take());
    }

    [Fact]
    public void Components_waiting_on_never_active_objects_cost_the_frames_no_allocation()
    {
        // A pool of inactive objects that were never shown waits for its start steps frame after frame.
        for (int i = 0; i < 2000; i++)
        {
            var pooled = new GameObject("Pooled");
            pooled.SetActive(false);
            // Added after the object was switched off, so the component is never woken and keeps
            // waiting for its start.
            pooled.AddComponent<Idle>();
        }

        // One frame runs before measuring, so that first-use allocations are not counted.
        engine.Step(0.01);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 10; i++)
        {
            engine.Step(0.01);
        }

        // The limit covers all ten frames together. Copying the 2000 waiting components into a new
        // array would take about 16,000 bytes a frame at 8 bytes a reference, far over it.
        Assert.True(GC.GetAllocatedBytesForCurrentThread() - before < 2048, "the frames allocated while the pool waited");
    }

    [Fact]
    public void Start_is_deferred_until_the_component_is_enabled()
    {
        var probe = Probe.Create(journal, "D");
        // Awake and OnEnable have already run at this point, so only Start is held back by
        // disabling.
        probe.Enabled = false;
        engine.Step(0.01);
        journal.Take();

        probe.Enabled = true;
        engine.Step(0.01);

        Assert.Equal(["D.OnEnable", "D.Start", "D.Update", "D.LateUpdate"], journal.Take());
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void Inactive_object_or_disabled_component_misses_its_frame_steps(bool deactivate, bool disable)
    {
        var probe = Probe.Create(journal, "P");
        engine.Step(0.02);
        journal.Take();

        if (deactivate)
        {
            probe.GameObject.SetActive(false);
        }

        if (disable)
        {
            probe.Enabled = false;
        }

        // Two frames show that OnDisable comes once, at the change, and is not repeated while the
        // probe is off.
        engine.Step(0.02);
        engine.Step(0.02);

        Assert.Equal(["P.OnDisable"], journal.Take());
        Assert.False(probe.IsActiveAndEnabled);
    }

    [Fact]
    public void Deactivating_a_parent_whose_child_is_already_inactive_does_not_disable_the_grandchild_again()
    {
        var top = new GameObject("Top");
        var middle = new GameObject("Middle");
        var bottom = new GameObject("Bottom");
        middle.Transform.SetParent(top.Transform);
        bottom.Transform.SetParent(middle.Transform);
        Probe.On(bottom, journal, "B");
        middle.SetActive(false);
        Assert.Equal(["B.Awake", "B.OnEnable", "B.OnDisable"], journal.Take());

        // Bottom was already inactive because of Middle, so switching Top off and on changes
        // nothing for it and must call no hook.
        top.SetActive(false);
        top.SetActive(true);

        Assert.Empty(journal.Take());
        Assert.False(bottom.ActiveInHierarchy);
    }

    [Fact]
    public void Moving_an_object_under_an_inactive_parent_disables_it_and_back_enables_it()
    {
        var hidden = new GameObject("Hidden");
        hidden.SetActive(false);
        var probe = Probe.Create(journal, "M");
        journal.Take();

        // No SetActive call is made on the probe's object; the change of parent alone decides
        // whether it is active.
        probe.Transform.SetParent(hidden.Transform);
        probe.Transform.SetParent(null);

        Assert.Equal(["M.OnDisable", "M.OnEnable"], journal.Take());
    }

    [Fact]
    public void Hook_exception_is_logged_and_the_frame_goes_on_when_caught()
    {
        engine.CatchHookExceptions = true;
        Probe.Create(journal, "Bad", p => p.WhenUpdate = _ => throw new InvalidOperationException("boom"));
        Probe.Create(journal, "Good");

        engine.Step(0.01);

        // Bad was created first and updates first, so Good's entries show that the same frame went
        // on past the exception.
        Assert.Contains("Good.Update", journal.Entries);
        Assert.Contains("Good.LateUpdate", journal.Entries);
        var error = Assert.Single(engine.Log.Recent, e => e.Level == LogLevel.Error);
        Assert.Contains("boom", error.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void Hook_exception_propagates_when_not_caught()
    {
        // CatchHookExceptions keeps its default here, so the exception leaves through Step.
        Probe.Create(journal, "Bad", p => p.WhenUpdate = _ => throw new InvalidOperationException("boom"));

        Assert.Throws<InvalidOperationException>(() => engine.Step(0.01));
    }

    [Fact]
    public void Component_with_an_overload_of_a_hook_name_can_be_added_and_still_updates()
    {
        // The class has two methods named Update, so finding the hook by name alone would be
        // ambiguous.
        var c = new GameObject("Overloaded").AddComponent<OverloadedHooks>();

        engine.Step(0.01);

        Assert.Equal(1, c.Updates);
    }

    [Fact]
    public void Hooks_overridden_in_a_base_class_run_for_the_derived_component()
    {
        var c = new GameObject("Derived").AddComponent<DerivedCounter>();

        engine.Step(0.02);

        // The frame of 0.02 seconds must hold exactly one fixed step for FixedUpdates to be 1.
        Assert.Equal((1, 1, 1), (c.Updates, c.FixedUpdates, c.LateUpdates));
    }

    /// <summary>
    /// Overrides no hook, so the allocation test measures the engine's own work.
    /// </summary>
    private sealed class Idle : Component
    {
    }

    private class BaseCounter : Component
    {
        public int Updates { get; protected set; }

        public int FixedUpdates { get; private set; }

        protected internal override void Update() => Updates++;

        protected internal override void FixedUpdate() => FixedUpdates++;
    }

    /// <summary>
    /// Overrides only LateUpdate. Update and FixedUpdate come from the base class, so a search of
    /// this type's own methods would miss them.
    /// </summary>
    private sealed class DerivedCounter : BaseCounter
    {
        public int LateUpdates { get; private set; }

        protected internal override void LateUpdate() => LateUpdates++;
    }

    private sealed class OverloadedHooks : Component
    {
        public int Updates { get; private set; }

        public void Update(int times) => Updates += times;

        /// <summary>
        /// Passes 1 to the overload, so Updates counts the engine's calls to the hook.
        /// </summary>
        protected internal override void Update() => Update(1);
    }
}
