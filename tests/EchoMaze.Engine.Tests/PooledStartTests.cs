/*
 * Checks when components of inactive or disabled objects get Awake, OnEnable and Start once they
 * are switched on. Probes write their callbacks to a shared journal, and Take returns the entries
 * so far and empties it, so each check sees only what came after the last one. Engine steps
 * between the switches let the pending Start calls run.
 */
namespace EchoMaze.Engine.Tests;

/// <summary>Components of pooled objects, made inactive and switched on much later, as projectile pools do.</summary>
public sealed class PooledStartTests
{
    private readonly GameEngine engine = new();
    private readonly Journal journal = new Journal().Ignoring("FixedUpdate").Ignoring("Update").Ignoring("LateUpdate");

    [Fact]
    public void Pooled_objects_switched_on_in_any_order_start_once_each_in_creation_order()
    {
        // ToList matters: Select is lazy, and without it each later use would create new objects.
        var pool = Enumerable.Range(0, 3).Select(i => Pooled($"P{i}")).ToList();
        engine.Step(1.0 / 60);
        for (int i = 0; i < 50; i++)
        {
            engine.Step(1.0 / 60);
        }

        Assert.Empty(journal.Take());

        pool[2].SetActive(true);
        pool[0].SetActive(true);
        engine.Step(1.0 / 60);

        // Awake and OnEnable follow the order of the SetActive calls, P2 first, while Start
        // follows creation order, P0 first.
        Assert.Equal(["P2.Awake", "P2.OnEnable", "P0.Awake", "P0.OnEnable", "P0.Start", "P2.Start"], journal.Take());

        pool[0].SetActive(false);
        pool[0].SetActive(true);
        pool[1].SetActive(true);
        engine.Step(1.0 / 60);

        // P0 has already started, so switching it off and on brings only OnDisable and OnEnable;
        // P1 gets its full first sequence.
        Assert.Equal(["P0.OnDisable", "P0.OnEnable", "P1.Awake", "P1.OnEnable", "P1.Start"], journal.Take());
    }

    [Theory]
    [InlineData(2)]
    [InlineData(1024)]
    [InlineData(1025)]
    [InlineData(2600)]
    public void A_pool_of_any_size_switched_on_backwards_in_one_frame_starts_in_creation_order_and_each_once(int size)
    {
        var pool = Enumerable.Range(0, size).Select(i => Pooled($"P{i}")).ToList();
        engine.Step(1.0 / 60);
        journal.Take();

        for (int i = size - 1; i >= 0; i--)
        {
            pool[i].SetActive(true);
        }

        engine.Step(1.0 / 60);
        var starts = journal.Take().Where(e => e.EndsWith(".Start", StringComparison.Ordinal)).ToList();
        // This extra frame would expose a component that is started twice.
        engine.Step(1.0 / 60);

        Assert.Equal(pool.Select(o => $"{o.Name}.Start"), starts);
        Assert.Empty(journal.Take());
    }

    [Fact]
    public void A_component_disabled_before_its_first_frame_starts_when_it_is_enabled_frames_later()
    {
        var probe = Probe.Create(journal, "Late");
        probe.Enabled = false;
        engine.Step(1.0 / 60);
        engine.Step(1.0 / 60);
        // Drops the entries from creation and disabling, so only the late enabling is compared.
        journal.Take();

        probe.Enabled = true;
        engine.Step(1.0 / 60);

        Assert.Equal(["Late.OnEnable", "Late.Start"], journal.Take());
    }

    private GameObject Pooled(string label)
    {
        var go = new GameObject(label);
        // Has to come before the probe is added, or its Awake would run at once and not at the
        // first SetActive(true).
        go.SetActive(false);
        Probe.On(go, journal, label);
        return go;
    }
}
