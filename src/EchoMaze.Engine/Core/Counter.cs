namespace EchoMaze.Engine;

/// <summary>
/// A running number kept per engine, one per <typeparamref name="TOwner"/> (an engine service), for
/// things that must differ within a run but repeat from run to run: particle seeds, activation stamps.
/// </summary>
/// <typeparam name="TOwner">The type whose numbers these are.</typeparam>
internal sealed class Counter<TOwner>
{
    private long last;

    public static long Next(GameEngine engine) => ++engine.GetService(static _ => new Counter<TOwner>()).last;
}
