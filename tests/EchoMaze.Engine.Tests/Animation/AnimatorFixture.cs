namespace EchoMaze.Engine.Tests;

/// <summary>A body-like controller with lengths that are exact in binary, so moments fall where the tests say.</summary>
internal static class AnimatorFixture
{
    /// <summary>
    /// Waiting (loop 1 s), Moving (loop 0.5 s, "Step" at 0.5), RightAttack (0.5 s, "Shot" 0 at 0.25 and
    /// "Shot" 1 at 0.75, then back to Waiting), Spin (0.25 s, held at its end); triggers to each from any
    /// state, "Dash" to RightAttack only from Moving, "Restart" to Moving that may restart it.
    /// </summary>
    public static AnimatorController Body() =>
        new AnimatorController("Body")
            .AddState("Waiting", new AnimationClip("Idle", 1f, loop: true))
            .AddState("Moving", new AnimationClip("Walk", 0.5f, loop: true, new AnimationEvent(0.5f, "Step")))
            .AddState("RightAttack", new AnimationClip(
                "Attack", 0.5f, loop: false, new AnimationEvent(0.25f, "Shot") { IntParameter = 0 }, new AnimationEvent(0.75f, "Shot") { IntParameter = 1 }))
            .AddState("Spin", new AnimationClip("Spin", 0.25f, loop: false))
            .AddTransition("Waiting", "Waiting")
            .AddTransition("Moving", "Moving")
            .AddTransition("RightAttack", "RightAttack")
            .AddTransition("Spin", "Spin")
            .AddTransition("Dash", "RightAttack", from: ["Moving"])
            .AddTransition("Restart", "Moving", canTransitionToSelf: true)
            .AddExitTransition("RightAttack", "Waiting");

    public static Animator Make(AnimatorController? controller = null)
    {
        var animator = new GameObject("body").AddComponent<Animator>();
        animator.Controller = controller ?? Body();
        return animator;
    }

    public static int Warnings(GameEngine engine, string containing) =>
        engine.Log.Recent.Count(e => e.Level == LogLevel.Warning && e.Message.Contains(containing, StringComparison.Ordinal));
}

/// <summary>Takes animation events by method name, as game components do.</summary>
internal sealed class ShotReceiver : Component
{
    public List<string> Calls { get; } = [];

    public bool SwitchOffOnShot { get; set; }

    public void Shot(int type)
    {
        Calls.Add($"Shot {type}");
        if (SwitchOffOnShot)
        {
            GameObject.SetActive(false);
        }
    }

    public void Step() => Calls.Add("Step");

    // Receivers need not be public.
    private void Bless() => Calls.Add("Bless");
}
