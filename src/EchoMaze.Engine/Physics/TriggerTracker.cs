namespace EchoMaze.Engine;

/// <summary>
/// Keeps the trigger pairs that overlap and turns each step's overlaps into enter, stay and exit hooks.
/// Each step's events go out in a fixed order (enters, stays, exits; each sorted by the colliders' ids),
/// so two runs dispatch alike. A collider that leaves the world (deactivated, disabled, destroyed) ends its
/// pairs at once; their exits go out after the events being dispatched, or in the next step when it left
/// between steps. Events are sent only for pairs whose enter was sent, so enters and exits balance even
/// when a callback deactivates or destroys either side.
/// </summary>
internal sealed class TriggerTracker
{
    private readonly GameEngine engine;
    private readonly Dictionary<long, ActivePair> active = [];
    private readonly List<TriggerEvent> pendingExits = [];
    private readonly List<TriggerEvent> flushing = [];
    private readonly List<TriggerEvent> enters = [];
    private readonly List<TriggerEvent> stays = [];
    private readonly List<TriggerEvent> exits = [];
    private readonly HashSet<long> foundKeys = [];

    public TriggerTracker(GameEngine engine) => this.engine = engine;

    private enum Phase
    {
        Enter,
        Stay,
        Exit,
    }

    /// <summary>Pairs that overlap now (after the latest step's events).</summary>
    public int ActivePairCount => active.Count;

    public static long KeyOf(Collider a, Collider b)
    {
        int x = a.Binding.Id;
        int y = b.Binding.Id;
        return x < y ? ((long)x << 32) | (uint)y : ((long)y << 32) | (uint)x;
    }

    /// <summary>Sends the hooks of one step; <paramref name="found"/> holds every overlapping pair (duplicates allowed).</summary>
    public void Process(List<FoundPair> found)
    {
        FlushExits();

        found.Sort(static (p, q) => p.Key.CompareTo(q.Key));
        enters.Clear();
        stays.Clear();
        exits.Clear();
        foundKeys.Clear();
        long last = long.MinValue;
        foreach (var p in found)
        {
            if (p.Key == last)
            {
                continue;
            }

            last = p.Key;
            foundKeys.Add(p.Key);
            var e = TriggerEvent.Of(p);
            (active.ContainsKey(p.Key) ? stays : enters).Add(e);
        }

        foreach (var (key, pair) in active)
        {
            if (!foundKeys.Contains(key))
            {
                exits.Add(pair.ExitEvent(key));
            }
        }

        exits.Sort(static (p, q) => p.Key.CompareTo(q.Key));

        foreach (var e in enters)
        {
            if (e.IsCurrent)
            {
                active[e.Key] = new ActivePair(e.A, e.B, e.BodyA, e.BodyB);
                e.A.Binding.PairKeys.Add(e.Key);
                e.B.Binding.PairKeys.Add(e.Key);
                Send(e, Phase.Enter);
            }
        }

        foreach (var e in stays)
        {
            // A callback may have ended the pair (one side left the world) since the list was made.
            if (e.IsCurrent && active.ContainsKey(e.Key))
            {
                Send(e, Phase.Stay);
            }
        }

        foreach (var e in exits)
        {
            if (active.Remove(e.Key))
            {
                e.A.Binding.PairKeys.Remove(e.Key);
                e.B.Binding.PairKeys.Remove(e.Key);
                Send(e, Phase.Exit);
            }
        }

        FlushExits();
    }

    /// <summary>Ends every pair of a collider that leaves the world; the exits go out with the next flush.</summary>
    public void EndPairsOf(Collider collider)
    {
        var keys = collider.Binding.PairKeys;
        if (keys.Count == 0)
        {
            return;
        }

        foreach (long key in keys)
        {
            if (active.Remove(key, out var pair))
            {
                var other = pair.A == collider ? pair.B : pair.A;
                other.Binding.PairKeys.Remove(key);
                pendingExits.Add(pair.ExitEvent(key));
            }
        }

        keys.Clear();
    }

    private static void Deliver(Component c, Collider other, Phase phase)
    {
        switch (phase)
        {
            case Phase.Enter:
                c.OnTriggerEnter(other);
                break;
            case Phase.Stay:
                c.OnTriggerStay(other);
                break;
            default:
                c.OnTriggerExit(other);
                break;
        }
    }

    private void FlushExits()
    {
        // Exit hooks may end more pairs; go on until none is left.
        while (pendingExits.Count > 0)
        {
            flushing.Clear();
            flushing.AddRange(pendingExits);
            pendingExits.Clear();
            foreach (var e in flushing)
            {
                Send(e, Phase.Exit);
            }
        }
    }

    private void Send(in TriggerEvent e, Phase phase)
    {
        SendSide(e.A, e.BodyA, e.B, phase);
        SendSide(e.B, e.BodyB, e.A, phase);
    }

    private void SendSide(Collider self, GameObject? bodyObject, Collider other, Phase phase)
    {
        var own = self.GameObject;
        SendTo(own, other, phase);
        if (bodyObject is not null && bodyObject != own)
        {
            SendTo(bodyObject, other, phase);
        }
    }

    private void SendTo(GameObject target, Collider other, Phase phase)
    {
        // An object on its way out gets no more contacts; the other side still hears the pair end.
        if (!target.IsAlive || target.IsDestroying)
        {
            return;
        }

        var list = target.Components;
        int count = list.Count;
        for (int i = 0; i < count && i < list.Count; i++)
        {
            var c = list[i];
            if ((c.Hooks & ComponentHooks.Triggers) == 0 || !c.IsAlive || !c.Awoken)
            {
                continue;
            }

            if (!engine.CatchHookExceptions)
            {
                Deliver(c, other, phase);
                continue;
            }

            try
            {
                Deliver(c, other, phase);
            }
            catch (Exception ex)
            {
                engine.Log.Write(LogLevel.Error, $"{c}: {ex}");
            }
        }
    }

    /// <summary>A pair that overlaps, with the body objects that heard its enter: they hear its exit too.</summary>
    private readonly record struct ActivePair(Collider A, Collider B, GameObject? BodyA, GameObject? BodyB)
    {
        public TriggerEvent ExitEvent(long key) =>
            new(key, A, B, A.Binding.Generation, B.Binding.Generation, BodyA, BodyB);
    }

    /// <summary>One hook to send: the pair, the placements it was found with, and the bodies' objects at that time.</summary>
    private readonly record struct TriggerEvent(long Key, Collider A, Collider B, int GenerationA, int GenerationB, GameObject? BodyA, GameObject? BodyB)
    {
        /// <summary>Both colliders are still placed as they were when the pair was found.</summary>
        public bool IsCurrent =>
            A.Binding.InWorld && B.Binding.InWorld && A.Binding.Generation == GenerationA && B.Binding.Generation == GenerationB;

        public static TriggerEvent Of(FoundPair p) =>
            new(p.Key, p.A, p.B, p.A.Binding.Generation, p.B.Binding.Generation,
                p.A.Binding.Owner?.GameObject, p.B.Binding.Owner?.GameObject);
    }
}

/// <summary>Two colliders that overlap in this step; <see cref="A"/> has the lower id.</summary>
internal readonly record struct FoundPair(long Key, Collider A, Collider B)
{
    public static FoundPair Of(Collider x, Collider y) =>
        x.Binding.Id < y.Binding.Id ? new(TriggerTracker.KeyOf(x, y), x, y) : new(TriggerTracker.KeyOf(x, y), y, x);
}
