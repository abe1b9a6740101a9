using EchoMaze.Engine;

namespace EchoMaze.Game.Tests;

/// <summary>
/// An advertising SDK that does only what the test tells it: initialisation completes when
/// <see cref="CompleteInitialization"/> is called (on a thread of its own, as a real SDK's does), and each
/// interstitial loads, fails or closes on command. The executor is the game's real frame-loop executor.
/// </summary>
public sealed class ScriptedAdvertising : IAdvertising
{
    private Action<AdInitializationStatus>? initCompleteAction;
    private FrameLoopExecutor? frameLoop;

    public bool? PauseOption { get; private set; }

    public RequestConfiguration? Configuration { get; private set; }

    public int InitializeCalls { get; private set; }

    /// <summary>Thread that ran the completion callback.</summary>
    public int CallbackThreadId { get; private set; }

    public List<FakeBanner> Banners { get; } = [];

    public List<FakeInterstitial> Interstitials { get; } = [];

    /// <summary>When set, creating a banner or an interstitial throws, as a broken SDK might.</summary>
    public bool ThrowOnCreate { get; set; }

    /// <summary>When set, every interstitial's load-state query and show throw.</summary>
    public bool ThrowOnShow { get; set; }

    public FakeInterstitial LastInterstitial => Interstitials[^1];

    public void SetiOSAppPauseOnBackground(bool pause) => PauseOption = pause;

    public void SetRequestConfiguration(RequestConfiguration configuration) => Configuration = configuration;

    public void Initialize(Action<AdInitializationStatus> initCompleteAction)
    {
        InitializeCalls++;
        this.initCompleteAction = initCompleteAction;
        frameLoop = FrameLoopExecutor.Of(GameEngine.Current);
    }

    /// <summary>Reports completion from another thread and waits for that thread to end.</summary>
    public void CompleteInitialization()
    {
        var callback = initCompleteAction ?? throw new InvalidOperationException("Initialize was not called.");
        var thread = new Thread(() =>
        {
            CallbackThreadId = Environment.CurrentManagedThreadId;
            callback(new AdInitializationStatus(Ready: true));
        });
        thread.Start();
        thread.Join();
    }

    public void RunOnFrameLoop(Action action) =>
        (frameLoop ?? throw new InvalidOperationException("Initialize was not called.")).Enqueue(action);

    public IBannerView CreateBannerView(string adUnitId, AdSize size, AdPosition position)
    {
        if (ThrowOnCreate)
        {
            throw new InvalidOperationException("scripted SDK failure");
        }

        var banner = new FakeBanner(adUnitId, size, position);
        Banners.Add(banner);
        return banner;
    }

    public IInterstitialAd CreateInterstitialAd(string adUnitId)
    {
        if (ThrowOnCreate)
        {
            throw new InvalidOperationException("scripted SDK failure");
        }

        var ad = new FakeInterstitial(this, adUnitId);
        Interstitials.Add(ad);
        return ad;
    }

    public sealed class FakeBanner(string adUnitId, AdSize size, AdPosition position) : IBannerView
    {
        public string AdUnitId { get; } = adUnitId;

        public AdSize Size { get; } = size;

        public AdPosition Position { get; } = position;

        public List<AdRequest> Requests { get; } = [];

        /// <summary>Thread of the creating call.</summary>
        public int ThreadId { get; } = Environment.CurrentManagedThreadId;

        public void LoadAd(AdRequest request) => Requests.Add(request);

        public void Destroy()
        {
        }
    }

    public sealed class FakeInterstitial(ScriptedAdvertising sdk, string adUnitId) : IInterstitialAd
    {
        private bool loaded;

        public event EventHandler<EventArgs>? OnAdLoaded;

        public event EventHandler<AdFailedToLoadEventArgs>? OnAdFailedToLoad;

        public event EventHandler<EventArgs>? OnAdClosed;

        public string AdUnitId { get; } = adUnitId;

        public List<AdRequest> Requests { get; } = [];

        public int ShowCount { get; private set; }

        public bool Destroyed { get; private set; }

        public void LoadAd(AdRequest request) => Requests.Add(request);

        public bool IsLoaded() => sdk.ThrowOnShow ? throw new InvalidOperationException("scripted SDK failure") : loaded;

        public void Show()
        {
            if (sdk.ThrowOnShow)
            {
                throw new InvalidOperationException("scripted SDK failure");
            }

            ShowCount++;
            loaded = false;
        }

        public void Destroy() => Destroyed = true;

        public void FinishLoading()
        {
            loaded = true;
            OnAdLoaded?.Invoke(this, EventArgs.Empty);
        }

        public void FailToLoad() => OnAdFailedToLoad?.Invoke(this, new AdFailedToLoadEventArgs("scripted failure"));

        public void Close() => OnAdClosed?.Invoke(this, EventArgs.Empty);
    }
}
