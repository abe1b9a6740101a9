using System.Net.NetworkInformation;
using EchoMaze.Engine;

namespace EchoMaze.Game;

/// <summary>
/// The operating system's answer: some network interface is up. A system that cannot answer counts as
/// offline, which only delays an ad; it is logged once.
/// </summary>
public sealed class OsNetworkReachability : INetworkReachability
{
    private bool reportedFailure;

    public bool IsReachable
    {
        get
        {
            try
            {
                return NetworkInterface.GetIsNetworkAvailable();
            }
            catch (Exception e) when (e is NetworkInformationException or PlatformNotSupportedException or UnauthorizedAccessException or IOException)
            {
                if (!reportedFailure && GameEngine.HasCurrent)
                {
                    GameEngine.Current.Log.Write(LogLevel.Warning, $"network state unknown ({e.Message}); taken as offline");
                }

                reportedFailure = true;
                return false;
            }
        }
    }
}
