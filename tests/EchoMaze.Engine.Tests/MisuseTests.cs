/*
 * Makes calls at moments when the engine cannot carry them out directly, such as a scene load or a
 * step inside a running frame, and checks the result and usually a warning. Probes write their
 * hooks into a journal, and Take empties it before the act, so that only later entries are
 * compared.
 */
namespace EchoMaze.Engine.Tests;

/// <summary>Calls that come at the wrong moment get a log line and a sane result instead of a broken frame.</summary>
public sealed class MisuseTests
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so no engine or journal entry is
    /// carried over.
    /// </summary>
    private readonly GameEngine engine = new();
    private readonly Journal journal = new Journal().Ignoring("FixedUpdate").Ignoring("OnEnable").Ignoring("OnDisable");

    [Fact]
    public void Immediate_scene_load_asked_for_inside_a_frame_waits_for_the_frame_end()
    {
        engine.Scenes.Register("Next", () => Probe.Create(journal, "Next"));
        Probe.Create(journal, "Loader", p => p.WhenUpdate = _ => engine.Scenes.LoadSceneNow("Next"));
        Probe.Create(journal, "Later");
        journal.Take();

        engine.Step(0.01);

        // The load waits until both probes have had LateUpdate; only then are the old objects
        // destroyed and the new scene's objects awakened.
        Assert.Equal(
            ["Loader.Start", "Later.Start", "Loader.Update", "Later.Update", "Loader.LateUpdate", "Later.LateUpdate",
             "Loader.OnDestroy", "Later.OnDestroy", "Next.Awake"],
            journal.Take());
        Assert.Equal("Next", engine.Scenes.ActiveSceneName);
        Assert.Contains(engine.Log.Recent, e => e.Level == LogLevel.Warning && e.Message.Contains("Next", StringComparison.Ordinal));
    }

    [Fact]
    public void A_component_made_outside_any_object_says_so_when_asked_for_its_object()
    {
        var loose = new Probe();

        var e = Assert.Throws<InvalidOperationException>(() => loose.GameObject);
        Assert.Contains("not attached", e.Message, StringComparison.Ordinal);
        Assert.Throws<InvalidOperationException>(() => loose.Transform);
        Assert.Equal(nameof(Probe), loose.ToString());
    }

    [Fact]
    public void Frame_asked_for_inside_a_frame_is_skipped()
    {
        Probe.Create(journal, "Stepper", p => p.WhenUpdate = _ => engine.Step(0.01));
        journal.Take();

        engine.Step(0.01);

        // The nested step returns without running, so the count is 1 and each hook appears once.
        Assert.Equal(1, engine.Clock.FrameCount);
        Assert.Equal(["Stepper.Start", "Stepper.Update", "Stepper.LateUpdate"], journal.Take());
        Assert.Contains(engine.Log.Recent, e => e.Level == LogLevel.Warning);
    }

    [Fact]
    public void Component_added_to_a_destroyed_object_is_born_gone()
    {
        var go = new GameObject("Gone");
        // Destroy takes effect at the end of a frame, so the object is gone only after the step.
        Component.Destroy(go);
        engine.Step(0.01);

        var late = go.AddComponent<Probe>();
        engine.Step(0.01);

        Assert.False(late.IsAlive);
        Assert.DoesNotContain(late, engine.Components);
        Assert.Null(go.GetComponent<Probe>());
        Assert.Contains(engine.Log.Recent, e => e.Level == LogLevel.Warning && e.Message.Contains("Gone", StringComparison.Ordinal));
    }

    [Fact]
    public void Switching_a_destroyed_component_on_and_off_calls_no_hooks()
    {
        var probe = Probe.Create(journal, "P");
        Component.Destroy(probe);
        engine.Step(0.01);
        journal.Take();
        // The shared journal ignores OnEnable and OnDisable, the very hooks that must stay silent
        // here, so an unfiltered one takes its place.
        var loud = new Journal();
        probe.Journal = loud;

        probe.Enabled = false;
        probe.Enabled = true;

        Assert.Empty(loud.Entries);
    }
}
