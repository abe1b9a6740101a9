namespace EchoMaze.Game.Tests;

/// <summary>A store review flow that answers at once as scripted and counts what it was asked.</summary>
public sealed class ScriptedReviewManager : IReviewManager
{
    /// <summary>The error code the request answers with; 0 grants a ticket.</summary>
    public int RequestError { get; set; }

    public int Requests { get; private set; }

    public List<ReviewInfo> Launches { get; } = [];

    public ReviewOperation RequestReviewFlow()
    {
        Requests++;
        return RequestError == ReviewOperation.NoError
            ? ReviewOperation.Completed(result: new ReviewInfo("ticket " + Requests))
            : ReviewOperation.Completed(RequestError);
    }

    public ReviewOperation LaunchReviewFlow(ReviewInfo info)
    {
        Launches.Add(info);
        return ReviewOperation.Completed();
    }
}
