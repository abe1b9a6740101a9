/*
 * Pins down when destroyed objects and components really go and which hooks they run on the way.
 * Component.Destroy only records a request; the engine step carries it out at the end of its
 * frame. The tests build probes that write their hooks to the shared journal, ask for destruction,
 * step the engine and check the entries and what is still alive. The journal is set to ignore
 * FixedUpdate, OnEnable, Awake and Start, which keeps the expected lists short.
 */
namespace EchoMaze.Engine.Tests;

public sealed class DestructionTests
{
    private readonly GameEngine engine = new();
    private readonly Journal journal = new Journal().Ignoring("FixedUpdate").Ignoring("OnEnable").Ignoring("Awake").Ignoring("Start");

    [Fact]
    public void Destroyed_object_still_runs_the_rest_of_its_frame_and_is_gone_after_it()
    {
        Probe? victim = null;
        bool aliveDuringFrame = false;
        // Killer is made first so that its Update runs before Victim's, which is why it captures a
        // variable that is filled only afterwards. The guard leaves the first frame alone.
        Probe.Create(journal, "Killer", p => p.WhenUpdate = _ =>
        {
            if (Time.FrameCount < 2)
            {
                return;
            }

            Component.Destroy(victim!.GameObject);
            aliveDuringFrame = victim.IsAlive && victim.GameObject.IsAlive;
        });
        victim = Probe.Create(journal, "Victim");
        engine.Step(0.01);
        journal.Take();

        engine.Step(0.01);

        Assert.True(aliveDuringFrame);
        Assert.Equal(
            ["Killer.Update", "Victim.Update", "Killer.LateUpdate", "Victim.LateUpdate", "Victim.OnDisable", "Victim.OnDestroy"],
            journal.Take());
        Assert.False(victim.IsAlive);
        Assert.False(victim.GameObject.IsAlive);
        Assert.DoesNotContain(victim.GameObject, engine.Objects);
        Assert.DoesNotContain(victim, engine.Components);
        Assert.Null(engine.FindObject("Victim"));

        engine.Step(0.01);
        // Killer asks again in this frame for the object already gone, and nothing is logged for
        // it.
        Assert.Equal(["Killer.Update", "Killer.LateUpdate"], journal.Take());
    }

    [Fact]
    public void Destroy_asked_twice_and_for_component_and_object_runs_OnDestroy_once()
    {
        var probe = Probe.Create(journal, "P");
        engine.Step(0.01);
        Component.Destroy(probe);
        Component.Destroy(probe.GameObject);
        Component.Destroy(probe.GameObject);
        Component.Destroy(probe);

        engine.Step(0.01);
        engine.Step(0.01);

        Assert.Equal(1, journal.Count("P.OnDestroy"));
        // One update comes from the frame before the requests and one from the frame that ends
        // with the destruction.
        Assert.Equal(2, journal.Count("P.Update"));
    }

    [Fact]
    public void A_component_destroyed_before_its_first_frame_never_starts()
    {
        var probe = Probe.Create(journal, "P");
        Component.Destroy(probe.GameObject);
        engine.Step(0.01);

        Assert.Equal(0, journal.Count("P.Start"));
        // Unlike a component that has already started, this one gets no update in the frame that
        // removes it.
        Assert.Equal(0, journal.Count("P.Update"));
        Assert.Equal(1, journal.Count("P.OnDestroy"));
    }

    [Fact]
    public void Destroyed_component_leaves_its_object_and_counts_as_gone_in_a_slot()
    {
        var probe = Probe.Create(journal, "P");
        var other = probe.GameObject.AddComponent<Marker>();
        Component slot = probe;

        Component.Destroy(probe);
        Assert.True(Component.Exists(slot));
        engine.Step(0.01);

        Assert.False(Component.Exists(slot));
        Assert.Null(probe.GameObject.GetComponent<Probe>());
        Assert.Same(other, probe.GameObject.GetComponent<Marker>());
        Assert.True(probe.GameObject.IsAlive);
        Assert.Equal(["P.OnDisable", "P.OnDestroy"], journal.Take()[^2..]);
    }

    [Fact]
    public void Destroying_a_parent_takes_its_children_parents_first_and_detaches_the_tree()
    {
        var root = new GameObject("Root");
        var parent = Probe.Create(journal, "Parent");
        parent.Transform.SetParent(root.Transform);
        var child = Probe.Create(journal, "Child");
        child.Transform.SetParent(parent.Transform);
        Component.Destroy(child.GameObject); // asked for too, before its parent
        Component.Destroy(parent.GameObject);
        // Emptied after the requests: if Destroy ran hooks at once, they would be lost here and
        // the list below would fall short.
        journal.Take();

        engine.Step(0.01);

        // The order follows the requests, child before parent, and the child appears once although
        // its parent's destruction covers it too.
        Assert.Equal(["Child.OnDisable", "Child.OnDestroy", "Parent.OnDisable", "Parent.OnDestroy"], journal.Take().Where(e => e.Contains("OnD", StringComparison.Ordinal)));
        Assert.False(child.GameObject.IsAlive);
        Assert.Equal(0, root.Transform.ChildCount);
        Assert.True(root.IsAlive);
    }

    [Fact]
    public void Destruction_asked_for_inside_OnDestroy_happens_at_the_same_frame_end()
    {
        var second = Probe.Create(journal, "Second");
        var first = Probe.Create(journal, "First", p => p.WhenDestroy = _ => Component.Destroy(second.GameObject));
        Component.Destroy(first.GameObject);

        engine.Step(0.01);

        Assert.False(second.IsAlive);
        Assert.Equal(1, journal.Count("Second.OnDestroy"));
    }

    [Fact]
    public void Object_that_never_awoke_is_destroyed_without_hooks()
    {
        var go = new GameObject("Asleep");
        // Switched off before the probe is added, so Awake never runs, and without it OnDisable
        // and OnDestroy are left out too.
        go.SetActive(false);
        var probe = Probe.On(go, journal, "Z");
        Component.Destroy(go);

        engine.Step(0.01);

        Assert.Empty(journal.Entries);
        Assert.False(probe.IsAlive);
    }

    private sealed class Marker : Component
    {
    }
}
