using EchoMaze.Engine;

namespace EchoMaze.Game;

/// <summary>The opener of a headless run: it writes the address to the log and opens nothing.</summary>
public sealed class LogOnlyUrlOpener : IUrlOpener, IHeadlessStandIn
{
    public bool Open(Uri address)
    {
        EngineLog.Log("open " + address.AbsoluteUri + " (no browser in this run)");
        return false;
    }
}
