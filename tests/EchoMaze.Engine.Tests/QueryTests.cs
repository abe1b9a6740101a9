/*
 * Checks the ways to find components, objects and services: through the object tree, through the
 * engine, and by class or interface. The constructor builds one small tree with an inactive
 * branch, and the tests compare lookups against its known components. Expected lists are in
 * creation order, so the order in which the constructor and the tests add components is part of
 * what is checked. Destroyed items leave the results only after an engine step.
 */
namespace EchoMaze.Engine.Tests;

public sealed class QueryTests
{
    /// <summary>
    /// New objects turn up in this engine although none is passed to them, so it has to exist
    /// before the first GameObject. Field initializers run before the constructor body, which
    /// ensures that.
    /// </summary>
    private readonly GameEngine engine = new();
    private readonly GameObject root;
    private readonly GameObject hidden;
    private readonly GameObject deep;
    private readonly Tagged onRoot;
    private readonly Tagged onHidden;
    private readonly Tagged onDeep;

    public QueryTests()
    {
        // root ─ hidden (inactive) ─ deep;  root ─ shown
        root = new GameObject("Root");
        hidden = new GameObject("Hidden");
        hidden.Transform.SetParent(root.Transform);
        deep = new GameObject("Deep");
        deep.Transform.SetParent(hidden.Transform);
        var shown = new GameObject("Shown");
        shown.Transform.SetParent(root.Transform);
        onRoot = root.AddComponent<Tagged>();
        onHidden = hidden.AddComponent<Tagged>();
        onDeep = deep.AddComponent<Tagged>();
        shown.AddComponent<Other>();
        // Only this object is switched off. Deep keeps its own active flag but counts as inactive
        // because of its parent.
        hidden.SetActive(false);
    }

    [Fact]
    public void Components_below_an_inactive_object_are_found_only_when_asked()
    {
        Assert.Equal([onRoot], root.GetComponentsInChildren<Tagged>());
        Assert.Equal([onRoot, onHidden, onDeep], root.GetComponentsInChildren<Tagged>(includeInactive: true));
        // The search includes the object it starts from, and since that one is inactive, even its
        // own component is withheld.
        Assert.Null(hidden.GetComponentInChildren<Tagged>());
        Assert.Same(onHidden, hidden.GetComponentInChildren<Tagged>(includeInactive: true));
        Assert.Equal([onRoot], engine.FindAll<Tagged>());
        Assert.Equal(3, engine.FindAll<Tagged>(includeInactive: true).Count());
    }

    [Fact]
    public void Parent_lookup_walks_up_from_the_object_itself()
    {
        Assert.Same(onDeep, deep.GetComponentInParent<Tagged>());
        // Shown carries only an Other, so the search moves up and finds the Tagged on the root.
        Assert.Same(onRoot, root.Transform.Find("Shown")!.GameObject.GetComponentInParent<Tagged>());
        // Shown, a child of the root, has an Other, but this lookup never goes downwards.
        Assert.Null(root.GetComponentInParent<Other>());
    }

    [Fact]
    public void Destroyed_components_and_objects_drop_out_of_every_lookup()
    {
        // Makes the branch active so that the lookup below without includeInactive can find
        // onHidden.
        hidden.SetActive(true);
        // The two calls cover different cases: one removes a component from an object that lives
        // on, the other a whole object with its component.
        Component.Destroy(onRoot);
        Component.Destroy(deep);
        engine.Step(0.01);

        Assert.Equal([onHidden], root.GetComponentsInChildren<Tagged>(includeInactive: true));
        Assert.Same(onHidden, root.GetComponentInChildren<Tagged>());
        Assert.Null(root.GetComponent<Tagged>());
        Assert.False(root.TryGetComponent<Tagged>(out _));
        Assert.Equal([onHidden], engine.FindAll<Tagged>(includeInactive: true));
        Assert.Null(engine.FindObject("Deep"));
        Assert.Same(hidden, engine.FindObject("Hidden"));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Components_of_a_type_are_every_live_one_in_creation_order_whenever_first_asked_for(bool askedBeforeChanges)
    {
        if (askedBeforeChanges)
        {
            // Asking here makes the engine meet the type before the changes; in the other case its
            // first request comes after them. Both have to end with the same list.
            Assert.Equal([onRoot, onHidden, onDeep], engine.ComponentsOf<Tagged>().ToArray());
        }

        var later = new GameObject("Later").AddComponent<Tagged>();
        var derived = new GameObject("Derived").AddComponent<DerivedTagged>();
        Component.Destroy(onHidden);
        // A destroyed one goes at the frame's end, as from the engine's own list.
        Assert.Equal([onRoot, onHidden, onDeep, later, derived], engine.ComponentsOf<Tagged>().ToArray());
        engine.Step(0.01);

        // onDeep is listed although its parent is inactive, and a derived component counts as one
        // of its base type.
        Assert.Equal([onRoot, onDeep, later, derived], engine.ComponentsOf<Tagged>().ToArray());
        Assert.Equal(engine.FindAll<Other>(includeInactive: true), engine.ComponentsOf<Other>().ToArray());
    }

    [Fact]
    public void A_list_of_a_type_asked_for_later_is_joined_by_new_components_of_types_already_seen()
    {
        Assert.Equal([onRoot, onHidden, onDeep], engine.ComponentsOf<Tagged>().ToArray());
        var first = new GameObject("First").AddComponent<DerivedTagged>();
        // This type is first asked for when one such component already exists, so the list has to
        // pick up the existing one.
        Assert.Equal([first], engine.ComponentsOf<DerivedTagged>().ToArray());

        var second = new GameObject("Second").AddComponent<DerivedTagged>();
        var plain = new GameObject("Plain").AddComponent<Tagged>();

        // If the lists a type feeds were settled once, when its first component appeared, second
        // would be missing here.
        Assert.Equal([first, second], engine.ComponentsOf<DerivedTagged>().ToArray());
        Assert.Equal([onRoot, onHidden, onDeep, first, second, plain], engine.ComponentsOf<Tagged>().ToArray());
        // Intersect is given the common base Component because Other and Tagged are otherwise
        // unrelated. An empty result shows that nothing landed in the wrong list.
        Assert.Empty(engine.ComponentsOf<Other>().ToArray().Intersect<Component>([first, second, plain]));
    }

    [Fact]
    public void A_service_put_in_place_is_what_is_found_and_got_from_then_on()
    {
        var made = engine.GetService(static _ => new List<int> { 1 });
        // The factory runs only if no service of the type exists, so the list holding 2 is never
        // made.
        Assert.Same(made, engine.GetService(static _ => new List<int> { 2 }));

        var replacement = new List<int> { 3 };
        engine.SetService(replacement);

        Assert.Same(replacement, engine.GetService(static _ => new List<int> { 4 }));
        Assert.Same(replacement, engine.FindService<List<int>>());
        // Each engine has services of its own.
        Assert.NotSame(replacement, new GameEngine().GetService(static _ => new List<int>()));
    }

    [Theory]
    [InlineData(1)]
    [InlineData(4)]
    [InlineData(5)]
    [InlineData(17)]
    [InlineData(70)]
    public void Many_components_on_one_object_keep_their_order_in_every_list_as_the_lists_grow(int pairs)
    {
        var journal = new Journal().Ignoring("FixedUpdate");
        var many = new GameObject("Many");
        var added = new List<Component>();
        // The two types alternate, so a per-type grouping would break the expected order. With 70
        // pairs the object carries 140 components.
        for (int i = 0; i < pairs; i++)
        {
            added.Add(Probe.On(many, journal, $"p{i}"));
            added.Add(many.AddComponent<Other>());
        }

        engine.Step(0.01);

        Assert.Equal(added, many.Components);
        // Skips the four components made by the constructor: with one pair there are 6 in all, and
        // 6 - 2 = 4 are passed over.
        Assert.Equal(added, engine.Components.Skip(engine.Components.Count - added.Count));
        // The dot in ".Update" keeps "p0.LateUpdate" out, since there the dot stands before
        // "Late".
        var updates = journal.Entries.Where(e => e.EndsWith(".Update", StringComparison.Ordinal));
        Assert.Equal(Enumerable.Range(0, pairs).Select(i => $"p{i}.Update"), updates);
        Assert.Equal(Enumerable.Range(0, pairs).Select(i => $"p{i}.LateUpdate"), journal.Entries.Where(e => e.EndsWith(".LateUpdate", StringComparison.Ordinal)));
    }

    [Fact]
    public void Lookup_by_an_interface_finds_the_component()
    {
        Assert.Same(onRoot, root.GetComponent<IMarked>());
        // Three components implement the interface; the one on the root was created first.
        Assert.Same(onRoot, engine.FindFirst<IMarked>());
    }

    private interface IMarked
    {
    }

    private class Tagged : Component, IMarked
    {
    }

    private sealed class DerivedTagged : Tagged
    {
    }

    /// <summary>
    /// Shares only the Component base with Tagged, so it shows whether a lookup by type lets in
    /// strangers.
    /// </summary>
    private sealed class Other : Component
    {
    }
}
