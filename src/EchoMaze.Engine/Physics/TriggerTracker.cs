namespace EchoMaze.Engine;

/// <summary>The 3D world's trigger pairs (see <see cref="TriggerPairTracker{TCollider}"/>).</summary>
internal sealed class TriggerTracker(GameEngine engine) : TriggerPairTracker<Collider>(engine)
{
    protected override ComponentHooks Hook => ComponentHooks.Triggers;

    protected override ComponentHooks StayHook => ComponentHooks.TriggerStay;

    public static long KeyOf(Collider a, Collider b) => KeyOf(a.Binding.Id, b.Binding.Id);

    protected override List<long> PairKeysOf(Collider collider) => collider.Binding.PairKeys;

    protected override bool InWorld(Collider collider) => collider.Binding.InWorld;

    protected override int GenerationOf(Collider collider) => collider.Binding.Generation;

    protected override GameObject? BodyObjectOf(Collider collider) => collider.Binding.Owner?.GameObject;

    protected override void Deliver(Component c, Collider other, Phase phase)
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
}

/// <summary>Two colliders that overlap in this step; <see cref="A"/> has the lower id.</summary>
internal readonly record struct FoundPair(long Key, Collider A, Collider B) : IFoundPair<Collider>
{
    public static FoundPair Of(Collider x, Collider y) => Of(x, x.Binding.Id, y, y.Binding.Id);

    /// <summary>The pair of two colliders whose ids are known already (kept beside them by the overlap pass).</summary>
    public static FoundPair Of(Collider x, int idX, Collider y, int idY) =>
        idX < idY ? new(TriggerTracker.KeyOf(idX, idY), x, y) : new(TriggerTracker.KeyOf(idX, idY), y, x);
}
