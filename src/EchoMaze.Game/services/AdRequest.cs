namespace EchoMaze.Game;

/// <summary>One ad request, optionally with keywords that describe the app's content.</summary>
public sealed class AdRequest
{
    public AdRequest(params IEnumerable<string> keywords) => Keywords = [.. keywords];

    public IReadOnlyList<string> Keywords { get; }
}
