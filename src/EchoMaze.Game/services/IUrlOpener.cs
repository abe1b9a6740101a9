namespace EchoMaze.Game;

/// <summary>Opens a web page in the system's browser.</summary>
public interface IUrlOpener
{
    /// <summary>Opens an absolute http or https address; returns false, with a log line, when it cannot.</summary>
    bool Open(Uri address);
}
