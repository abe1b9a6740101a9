namespace EchoMaze.Engine;

/// <summary>
/// Keeps the 2D trigger pairs that overlap and turns each step's overlaps into enter, stay and exit
/// hooks: enter for a new pair, stay for every later step it lasts, exit once when it ends. Each step's
/// events go out in a fixed order (enters, stays, exits; each by the colliders' ids), so two runs dispatch
/// alike. A collider that leaves the world (deactivated, disabled, destroyed) ends its pairs at once;
/// their exits go out at the end of the dispatch under way, or at the next step when it left between steps.
/// </summary>
internal sealed class TriggerTracker2D
{
    private readonly GameEngine engine;
    private readonly Dictionary<long, Pair> active = [];
    private readonly List<Event> pendingExits = [];
    private readonly List<Event> flushing = [];
    private readonly List<Event> enters = [];
    private readonly List<Event> stays = [];
    private readonly List<Event> exits = [];
    private readonly HashSet<long> foundKeys = [];

    public TriggerTracker2D(GameEngine engine) => this.engine = engine;

    private enum Phase
    {
        Enter,
        Stay,
        Exit,
    }

    public int ActivePairCount => active.Count;

    public static long KeyOf(Collider2D a, Collider2D b)
    {
        int x = a.Id, y = b.Id;
        return x < y ? ((long)x << 32) | (uint)y : ((long)y << 32) | (uint)x;
    }

    /// <summary>Sends the hooks of one step; <paramref name="found"/> holds every overlapping pair (duplicates allowed).</summary>
    public void Process(List<FoundPair2D> found)
    {
        FlushExits();
        found.Sort(static (p, q) => p.Key.CompareTo(q.Key));
        enters.Clear();
        stays.Clear();
        exits.Clear();
        foundKeys.Clear();
        foreach (var p in found)
        {
            if (foundKeys.Add(p.Key))
            {
                (active.ContainsKey(p.Key) ? stays : enters).Add(Event.Of(p.Key, p.A, p.B));
            }
        }

        foreach (var (key, pair) in active)
        {
            if (!foundKeys.Contains(key))
            {
                exits.Add(pair.Exit(key));
            }
        }

        exits.Sort(static (p, q) => p.Key.CompareTo(q.Key));
        foreach (var e in enters)
        {
            if (e.IsCurrent)
            {
                active[e.Key] = new Pair(e.A, e.B, e.BodyA, e.BodyB);
                e.A.PairKeys.Add(e.Key);
                e.B.PairKeys.Add(e.Key);
                Send(e, Phase.Enter);
            }
        }

        foreach (var e in stays)
        {
            // A hook may have ended the pair (one side left the world) since the list was made.
            if (e.IsCurrent && active.ContainsKey(e.Key))
            {
                Send(e, Phase.Stay);
            }
        }

        foreach (var e in exits)
        {
            if (active.Remove(e.Key))
            {
                e.A.PairKeys.Remove(e.Key);
                e.B.PairKeys.Remove(e.Key);
                Send(e, Phase.Exit);
            }
        }

        FlushExits();
    }

    /// <summary>Ends every pair of a collider that leaves the world; the exits go out with the next flush.</summary>
    public void EndPairsOf(Collider2D collider)
    {
        foreach (long key in collider.PairKeys)
        {
            if (active.Remove(key, out var pair))
            {
                (pair.A == collider ? pair.B : pair.A).PairKeys.Remove(key);
                pendingExits.Add(pair.Exit(key));
            }
        }

        collider.PairKeys.Clear();
    }

    private static void Deliver(Component c, Collider2D other, Phase phase)
    {
        switch (phase)
        {
            case Phase.Enter:
                c.OnTriggerEnter2D(other);
                break;
            case Phase.Stay:
                c.OnTriggerStay2D(other);
                break;
            default:
                c.OnTriggerExit2D(other);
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

    private void Send(in Event e, Phase phase)
    {
        SendSide(e.A, e.BodyA, e.B, phase);
        SendSide(e.B, e.BodyB, e.A, phase);
    }

    private void SendSide(Collider2D self, GameObject? bodyObject, Collider2D other, Phase phase)
    {
        var own = self.GameObject;
        SendTo(own, other, phase);
        if (bodyObject is not null && bodyObject != own)
        {
            SendTo(bodyObject, other, phase);
        }
    }

    private void SendTo(GameObject target, Collider2D other, Phase phase)
    {
        // An object on its way out hears no more contacts; the other side still hears the pair end.
        if (!target.IsAlive || target.IsDestroying)
        {
            return;
        }

        var list = target.Components;
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if ((c.Hooks & ComponentHooks.Triggers2D) == 0 || !c.IsAlive || !c.Awoken)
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
    private readonly record struct Pair(Collider2D A, Collider2D B, GameObject? BodyA, GameObject? BodyB)
    {
        public Event Exit(long key) => new(key, A, B, BodyA, BodyB);
    }

    private readonly record struct Event(long Key, Collider2D A, Collider2D B, GameObject? BodyA, GameObject? BodyB)
    {
        /// <summary>Both colliders are still in the world.</summary>
        public bool IsCurrent => A.InWorld && B.InWorld;

        public static Event Of(long key, Collider2D a, Collider2D b) =>
            new(key, a, b, a.Owner?.GameObject, b.Owner?.GameObject);
    }
}

/// <summary>Two 2D colliders that overlap in this step; <see cref="A"/> has the lower id.</summary>
internal readonly record struct FoundPair2D(long Key, Collider2D A, Collider2D B)
{
    public static FoundPair2D Of(Collider2D x, Collider2D y) =>
        x.Id < y.Id ? new(TriggerTracker2D.KeyOf(x, y), x, y) : new(TriggerTracker2D.KeyOf(x, y), y, x);
}
