using System.Numerics;
using EchoMaze.Engine;

namespace EchoMaze.Game;

/// <summary>
/// The companion's body: the player's body tagged "OtherPlayer" with an <see cref="OtherPlayer"/> on it,
/// and a <see cref="CompanionLook"/> that draws it translucent in its attempt's hue with the attempt's number.
/// </summary>
internal static class CompanionTemplates
{
    public static Template Companion() => new("OtherPlayer", static () =>
    {
        var go = PlayerTemplates.Body<OtherPlayer>("OtherPlayer", "OtherPlayer", Vector3.Zero, out _);
        go.AddComponent<CompanionLook>();
        return go;
    });

    /// <summary>The companion manager of the maze scene; each companion it makes takes its attempt's look.</summary>
    public static OtherPlayerManager Manager()
    {
        var manager = new GameObject("OtherPlayerManager").AddComponent<OtherPlayerManager>();
        manager.OtherPlayerPrefab = Companion();
        manager.CompanionMade += static (companion, attempt) => companion.GetComponent<CompanionLook>()?.Show(attempt);
        return manager;
    }
}
