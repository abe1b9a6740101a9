using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace EchoMaze.Engine;

/// <summary>
/// Keeps the trigger pairs that overlap and turns each step's overlaps into enter, stay and exit hooks;
/// the 3D and the 2D world each keep one, over their own collider type. Each step's events go out in a
/// fixed order (enters, stays, exits; each sorted by the colliders' ids), so two runs dispatch alike. A
/// collider that leaves the world (deactivated, disabled, destroyed) ends its pairs at once; their exits
/// go out after the events being dispatched, or in the next step when it left between steps. Events are
/// sent only for pairs whose enter was sent, so enters and exits balance even when a callback deactivates
/// or destroys either side.
/// </summary>
internal abstract class TriggerPairTracker<TCollider>
    where TCollider : Component
{
    private readonly GameEngine engine;
    private readonly Dictionary<long, ActivePair> active = [];
    private readonly List<TriggerEvent> pendingExits = [];
    private readonly List<TriggerEvent> flushing = [];
    private readonly List<TriggerEvent> enters = [];
    private readonly List<TriggerEvent> stays = [];
    private readonly List<TriggerEvent> exits = [];
    private int step;
    private SortEntry[] sorted = new SortEntry[64];

    protected TriggerPairTracker(GameEngine engine) => this.engine = engine;

    protected enum Phase
    {
        Enter,
        Stay,
        Exit,
    }

    /// <summary>Pairs that overlap now (after the latest step's events).</summary>
    public int ActivePairCount => active.Count;

    /// <summary>The component hook flag that says a component listens to these contacts.</summary>
    protected abstract ComponentHooks Hook { get; }

    /// <summary>The flag of the components that override the stay hook; stays skip the others, whose hook does nothing.</summary>
    protected abstract ComponentHooks StayHook { get; }

    /// <summary>
    /// Whether a component added to an object while its contacts are being sent hears them in the same
    /// pass (the 2D world's habit) or from the next step on.
    /// </summary>
    protected virtual bool ReachesComponentsAddedMidDispatch => false;

    /// <summary>The pair key: both ids, the lower one in the high half.</summary>
    public static long KeyOf(int x, int y) =>
        x < y ? ((long)x << 32) | (uint)y : ((long)y << 32) | (uint)x;

    /// <summary>Sends the hooks of one step; <paramref name="found"/> holds every overlapping pair (duplicates allowed).</summary>
    public void Process<TFound>(List<TFound> found)
        where TFound : struct, IFoundPair<TCollider>
    {
        FlushExits();

        // Sorted by key (as plain numbers, the cheap way), a pair found twice lies next to itself; a pair seen
        // in this step carries its stamp, so the pairs that ended are the active ones without it.
        var all = CollectionsMarshal.AsSpan(found);
        int n = all.Length;
        if (sorted.Length < n)
        {
            // As long as the list can hold: it grows when the list grows, not by itself in steady play.
            sorted = new SortEntry[Math.Max(n, found.Capacity)];
        }

        for (int i = 0; i < n; i++)
        {
            sorted[i] = new SortEntry(all[i].Key, i);
        }

        // By a comparison: the default sort of a number key makes its helper by reflection, which the
        // precompiled game does not carry, so the first physics step compiled it. Pairs of one key are the
        // same pair (its lower id first), so the order among them does not matter.
        sorted.AsSpan(0, n).Sort(SortEntry.ByKey);
        enters.Clear();
        stays.Clear();
        exits.Clear();
        int stamp = ++step;
        for (int i = 0; i < n; i++)
        {
            long key = sorted[i].Key;
            if (i > 0 && key == sorted[i - 1].Key)
            {
                continue;
            }

            ref readonly var p = ref all[sorted[i].Index];
            var e = new TriggerEvent(key, p.A, p.B, GenerationOf(p.A), GenerationOf(p.B), BodyObjectOf(p.A), BodyObjectOf(p.B));
            ref var pair = ref CollectionsMarshal.GetValueRefOrNullRef(active, key);
            if (Unsafe.IsNullRef(ref pair))
            {
                enters.Add(e);
            }
            else
            {
                pair.SeenInStep = stamp;
                stays.Add(e);
            }
        }

        foreach (var (key, pair) in active)
        {
            if (pair.SeenInStep != stamp)
            {
                exits.Add(ExitEvent(key, pair));
            }
        }

        exits.Sort(static (p, q) => p.Key.CompareTo(q.Key));

        foreach (var e in enters)
        {
            if (IsCurrent(e))
            {
                active[e.Key] = new ActivePair(e.A, e.B, e.BodyA, e.BodyB) { SeenInStep = stamp };
                PairKeysOf(e.A).Add(e.Key);
                PairKeysOf(e.B).Add(e.Key);
                Send(e, Phase.Enter);
            }
        }

        foreach (var e in stays)
        {
            // A callback may have ended the pair (one side left the world) since the list was made.
            if (IsCurrent(e) && active.ContainsKey(e.Key))
            {
                Send(e, Phase.Stay);
            }
        }

        foreach (var e in exits)
        {
            if (active.Remove(e.Key))
            {
                PairKeysOf(e.A).Remove(e.Key);
                PairKeysOf(e.B).Remove(e.Key);
                Send(e, Phase.Exit);
            }
        }

        FlushExits();
    }

    /// <summary>Ends every pair of a collider that leaves the world; the exits go out with the next flush.</summary>
    public void EndPairsOf(TCollider collider)
    {
        var keys = PairKeysOf(collider);
        foreach (long key in keys)
        {
            if (active.Remove(key, out var pair))
            {
                var other = pair.A == collider ? pair.B : pair.A;
                PairKeysOf(other).Remove(key);
                pendingExits.Add(ExitEvent(key, pair));
            }
        }

        keys.Clear();
    }

    /// <summary>The keys of the pairs a collider is part of, kept on the collider.</summary>
    protected abstract List<long> PairKeysOf(TCollider collider);

    /// <summary>Whether the collider is placed in the world now.</summary>
    protected abstract bool InWorld(TCollider collider);

    /// <summary>
    /// A count that changes whenever the collider is placed anew; an event found under an older
    /// placement is not sent. A world that never replaces a placement may answer 0.
    /// </summary>
    protected abstract int GenerationOf(TCollider collider);

    /// <summary>The object of the rigid body the collider belongs to, if any: it hears the contacts too.</summary>
    protected abstract GameObject? BodyObjectOf(TCollider collider);

    protected abstract void Deliver(Component c, TCollider other, Phase phase);

    private TriggerEvent ExitEvent(long key, ActivePair pair) =>
        new(key, pair.A, pair.B, GenerationOf(pair.A), GenerationOf(pair.B), pair.BodyA, pair.BodyB);

    /// <summary>Both colliders are still placed as they were when the pair was found.</summary>
    private bool IsCurrent(in TriggerEvent e) =>
        InWorld(e.A) && InWorld(e.B) && GenerationOf(e.A) == e.GenerationA && GenerationOf(e.B) == e.GenerationB;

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

    private void SendSide(TCollider self, GameObject? bodyObject, TCollider other, Phase phase)
    {
        var own = self.GameObject;
        SendTo(own, other, phase);
        if (bodyObject is not null && bodyObject != own)
        {
            SendTo(bodyObject, other, phase);
        }
    }

    private void SendTo(GameObject target, TCollider other, Phase phase)
    {
        // An object on its way out gets no more contacts; the other side still hears the pair end.
        var hook = phase == Phase.Stay ? StayHook : Hook;
        if (!target.IsAlive || target.IsDestroying || (target.HooksOfComponents & hook) == 0)
        {
            return;
        }

        var list = target.Components;
        int count = ReachesComponentsAddedMidDispatch ? int.MaxValue : list.Count;
        for (int i = 0; i < count && i < list.Count; i++)
        {
            var c = list[i];
            if ((c.Hooks & hook) == 0 || !c.IsAlive || !c.Awoken)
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
    private record struct ActivePair(TCollider A, TCollider B, GameObject? BodyA, GameObject? BodyB)
    {
        /// <summary>The latest step that found the pair.</summary>
        public int SeenInStep { get; set; }
    }

    /// <summary>One hook to send: the pair, the placements it was found with, and the bodies' objects at that time.</summary>
    private readonly record struct TriggerEvent(long Key, TCollider A, TCollider B, int GenerationA, int GenerationB, GameObject? BodyA, GameObject? BodyB);
}

/// <summary>Two colliders that overlap in a step, the one with the lower id first.</summary>
internal interface IFoundPair<TCollider>
{
    long Key { get; }

    TCollider A { get; }

    TCollider B { get; }
}

/// <summary>A found pair's key and its place in the step's list, as the tracker sorts them.</summary>
internal readonly record struct SortEntry(long Key, int Index)
{
    // Made once, outside the generic tracker: a comparison cached per tracker type was one more thing the
    // precompiled game had to compile in its first physics step.
    public static readonly Comparison<SortEntry> ByKey = static (a, b) => a.Key.CompareTo(b.Key);
}
