namespace EchoMaze.Engine;

/// <summary>
/// Plays an <see cref="AnimatorController"/> on its object: takes transitions on triggers, advances the
/// current clip by scaled frame time × <see cref="Speed"/>, follows exit-time transitions and calls the
/// clips' events. Procedural poses read <see cref="StateName"/> and <see cref="NormalizedTime"/>.
/// <para>
/// It advances in the late step, after every update, so a trigger set in any update of a frame is taken
/// in that same frame whatever the order the components were created in; events (a body's shots, for
/// example) are therefore called after the updates and before the cameras follow.
/// </para>
/// <para>
/// Triggers are requests for the next advance: it takes at most one transition (the first of the
/// controller's trigger transitions, in their order, whose trigger is set and that leaves from the current
/// state) and then clears every trigger, so a trigger set every frame never piles up and one that matched
/// nothing is dropped. A trigger whose transition leads to the state already playing does not restart it
/// (unless the transition allows it). Triggers the controller does not know are logged once per name.
/// </para>
/// <para>
/// Events fire exactly once per pass over their moment: also when one long frame jumps over it, several
/// times when one frame spans several loops of the clip, and an event at time 0 fires when the state is
/// entered. An event goes to the handlers registered for its name with <see cref="On(string, Action)"/> if
/// there are any, else to the methods of that name on the other components of the object (see
/// <see cref="AnimationEventReceivers"/>). An event nobody receives is logged once per name.
/// </para>
/// </summary>
public sealed class Animator : Component
{
    /// <summary>More loops of one clip than this in one advance are dropped (an absurd speed).</summary>
    public const int MaxPassesPerAdvance = 64;

    /// <summary>More exit-time transitions than this in one advance stop it (very short clips chained).</summary>
    public const int MaxTransitionsPerAdvance = 16;

    private readonly Dictionary<string, List<Action<AnimationEvent>>> handlers = new(StringComparer.Ordinal);
    private AnimatorController? controller;
    private AnimatorState? state;
    private bool[] pendingTriggers = [];
    private bool anyTriggerPending;
    private double stateTime;
    private bool entering;
    private int version;
    private HashSet<string>? warned;
    private HashSet<string>? unreceived;

    /// <summary>The state machine this animator plays; setting it starts over in its default state.</summary>
    public AnimatorController? Controller
    {
        get => controller;
        set
        {
            controller = value;
            state = null;
            pendingTriggers = [];
            anyTriggerPending = false;
            version++;
        }
    }

    /// <summary>Playback speed, a factor on scaled frame time; below 0 counts as 0.</summary>
    public float Speed { get; set; } = 1f;

    /// <summary>The state playing now; null without a controller (or one without states).</summary>
    public AnimatorState? CurrentState => EnsureState();

    /// <summary>Name of the state playing now; empty without one.</summary>
    public string StateName => EnsureState()?.Name ?? "";

    /// <summary>
    /// Where the current clip is within its pass, 0 to 1: for a looping clip the fraction of the running
    /// pass, for another clip its progress, held at 1 once it has ended.
    /// </summary>
    public float NormalizedTime
    {
        get
        {
            var s = EnsureState();
            if (s is null)
            {
                return 0;
            }

            return s.Clip.Loop ? (float)(stateTime - Math.Floor(stateTime)) : (float)Math.Min(stateTime, 1.0);
        }
    }

    /// <summary>Normalised time played since the current state was entered (2.5 = two and a half passes).</summary>
    public float TotalNormalizedTime => EnsureState() is null ? 0 : (float)stateTime;

    /// <summary>Whole passes the current looping clip has completed.</summary>
    public int LoopCount => EnsureState()?.Clip.Loop == true ? (int)Math.Floor(stateTime) : 0;

    /// <summary>Asks for the transitions on <paramref name="trigger"/> at the next advance.</summary>
    public void SetTrigger(string trigger) => SetPending(trigger, true);

    /// <summary>Withdraws a trigger set since the last advance.</summary>
    public void ResetTrigger(string trigger) => SetPending(trigger, false);

    /// <summary>True when the trigger is set and waits for the next advance.</summary>
    public bool IsTriggerSet(string trigger) =>
        controller is not null && controller.TryGetTriggerId(trigger, out int id) && id < pendingTriggers.Length && pendingTriggers[id];

    /// <summary>Jumps to a state at once (no transition needed), at the given normalised time.</summary>
    public void Play(string stateName, float normalizedTime = 0f)
    {
        var target = controller?.FindState(stateName);
        if (target is null)
        {
            WarnOnce("state:" + stateName, $"{this}: no state '{stateName}' in controller '{controller?.Name ?? "(none)"}'");
            return;
        }

        Enter(target, Math.Max(0, normalizedTime));
    }

    /// <summary>Calls <paramref name="handler"/> for every event named <paramref name="eventName"/>.</summary>
    public void On(string eventName, Action handler)
    {
        ArgumentNullException.ThrowIfNull(handler);
        On(eventName, _ => handler());
    }

    /// <summary>Calls <paramref name="handler"/> with the event for every event named <paramref name="eventName"/>.</summary>
    public void On(string eventName, Action<AnimationEvent> handler)
    {
        ArgumentNullException.ThrowIfNull(eventName);
        ArgumentNullException.ThrowIfNull(handler);
        if (!handlers.TryGetValue(eventName, out var list))
        {
            list = [];
            handlers.Add(eventName, list);
        }

        list.Add(handler);
    }

    /// <summary>Removes every handler of the event; it goes to the object's methods again.</summary>
    public void Off(string eventName) => handlers.Remove(eventName);

    /// <summary>
    /// One advance by <paramref name="deltaTime"/> seconds of scaled time (× <see cref="Speed"/>): the
    /// late step calls it with the frame's time; tools may call it directly.
    /// </summary>
    public void Advance(float deltaTime)
    {
        if (EnsureState() is null)
        {
            return;
        }

        TakeTriggerTransition();
        float speed = Speed > 0 ? Speed : 0;
        double seconds = deltaTime > 0 && float.IsFinite(deltaTime) ? (double)deltaTime * speed : 0;
        if (!double.IsFinite(seconds))
        {
            seconds = 0;
        }

        PlayFor(seconds);
    }

    protected internal override void LateUpdate() => Advance(Time.DeltaTime);

    private void SetPending(string trigger, bool value)
    {
        ArgumentNullException.ThrowIfNull(trigger);
        if (controller is null)
        {
            WarnOnce("controller", $"{this}: trigger '{trigger}' set without a controller");
            return;
        }

        if (!controller.TryGetTriggerId(trigger, out int id))
        {
            WarnOnce("trigger:" + trigger, $"{this}: controller '{controller.Name}' has no trigger '{trigger}'");
            return;
        }

        if (pendingTriggers.Length < controller.TriggerCount)
        {
            Array.Resize(ref pendingTriggers, controller.TriggerCount);
        }

        pendingTriggers[id] = value;
        anyTriggerPending |= value;
    }

    private AnimatorState? EnsureState()
    {
        if (state is null && controller is not null)
        {
            var start = controller.DefaultState is null ? null : controller.FindState(controller.DefaultState);
            if (start is null)
            {
                WarnOnce("empty", $"{this}: controller '{controller.Name}' has no states");
                return null;
            }

            Enter(start, 0);
        }

        return state;
    }

    private void Enter(AnimatorState target, double normalizedTime)
    {
        state = target;
        stateTime = normalizedTime;
        entering = true;
        version++;
    }

    private void TakeTriggerTransition()
    {
        if (!anyTriggerPending)
        {
            return;
        }

        var transitions = controller!.TriggerTransitions;
        for (int i = 0; i < transitions.Count; i++)
        {
            var t = transitions[i];
            if (t.TriggerId < pendingTriggers.Length && pendingTriggers[t.TriggerId] && t.LeavesFrom(state!.Name)
                && (t.To != state.Name || t.CanTransitionToSelf))
            {
                Enter(controller.FindState(t.To)!, 0);
                break;
            }
        }

        Array.Clear(pendingTriggers);
        anyTriggerPending = false;
    }

    private void PlayFor(double seconds)
    {
        for (int hops = 0; ; hops++)
        {
            var current = state!;
            var clip = current.Clip;
            double from = stateTime;
            double to = from + (seconds / clip.Length);
            var exit = controller!.ExitTransitionOf(current.Name);
            bool leaves = exit is not null && exit.ExitTime!.Value <= to;
            double end = leaves ? Math.Max(from, exit!.ExitTime!.Value) : to;

            int startVersion = version;
            if (!FireEvents(clip, from, end, entering) || version != startVersion)
            {
                // A receiver jumped to another state, changed the controller or switched the object off.
                return;
            }

            entering = false;
            stateTime = end;
            if (!leaves)
            {
                return;
            }

            if (hops == MaxTransitionsPerAdvance)
            {
                WarnOnce("hops", $"{this}: more than {MaxTransitionsPerAdvance} exit-time transitions in one frame; the rest of the frame is dropped");
                return;
            }

            seconds = (to - end) * clip.Length;
            Enter(controller.FindState(exit!.To)!, 0);
        }
    }

    /// <summary>Fires the events in (from, to], or [from, to] on entry; false if the animator stopped meanwhile.</summary>
    private bool FireEvents(AnimationClip clip, double from, double to, bool includeStart)
    {
        var events = clip.Events;
        if (events.Count == 0)
        {
            return true;
        }

        long firstPass = (long)Math.Floor(from);
        long lastPass = clip.Loop ? (long)Math.Floor(to) : 0;
        if (!clip.Loop && firstPass > 0)
        {
            return true;
        }

        if (lastPass - firstPass >= MaxPassesPerAdvance)
        {
            WarnOnce("passes", $"{this}: clip '{clip.Name}' ran more than {MaxPassesPerAdvance} loops in one frame; the events of the rest are dropped");
            lastPass = firstPass + MaxPassesPerAdvance - 1;
        }

        int startVersion = version;
        for (long pass = firstPass; pass <= lastPass; pass++)
        {
            for (int i = 0; i < events.Count; i++)
            {
                double at = pass + events[i].Time;
                if (at > to)
                {
                    break;
                }

                if (at > from || (includeStart && at >= from))
                {
                    Dispatch(clip, events[i]);
                    if (version != startVersion)
                    {
                        return false;
                    }

                    if (!IsActiveAndEnabled)
                    {
                        // Resume after this moment when switched on again, so the event does not repeat.
                        stateTime = at;
                        entering = false;
                        return false;
                    }
                }
            }
        }

        return true;
    }

    private void Dispatch(AnimationClip clip, AnimationEvent e)
    {
        if (handlers.TryGetValue(e.Name, out var list) && list.Count > 0)
        {
            // Handlers added by a handler wait for the next event.
            int count = list.Count;
            for (int i = 0; i < count && i < list.Count; i++)
            {
                list[i](e);
            }

            return;
        }

        // The set is asked before the warning is written: an event nobody takes may come in every frame.
        if (!AnimationEventReceivers.Dispatch(GameObject, e) && (unreceived ??= new(StringComparer.Ordinal)).Add(e.Name))
        {
            EngineLog.LogWarning($"{this}: event '{e.Name}' of clip '{clip.Name}' has no receiver");
        }
    }

    private void WarnOnce(string key, string message)
    {
        warned ??= new HashSet<string>(StringComparer.Ordinal);
        if (warned.Add(key))
        {
            EngineLog.LogWarning(message);
        }
    }
}
