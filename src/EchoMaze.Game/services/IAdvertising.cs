namespace EchoMaze.Game;

/// <summary>
/// The game's view of a mobile advertising SDK, in the shape the advertising controller relies on.
/// <list type="bullet">
/// <item>The completion callback of <see cref="Initialize"/> may arrive on another thread; everything else
/// is called on the game's thread.</item>
/// <item><see cref="RunOnFrameLoop"/> is the SDK's executor: safe from any thread, it runs the action during
/// the next frame.</item>
/// <item>Ad events (loaded, failed to load, closed) are raised on the game's thread.</item>
/// </list>
/// Implementations may throw from any operation; callers catch and drop such errors.
/// </summary>
public interface IAdvertising
{
    /// <summary>Whether the game pauses while a full-screen ad is shown (an option of phone platforms).</summary>
    void SetiOSAppPauseOnBackground(bool pause);

    void SetRequestConfiguration(RequestConfiguration configuration);

    void Initialize(Action<AdInitializationStatus> initCompleteAction);

    void RunOnFrameLoop(Action action);

    IBannerView CreateBannerView(string adUnitId, AdSize size, AdPosition position);

    IInterstitialAd CreateInterstitialAd(string adUnitId);
}
