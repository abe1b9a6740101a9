using EchoMaze.Engine;

namespace EchoMaze.Game;

/// <summary>Network reachability as the game sees it; per engine, the operating system's by default.</summary>
public static class Network
{
    public static INetworkReachability Service
    {
        get => Slot.Service;
        set => Slot.Service = value ?? throw new ArgumentNullException(nameof(value));
    }

    public static bool IsReachable => Service.IsReachable;

    private static NetworkSlot Slot => GameEngine.Current.GetService(static _ => new NetworkSlot());

    private sealed class NetworkSlot
    {
        public INetworkReachability Service { get; set; } = new OsNetworkReachability();
    }
}
