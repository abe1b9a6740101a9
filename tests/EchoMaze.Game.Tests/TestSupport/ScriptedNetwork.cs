using EchoMaze.Engine;

namespace EchoMaze.Game.Tests;

/// <summary>Network reachability that the test switches, recording when the game asked.</summary>
public sealed class ScriptedNetwork : INetworkReachability
{
    public bool Reachable { get; set; } = true;

    /// <summary>Game time of each question, in seconds since the engine started.</summary>
    public List<double> CheckTimes { get; } = [];

    public int Checks => CheckTimes.Count;

    public bool IsReachable
    {
        get
        {
            CheckTimes.Add(GameEngine.Current.Clock.Time);
            return Reachable;
        }
    }
}
