/*
 * Checks how a Template turns its factory into live objects: the factory runs once per
 * Instantiate, and Awake waits until the factory has returned the whole tree. When an Awake itself
 * instantiates a template, the inner tree awakes completely before the outer batch goes on. The
 * journal records the order of these calls, with OnEnable left out.
 */
namespace EchoMaze.Engine.Tests;

public sealed class TemplateTests
{
    private readonly GameEngine engine = new();
    private readonly Journal journal = new Journal().Ignoring("OnEnable");

    [Fact]
    public void Instantiate_builds_a_fresh_copy_each_time()
    {
        int builds = 0;
        var template = new Template("Crate", () =>
        {
            builds++;
            var root = new GameObject("Crate");
            new GameObject("Lid").Transform.SetParent(root.Transform);
            root.AddComponent<Holder>().Value = 7;
            return root;
        });

        var first = Component.Instantiate(template);
        var second = Component.Instantiate(template);
        // Changes to the first copy must not show in the second: its Value stays 7 and its child
        // stays Lid, which a tree shared between copies would fail.
        first.GetComponent<Holder>()!.Value = 1;
        first.Transform.GetChild(0).GameObject.Name = "Renamed";

        Assert.Equal(2, builds);
        Assert.NotSame(first, second);
        Assert.Equal(7, second.GetComponent<Holder>()!.Value);
        Assert.Equal("Lid", second.Transform.GetChild(0).GameObject.Name);
        Assert.Equal("Crate", template.Name);
    }

    [Fact]
    public void Awake_runs_after_the_whole_tree_is_built_in_creation_order()
    {
        string? seenByRoot = null;
        var template = new Template("Tree", () =>
        {
            var root = new GameObject("Root");
            var rootProbe = root.AddComponent<Probe>();
            rootProbe.Journal = journal;
            rootProbe.Label = "Root";
            // The Holder is added to the leaf further down, so the root can read its text only if
            // its Awake waits for the factory to finish.
            rootProbe.WhenAwake = p => seenByRoot = p.GetComponentInChildren<Holder>()?.Text;
            var leaf = new GameObject("Leaf");
            leaf.Transform.SetParent(root.Transform);
            var leafProbe = leaf.AddComponent<Probe>();
            leafProbe.Journal = journal;
            leafProbe.Label = "Leaf";
            leaf.AddComponent<Holder>().Text = "set by the factory";
            // Marks the end of the factory, so an Awake that ran too early would stand before this
            // entry.
            journal.Add("built");
            return root;
        });

        engine.Instantiate(template);

        Assert.Equal(["built", "Root.Awake", "Leaf.Awake"], journal.Take());
        Assert.Equal("set by the factory", seenByRoot);
    }

    [Fact]
    public void Template_instantiated_in_an_Awake_of_a_scene_awakes_inside_it_and_the_scene_goes_on_in_order()
    {
        var template = new Template("Spawned", () => Probe.Create(journal, "Spawned").GameObject);
        engine.Scenes.Register("S", () =>
        {
            Probe.Create(journal, "Spawner", p => p.WhenAwake = _ =>
            {
                // Spawned awakes inside this call, which puts its entry before Spawner.AwakeEnds;
                // Next has its turn only after the Spawner's Awake has returned.
                Component.Instantiate(template);
                journal.Add("Spawner.AwakeEnds");
            });
            Probe.Create(journal, "Next");
        });

        engine.Scenes.LoadSceneNow("S");

        Assert.Equal(["Spawner.Awake", "Spawned.Awake", "Spawner.AwakeEnds", "Next.Awake"], journal.Take());
    }

    [Fact]
    public void Templates_nested_three_deep_in_Awakes_each_awake_their_own_batch_and_the_outer_ones_go_on_in_order()
    {
        // The innermost batch is larger than the ones around it, which must come through it untouched.
        var inner = new Template("Inner", () =>
        {
            var root = Probe.Create(journal, "I0").GameObject;
            // Twenty probes stand against two in each outer batch, so M1 and Next would go missing
            // or awake out of turn if this batch disturbed the outer ones' place.
            for (int i = 1; i < 20; i++)
            {
                Probe.On(root, journal, $"I{i}");
            }

            return root;
        });
        var middle = new Template("Middle", () =>
        {
            var root = Probe.Create(journal, "M0", p => p.WhenAwake = _ => Component.Instantiate(inner)).GameObject;
            Probe.On(root, journal, "M1");
            return root;
        });
        engine.Scenes.Register("S", () =>
        {
            Probe.Create(journal, "Outer", p => p.WhenAwake = _ => Component.Instantiate(middle));
            Probe.Create(journal, "Next");
        });

        engine.Scenes.LoadSceneNow("S");

        // The order is depth first: M0 starts the inner batch from its own Awake, so I0 to I19 all
        // come before M1, and M1 before Next.
        string[] expected = ["Outer.Awake", "M0.Awake", .. Enumerable.Range(0, 20).Select(i => $"I{i}.Awake"), "M1.Awake", "Next.Awake"];
        Assert.Equal(expected, journal.Take().Where(e => e.EndsWith(".Awake", StringComparison.Ordinal)));
    }

    [Fact]
    public void Template_built_inactive_awakes_on_first_activation()
    {
        var template = new Template("Hidden", () =>
        {
            var go = Probe.Create(journal, "Hidden").GameObject;
            // The object is switched off before the factory returns, thus before Awake is due.
            // Instantiating then leaves the journal empty, and the first activation brings the
            // Awake.
            go.SetActive(false);
            return go;
        });

        var copy = engine.Instantiate(template);
        Assert.Empty(journal.Take());

        copy.SetActive(true);
        Assert.Equal(["Hidden.Awake"], journal.Take());
    }

    /// <summary>
    /// Holds plain data and overrides no hook, so a test can tell copies apart and see what the
    /// factory had set without adding journal entries.
    /// </summary>
    private sealed class Holder : Component
    {
        public int Value { get; set; }

        public string Text { get; set; } = "";
    }
}
