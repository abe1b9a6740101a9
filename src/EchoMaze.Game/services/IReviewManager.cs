namespace EchoMaze.Game;

/// <summary>
/// The store's in-app review flow: a request that may grant a review ticket, and the launch of the
/// review dialog with that ticket. Both answer through operations that complete later; what the player
/// does in the dialog is never reported.
/// </summary>
public interface IReviewManager
{
    /// <summary>Asks for a review ticket; the operation's <see cref="ReviewOperation.Result"/> holds it on success.</summary>
    ReviewOperation RequestReviewFlow();

    /// <summary>Shows the review dialog; the operation completes when the flow is over.</summary>
    ReviewOperation LaunchReviewFlow(ReviewInfo info);
}
