namespace EchoMaze.Engine;

/// <summary>
/// The data of an animation state machine, shared by every <see cref="Animator"/> that plays it: states
/// with their clips, the default state (the first one added unless set), the triggers it knows, and the
/// transitions between states. Scene builders make one per kind of model:
/// <code>
/// new AnimatorController("Body")
///     .AddState("Waiting", idle).AddState("Moving", walk).AddState("RightAttack", attack)
///     .AddTransition("Waiting", "Waiting").AddTransition("Moving", "Moving")
///     .AddTransition("RightAttack", "RightAttack")
///     .AddExitTransition("RightAttack", "Waiting");
/// </code>
/// Trigger transitions are tried in the order they were added; the first that applies is taken.
/// </summary>
public sealed class AnimatorController(string name)
{
    private readonly List<AnimatorState> states = [];
    private readonly Dictionary<string, AnimatorState> statesByName = new(StringComparer.Ordinal);
    private readonly Dictionary<string, int> triggerIds = new(StringComparer.Ordinal);
    private readonly List<AnimatorTransition> triggerTransitions = [];
    private readonly List<AnimatorTransition> exitTransitions = [];
    private string? defaultState;

    public string Name { get; } = name;

    public IReadOnlyList<AnimatorState> States => states;

    /// <summary>The state an animator starts in; the first state added unless set.</summary>
    public string? DefaultState
    {
        get => defaultState;
        set
        {
            if (value is not null && !statesByName.ContainsKey(value))
            {
                throw new ArgumentException($"Controller '{Name}' has no state '{value}'.", nameof(value));
            }

            defaultState = value;
        }
    }

    /// <summary>Every trigger the controller knows, by name.</summary>
    public IEnumerable<string> Triggers => triggerIds.Keys;

    /// <summary>The trigger transitions, in the order they are tried.</summary>
    public IReadOnlyList<AnimatorTransition> TriggerTransitions => triggerTransitions;

    public IReadOnlyList<AnimatorTransition> ExitTransitions => exitTransitions;

    internal int TriggerCount => triggerIds.Count;

    public AnimatorController AddState(string stateName, AnimationClip clip)
    {
        ArgumentNullException.ThrowIfNull(stateName);
        ArgumentNullException.ThrowIfNull(clip);
        if (statesByName.ContainsKey(stateName))
        {
            throw new ArgumentException($"Controller '{Name}' already has a state '{stateName}'.", nameof(stateName));
        }

        var state = new AnimatorState(stateName, clip);
        states.Add(state);
        statesByName.Add(stateName, state);
        defaultState ??= stateName;
        return this;
    }

    /// <summary>Makes a trigger known without a transition (setting it then does nothing, silently).</summary>
    public AnimatorController AddTrigger(string trigger)
    {
        TriggerId(trigger);
        return this;
    }

    /// <summary>On <paramref name="trigger"/>, go to <paramref name="to"/> from any state, or only from <paramref name="from"/>.</summary>
    public AnimatorController AddTransition(string trigger, string to, IReadOnlyList<string>? from = null, bool canTransitionToSelf = false)
    {
        ArgumentNullException.ThrowIfNull(trigger);
        RequireState(to);
        from ??= [];
        foreach (var f in from)
        {
            RequireState(f);
        }

        triggerTransitions.Add(new AnimatorTransition(trigger, TriggerId(trigger), [.. from], to, null, canTransitionToSelf));
        return this;
    }

    /// <summary>
    /// When the clip of <paramref name="from"/> has played to <paramref name="exitTime"/> (normalised; 1 is
    /// the end of a non-looping clip), go to <paramref name="to"/>; the rest of that frame's time plays on there.
    /// </summary>
    public AnimatorController AddExitTransition(string from, string to, float exitTime = 1f)
    {
        RequireState(from);
        RequireState(to);
        if (!(exitTime > 0) || float.IsInfinity(exitTime))
        {
            throw new ArgumentOutOfRangeException(nameof(exitTime), exitTime, "An exit time must be positive and finite.");
        }

        exitTransitions.Add(new AnimatorTransition(null, -1, [from], to, exitTime, canTransitionToSelf: true));
        return this;
    }

    public bool HasState(string stateName) => statesByName.ContainsKey(stateName);

    public bool HasTrigger(string trigger) => triggerIds.ContainsKey(trigger);

    public AnimatorState? FindState(string stateName) => statesByName.GetValueOrDefault(stateName);

    internal bool TryGetTriggerId(string trigger, out int id) => triggerIds.TryGetValue(trigger, out id);

    internal AnimatorTransition? ExitTransitionOf(string state)
    {
        foreach (var t in exitTransitions)
        {
            if (t.From[0] == state)
            {
                return t;
            }
        }

        return null;
    }

    private int TriggerId(string trigger)
    {
        ArgumentNullException.ThrowIfNull(trigger);
        if (!triggerIds.TryGetValue(trigger, out int id))
        {
            id = triggerIds.Count;
            triggerIds.Add(trigger, id);
        }

        return id;
    }

    private void RequireState(string stateName)
    {
        ArgumentNullException.ThrowIfNull(stateName);
        if (!statesByName.ContainsKey(stateName))
        {
            throw new ArgumentException($"Controller '{Name}' has no state '{stateName}'; add states before their transitions.");
        }
    }

    public override string ToString() => Name;
}
