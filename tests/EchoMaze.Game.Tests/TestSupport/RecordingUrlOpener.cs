namespace EchoMaze.Game.Tests;

/// <summary>An opener that only notes the addresses it was given.</summary>
public sealed class RecordingUrlOpener : IUrlOpener
{
    public List<string> Opened { get; } = [];

    public bool Open(Uri address)
    {
        Opened.Add(address.AbsoluteUri);
        return true;
    }
}
