namespace EchoMaze.Game;

/// <summary>Whether the device can reach a network at all; asked on the game's thread.</summary>
public interface INetworkReachability
{
    bool IsReachable { get; }
}
