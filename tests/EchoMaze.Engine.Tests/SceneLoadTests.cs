/*
 * Checks when a scene change takes effect and what outlives it. Scenes are registered as builder
 * functions that run on loading; LoadSceneNow builds at once, while LoadScene only leaves a
 * request that is carried out at the end of a frame. Probes write their hook calls to a shared
 * journal, and Take returns the entries and empties it, so each check sees just the calls since
 * the last Take.
 */
namespace EchoMaze.Engine.Tests;

public sealed class SceneLoadTests
{
    private readonly GameEngine engine = new();
    private readonly Journal journal = new Journal().Ignoring("FixedUpdate").Ignoring("OnEnable").Ignoring("OnDisable");

    public SceneLoadTests()
    {
        engine.Scenes.Register("Old", () =>
        {
            Probe.Create(journal, "Loader", p => p.WhenUpdate = _ =>
            {
                // The request comes in the second Step after the load, so the tests use the first
                // one to get the start-up calls out of the way.
                if (Time.FrameCount == 2)
                {
                    Scenes.LoadScene("New");
                }
            });
            // Created after Loader, this probe updates after the request is made, which shows that
            // the old scene still finishes its frame.
            Probe.Create(journal, "OldLater");
        });
        engine.Scenes.Register("New", () => Probe.Create(journal, "Fresh"));
    }

    [Fact]
    public void Load_asked_for_in_a_frame_happens_after_the_rest_of_that_frame_on_the_old_scene()
    {
        engine.Scenes.LoadSceneNow("Old");
        engine.Step(0.01);
        journal.Take();

        engine.Step(0.01);

        // The new scene is built within the same Step, but reaches only Awake; its Start waits for
        // the next frame.
        Assert.Equal(
            [
                "Loader.Update", "OldLater.Update", "Loader.LateUpdate", "OldLater.LateUpdate",
                "Loader.OnDestroy", "OldLater.OnDestroy", "Fresh.Awake",
            ],
            journal.Take());
        Assert.Equal("New", engine.Scenes.ActiveSceneName);
        Assert.Null(engine.FindObject("Loader"));

        engine.Step(0.01);
        Assert.Equal(["Fresh.Start", "Fresh.Update", "Fresh.LateUpdate"], journal.Take());
    }

    [Fact]
    public void Object_kept_across_loads_survives_with_its_children_and_is_not_created_again()
    {
        engine.Scenes.LoadSceneNow("Old");
        var keeper = Probe.Create(journal, "Keeper");
        var child = new GameObject("KeptChild");
        child.Transform.SetParent(keeper.Transform);
        Component.KeepAcrossLoads(child); // asking on a child keeps its root
        engine.Step(0.01);
        journal.Take();

        engine.Step(0.01);

        Assert.True(keeper.IsAlive);
        Assert.True(child.IsAlive);
        Assert.Same(keeper.Transform, child.Transform.Parent);
        // The journal was emptied before the load, so a Keeper.Awake here could only come from a
        // second creation.
        Assert.DoesNotContain("Keeper.OnDestroy", journal.Entries);
        Assert.DoesNotContain("Keeper.Awake", journal.Entries);
        engine.Step(0.01);
        Assert.Contains("Keeper.Update", journal.Entries);
    }

    [Fact]
    public void Load_asked_for_while_a_scene_is_built_happens_after_the_first_frame_of_that_scene()
    {
        engine.Scenes.Register("Hub", () => Probe.Create(journal, "Hub", p => p.WhenAwake = _ => Scenes.LoadScene("New")));

        engine.Scenes.LoadSceneNow("Hub");
        // The request made in Awake must not replace Hub while it is still being built.
        Assert.Equal("Hub", engine.Scenes.ActiveSceneName);
        engine.Step(0.01);

        Assert.Equal("New", engine.Scenes.ActiveSceneName);
        Assert.Equal(["Hub.Awake", "Hub.Start", "Hub.Update", "Hub.LateUpdate", "Hub.OnDestroy", "Fresh.Awake"], journal.Take());
    }

    [Fact]
    public void Loading_an_unknown_scene_is_refused_and_keeps_the_current_one()
    {
        engine.Scenes.LoadSceneNow("Old");

        Assert.Throws<ArgumentException>(() => engine.Scenes.LoadScene("Nowhere"));
        engine.Step(0.01);

        Assert.Equal("Old", engine.Scenes.ActiveSceneName);
        // A refused request must leave nothing pending, or a later Step would try to carry it out.
        Assert.Null(engine.Scenes.PendingLoad);
    }

    [Fact]
    public void Scene_builder_fields_are_set_before_any_Awake_of_the_scene()
    {
        string? seen = null;
        engine.Scenes.Register("Wired", () =>
        {
            var reader = new GameObject("Reader").AddComponent<Probe>();
            // The component is already added when its fields are set, so Awake has to be held back
            // until the builder returns; otherwise seen would miss the label.
            reader.WhenAwake = p => seen = p.Label;
            reader.Label = "set by the builder";
        });

        engine.Scenes.LoadSceneNow("Wired");

        Assert.Equal("set by the builder", seen);
        Assert.Equal(1, engine.Scenes.LoadCount);
    }
}
