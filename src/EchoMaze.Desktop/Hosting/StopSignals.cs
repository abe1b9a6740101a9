using System.Runtime.InteropServices;

namespace EchoMaze.Desktop;

/// <summary>
/// SIGTERM and SIGINT (Ctrl+C) ask the frame loop to end the game in order instead of killing the process
/// at once, so it ends as closing the window does. A second signal, for a loop that no longer answers,
/// kills it as usual.
/// </summary>
internal sealed class StopSignals : IDisposable
{
    private readonly PosixSignalRegistration term;
    private readonly PosixSignalRegistration interrupt;
    private volatile bool received;

    public StopSignals()
    {
        term = PosixSignalRegistration.Create(PosixSignal.SIGTERM, OnSignal);
        interrupt = PosixSignalRegistration.Create(PosixSignal.SIGINT, OnSignal);
    }

    /// <summary>A stop was asked for; read by the frame loop.</summary>
    public bool Received => received;

    public void Dispose()
    {
        term.Dispose();
        interrupt.Dispose();
    }

    private void OnSignal(PosixSignalContext context)
    {
        context.Cancel = !received;
        received = true;
    }
}
