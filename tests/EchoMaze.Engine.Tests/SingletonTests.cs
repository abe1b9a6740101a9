/*
 * Checks that Singleton holds one live component per engine. A Scoreboard claims the slot in its
 * Awake, which runs inside AddComponent, and Instance reads the slot of the current engine.
 * Destroyed objects go away only during a step, so the tests step before looking at the result.
 */
namespace EchoMaze.Engine.Tests;

public sealed class SingletonTests
{
    [Fact]
    public void The_first_live_one_keeps_the_slot_a_second_destroys_its_own_object_and_a_destroyed_one_leaves_it_empty()
    {
        var engine = new GameEngine();
        var first = new GameObject("first").AddComponent<Scoreboard>();
        var second = new GameObject("second").AddComponent<Scoreboard>();
        // Carries out the destroy that the second claim asked for.
        engine.Step(0.01);

        Assert.Same(first, Singleton<Scoreboard>.Instance);
        Assert.False(second.GameObject.IsAlive);

        Component.Destroy(first.GameObject);
        engine.Step(0.01);
        Assert.Null(Singleton<Scoreboard>.Instance);

        var third = new GameObject("third").AddComponent<Scoreboard>();
        // No step is needed here, because the claim has already been made in Awake.
        Assert.Same(third, Singleton<Scoreboard>.Instance);
    }

    [Fact]
    public void Each_engine_has_its_own_slot()
    {
        var earlier = new GameEngine();
        var held = new GameObject("earlier").AddComponent<Scoreboard>();
        var later = new GameEngine();

        // Creating the later engine made it current, so the slot held in the earlier one is out of
        // view.
        Assert.Null(Singleton<Scoreboard>.Instance);
        var fresh = new GameObject("later").AddComponent<Scoreboard>();
        Assert.Same(fresh, Singleton<Scoreboard>.Instance);
        Assert.True(fresh.GameObject.IsAlive);

        earlier.MakeCurrent();
        Assert.Same(held, Singleton<Scoreboard>.Instance);
        later.MakeCurrent();
    }

    private sealed class Scoreboard : Component
    {
        protected internal override void Awake() => Singleton<Scoreboard>.Claim(this);
    }
}
