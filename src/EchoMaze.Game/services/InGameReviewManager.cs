namespace EchoMaze.Game;

/// <summary>
/// The desktop's review flow: there is no store to ask, so a ticket is granted at once and the launch
/// shows a small in-game dialog whose rate button opens the project page. The flow is over when the
/// dialog closes, or when a scene change takes it away.
/// </summary>
public sealed class InGameReviewManager(string projectPageUrl) : IReviewManager
{
    public ReviewOperation RequestReviewFlow() =>
        ReviewOperation.Completed(result: new ReviewInfo("in-game"));

    public ReviewOperation LaunchReviewFlow(ReviewInfo info)
    {
        var launch = new ReviewOperation();
        ReviewDialog.Show(projectPageUrl, () => launch.Complete());
        return launch;
    }
}
