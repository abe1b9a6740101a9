namespace EchoMaze.Engine;

/// <summary>
/// The 2D world's trigger pairs (see <see cref="TriggerPairTracker{TCollider}"/>): enter for a new pair,
/// stay for every later step it lasts, exit once when it ends. A 2D collider is never placed anew under
/// the same pair, so being in the world is all that keeps an event current.
/// </summary>
internal sealed class TriggerTracker2D(GameEngine engine) : TriggerPairTracker<Collider2D>(engine)
{
    protected override ComponentHooks Hook => ComponentHooks.Triggers2D;

    protected override ComponentHooks StayHook => ComponentHooks.TriggerStay2D;

    protected override bool ReachesComponentsAddedMidDispatch => true;

    public static long KeyOf(Collider2D a, Collider2D b) => KeyOf(a.Id, b.Id);

    protected override List<long> PairKeysOf(Collider2D collider) => collider.PairKeys;

    protected override bool InWorld(Collider2D collider) => collider.InWorld;

    protected override int GenerationOf(Collider2D collider) => 0;

    protected override GameObject? BodyObjectOf(Collider2D collider) => collider.Owner?.GameObject;

    protected override void Deliver(Component c, Collider2D other, Phase phase)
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
}

/// <summary>Two 2D colliders that overlap in this step; <see cref="A"/> has the lower id.</summary>
internal readonly record struct FoundPair2D(long Key, Collider2D A, Collider2D B) : IFoundPair<Collider2D>
{
    public static FoundPair2D Of(Collider2D x, Collider2D y) =>
        x.Id < y.Id ? new(TriggerTracker2D.KeyOf(x, y), x, y) : new(TriggerTracker2D.KeyOf(x, y), y, x);
}
