/*
 * Checks GameEngine.TakeOverFrameSteps: a component handed over gets no more FixedUpdate or Update
 * calls from the engine, while LateUpdate still reaches it. Probes write their hook calls to a
 * journal, one engine step runs, and the order of the entries is compared. Awake, OnEnable and
 * Start are ignored, so only the frame steps are left to compare.
 */
namespace EchoMaze.Engine.Tests;

/// <summary>Components whose update and physics steps a pool runs from a table of its own.</summary>
public sealed class TakenOverStepsTests
{
    private readonly GameEngine engine = new();
    private readonly Journal journal = new Journal().Ignoring("Awake").Ignoring("OnEnable").Ignoring("Start");

    [Fact]
    public void A_component_taken_over_gets_neither_update_nor_physics_steps_from_the_engine_but_keeps_its_late_step()
    {
        Probe.Create(journal, "Before");
        var taken = Probe.Create(journal, "Taken");
        // The call comes before After exists, because a component can be taken over only while
        // nothing newer is in its update or physics pass.
        engine.TakeOverFrameSteps(taken);
        Probe.Create(journal, "After");

        engine.Step(0.02);

        Assert.Equal(
            ["Before.FixedUpdate", "After.FixedUpdate", "Before.Update", "After.Update", "Before.LateUpdate", "Taken.LateUpdate", "After.LateUpdate"],
            journal.Take());
    }

    [Theory]
    [InlineData("update", true)]
    [InlineData("fixed", true)]
    [InlineData("late", false)]
    public void Only_the_newest_component_of_each_pass_it_is_in_can_be_taken_over(string newerHook, bool refused)
    {
        var taken = Probe.Create(journal, "Taken");
        var newer = new GameObject("Newer");
        // Each newcomer overrides a single hook and so joins a single pass. One in the update or
        // physics pass blocks the takeover; one in the late pass does not, as the engine goes on
        // running that pass.
        _ = newerHook switch
        {
            "update" => newer.AddComponent<UpdateOnly>(),
            "fixed" => newer.AddComponent<FixedOnly>(),
            _ => (Component)newer.AddComponent<LateOnly>(),
        };

        if (refused)
        {
            Assert.Throws<InvalidOperationException>(() => engine.TakeOverFrameSteps(taken));
        }
        else
        {
            engine.TakeOverFrameSteps(taken);
        }

        // A refused component is left as it was: it still takes every step itself.
        engine.Step(0.02);
        Assert.Equal(
            refused ? ["Taken.FixedUpdate", "Taken.Update", "Taken.LateUpdate"] : ["Taken.LateUpdate"],
            journal.Take());
    }

    private sealed class UpdateOnly : Component
    {
        protected internal override void Update()
        {
        }
    }

    private sealed class FixedOnly : Component
    {
        protected internal override void FixedUpdate()
        {
        }
    }

    private sealed class LateOnly : Component
    {
        protected internal override void LateUpdate()
        {
        }
    }
}
