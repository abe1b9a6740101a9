namespace EchoMaze.Engine;

/// <summary>
/// A way from state to state: on a trigger (from any state, or from the states listed in
/// <see cref="From"/>), or, with <see cref="ExitTime"/>, when the clip of its one source state has played
/// that far.
/// </summary>
public sealed class AnimatorTransition
{
    internal AnimatorTransition(string? trigger, int triggerId, IReadOnlyList<string> from, string to, float? exitTime, bool canTransitionToSelf)
    {
        Trigger = trigger;
        TriggerId = triggerId;
        From = from;
        To = to;
        ExitTime = exitTime;
        CanTransitionToSelf = canTransitionToSelf;
    }

    /// <summary>The trigger that takes this transition; null for an exit-time transition.</summary>
    public string? Trigger { get; }

    /// <summary>States it leaves from; empty means any state.</summary>
    public IReadOnlyList<string> From { get; }

    public string To { get; }

    /// <summary>Normalised time of the source clip (1 = the end of its first pass) at which it is taken.</summary>
    public float? ExitTime { get; }

    /// <summary>
    /// When false (the default) the trigger does nothing while the target state already plays, so that
    /// a trigger set every frame does not restart its clip every frame.
    /// </summary>
    public bool CanTransitionToSelf { get; }

    internal int TriggerId { get; }

    internal bool LeavesFrom(string state)
    {
        if (From.Count == 0)
        {
            return true;
        }

        for (int i = 0; i < From.Count; i++)
        {
            if (From[i] == state)
            {
                return true;
            }
        }

        return false;
    }
}
