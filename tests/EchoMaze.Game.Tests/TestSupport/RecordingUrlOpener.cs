namespace EchoMaze.Game.Tests;

/// <summary>An opener that only notes the addresses it was given.</summary>
public sealed class RecordingUrlOpener : IUrlOpener
{
    public List<string> Opened { get; } = [];

    /// <summary>Whether a browser opens; false stands for a system without one.</summary>
    public bool Succeeds { get; set; } = true;

    public bool Open(Uri address)
    {
        Opened.Add(address.AbsoluteUri);
        return Succeeds;
    }
}
