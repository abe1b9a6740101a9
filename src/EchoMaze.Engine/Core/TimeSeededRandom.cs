namespace EchoMaze.Engine;

/// <summary>
/// The class library's generator, seeded by the runtime rather than by the game: for the few choices
/// that are meant to differ from run to run (where the spider wanders). Everything that must repeat for
/// a seed draws from <see cref="GameRandom"/> or a <see cref="RandomGenerator"/> of its own. This is the
/// one place that constructs <see cref="Random"/>; the banned-API list refuses it everywhere else.
/// </summary>
public static class TimeSeededRandom
{
    /// <summary>A new runtime-seeded generator of the class library.</summary>
#pragma warning disable RS0030 // The sanctioned construction of System.Random.
    public static Random Create() => new();
#pragma warning restore RS0030
}
