using EchoMaze.Engine;

namespace EchoMaze.Game;

/// <summary>
/// The desktop's advertising: local "house ads" that show game tips. The banner is a strip at the
/// bottom of the current scene; the interstitial is a full-screen tip card that closes itself after
/// <see cref="CardSeconds"/> or on a click. Nothing goes over the network. Initialisation completes on a
/// worker thread, as a real SDK's does, so the game's hand-over to the frame loop is exercised.
/// </summary>
public sealed class HouseAds : IAdvertising
{
    /// <summary>A tip card stays this many real seconds (shorter than the stage flow's wait after showing it).</summary>
    public const float CardSeconds = 4f;

    /// <summary>The banner shows the next tip after this many real seconds.</summary>
    public const float BannerTipSeconds = 8f;

    private readonly FrameLoopExecutor frameLoop;
    private int nextTip;
    private HouseAdBanner? shownBanner;

    /// <summary>Makes the house ads of an engine; call on the game's thread.</summary>
    public HouseAds(GameEngine engine)
    {
        Engine = engine;
        frameLoop = FrameLoopExecutor.Of(engine);
    }

    public GameEngine Engine { get; }

    /// <summary>Picks the Japanese or the English text: the game's language choice unless replaced.</summary>
    public Func<string, string, string> Localize { get; set; } = LocalizeText.Get;

    /// <summary>The pause option as the game set it. The desktop does not pause: the card closes itself.</summary>
    public bool PauseDuringFullScreenAds { get; private set; }

    public RequestConfiguration? Configuration { get; private set; }

    public void SetiOSAppPauseOnBackground(bool pause) => PauseDuringFullScreenAds = pause;

    public void SetRequestConfiguration(RequestConfiguration configuration) => Configuration = configuration;

    public void Initialize(Action<AdInitializationStatus> initCompleteAction)
    {
        ArgumentNullException.ThrowIfNull(initCompleteAction);
        var log = Engine.Log;
        var executor = frameLoop;
        ThreadPool.QueueUserWorkItem(_ =>
        {
            try
            {
                initCompleteAction(new AdInitializationStatus(Ready: true));
            }
            catch (Exception e)
            {
                // The engine log belongs to the game's thread.
                executor.Enqueue(() => log.Write(LogLevel.Error, $"house ads: initialisation callback failed: {e.Message}"));
            }
        });
    }

    public void RunOnFrameLoop(Action action) => frameLoop.Enqueue(action);

    public IBannerView CreateBannerView(string adUnitId, AdSize size, AdPosition position) => new HouseAdBanner(this, adUnitId, position);

    public IInterstitialAd CreateInterstitialAd(string adUnitId) => new HouseAdInterstitial(this, adUnitId);

    /// <summary>The next tip in turn, so banner and cards do not keep repeating one.</summary>
    internal LocalText NextTip()
    {
        var tip = HouseAdTips.Tips[nextTip % HouseAdTips.Tips.Count];
        nextTip++;
        return tip;
    }

    internal string Text(LocalText text) => Localize(text.Japanese, text.English);

    /// <summary>One banner strip at a time: a newly loaded banner takes the place of one still shown.</summary>
    internal void BannerShown(HouseAdBanner banner)
    {
        if (shownBanner is not null && shownBanner != banner)
        {
            shownBanner.Destroy();
        }

        shownBanner = banner;
    }

    internal void Post(Action action) => frameLoop.Enqueue(action);
}
