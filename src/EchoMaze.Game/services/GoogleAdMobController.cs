using System.Collections;
using EchoMaze.Engine;

namespace EchoMaze.Game;

/// <summary>
/// The game's one link to the advertising SDK, and the component that starts analytics. Created once and
/// kept across scene loads: it initialises the SDK, requests the hub's banner, keeps an interstitial
/// loaded in the background and shows it between stages. A failed or closed interstitial is reloaded
/// after waiting for the network, a limited number of times in a row. SDK errors never reach the player.
/// </summary>
public class GoogleAdMobController : Component
{
    private const float NetworkWaitSeconds = 3f;
    private const int NetworkChecks = 5;

    /// <summary>The controller kept across scene loads, or null before one is created.</summary>
    public static GoogleAdMobController? instance => Singleton<GoogleAdMobController>.Instance;

    private IBannerView? bannerView;
    private IInterstitialAd? interstitialAd;
    private AdRequest? interstitialRequest;
    private bool isShown;

    /// <summary>Interstitial requests since the last show attempt.</summary>
    private int retryCount;

    /// <summary>A reload is attempted only while <see cref="retryCount"/> is at most this.</summary>
    public const int MAX_RETRY_COUNT = 5;

    /// <summary>Set by the SDK's completion callback, which may run on another thread.</summary>
    private volatile bool isInitCompleted;

    private IAdvertising? advertising;

    /// <summary>The SDK has reported that it is initialised.</summary>
    public bool IsInitCompleted => isInitCompleted;

    /// <summary>Interstitial requests since the last show attempt.</summary>
    public int RetryCount => retryCount;

    /// <summary>The most recently requested banner, if any.</summary>
    public IBannerView? BannerView => bannerView;

    /// <summary>The most recently requested interstitial, if any.</summary>
    public IInterstitialAd? InterstitialAd => interstitialAd;

    /// <summary>The request used for <see cref="InterstitialAd"/>.</summary>
    public AdRequest? InterstitialRequest => interstitialRequest;

    private IAdvertising Ads => advertising ??= Advertising.Service;

    /// <summary>Shows a banner at the bottom of the screen; before the SDK is ready it does nothing.</summary>
    public void RequestBanner()
    {
        if (!isInitCompleted)
        {
            // The banner then comes from the initialisation's completion instead.
            return;
        }

        try
        {
            EngineLog.Log("RequestBanner");
            bannerView = Ads.CreateBannerView(BuildSettings.BannerAdUnitId, AdSize.Banner, AdPosition.Bottom);
            bannerView.LoadAd(new AdRequest());
        }
        catch (Exception)
        {
            // A banner that cannot be had is simply not shown.
        }
    }

    /// <summary>Starts loading a new interstitial; the previous one is left as it is.</summary>
    public void RequestAndLoadInterstitialAd()
    {
        EngineLog.Log("Requesting Interstitial Ad.");
        try
        {
            var ad = Ads.CreateInterstitialAd(BuildSettings.InterstitialAdUnitId);
            interstitialAd = ad;
            interstitialRequest = CreateAdRequest();
            ad.LoadAd(interstitialRequest);
            ad.OnAdFailedToLoad += HandleAdReLoad;
            ad.OnAdClosed += HandleAdReLoad;
        }
        catch (Exception)
        {
            // Dropped like every SDK error. The attempt still counts below, so an SDK that keeps
            // throwing cannot make every frame ask again.
        }

        isShown = false;
        retryCount++;
    }

    /// <summary>Shows the loaded interstitial, if there is one; before the SDK is ready it does nothing.</summary>
    public void ShowInterstitialAd()
    {
        if (!isInitCompleted)
        {
            return;
        }

        EngineLog.Log("ShowInterstitialAd");
        try
        {
            if (interstitialAd is null)
            {
                return;
            }

            if (interstitialAd.IsLoaded())
            {
                interstitialAd.Show();
            }
            else
            {
                Analytics.LogEvent("interstitial_not_show");
            }
        }
        catch (Exception)
        {
            // Nothing is shown and the attempt does not count as one.
            return;
        }

        isShown = true;
        retryCount = 0;
    }

    /// <summary>Releases the current interstitial, if any.</summary>
    public void DestroyInterstitialAd()
    {
        try
        {
            interstitialAd?.Destroy();
        }
        catch (Exception)
        {
            // Nothing to release then.
        }
    }

    protected override void Awake()
    {
        if (Singleton<GoogleAdMobController>.Claim(this))
        {
            KeepAcrossLoads(GameObject);
        }
    }

    protected override void Start()
    {
        if (instance != this)
        {
            return;
        }

        StartAd();
    }

    protected override void Update()
    {
        if (instance == this && isShown)
        {
            RequestAndLoadInterstitialAd();
        }
    }

    private void StartAd()
    {
        // SDK callbacks may come on other threads; their results are handled on the frame loop.
        var frameLoop = FrameLoopExecutor.Of(GameObject.Engine);
        var analytics = Analytics.Service;
        advertising = Advertising.Service;
        try
        {
            analytics.CheckDependencies(status => frameLoop.Enqueue(() =>
            {
                if (status == AnalyticsDependencyStatus.Available)
                {
                    analytics.StartApp();
                }
                else
                {
                    EngineLog.LogError(string.Format(System.Globalization.CultureInfo.InvariantCulture,
                        "Could not resolve all Firebase dependencies: {0}", status));
                }
            }));
        }
        catch (Exception e)
        {
            EngineLog.LogError("analytics check failed: " + e.Message);
        }

        try
        {
            Ads.SetiOSAppPauseOnBackground(true);
            List<string> deviceIds = ["SIMULATOR", BuildSettings.TestDeviceId];
            Ads.SetRequestConfiguration(new RequestConfiguration(TagForChildDirectedTreatment.Unspecified, deviceIds));
            Ads.Initialize(HandleInitCompleteAction);
        }
        catch (Exception)
        {
            // Without an SDK the game simply runs without ads.
        }
    }

    private void HandleInitCompleteAction(AdInitializationStatus status)
    {
        // Possibly on the SDK's thread: only the flag is set here, the rest runs on the frame loop.
        isInitCompleted = true;
        Ads.RunOnFrameLoop(() =>
        {
            EngineLog.Log("Initialization complete");
            RequestBanner();
            RequestAndLoadInterstitialAd();
        });
    }

    private AdRequest CreateAdRequest() => new(BuildSettings.AdKeyword);

    /// <summary>Both a failed load and a close lead here; raised on the game's thread.</summary>
    private void HandleAdReLoad(object? sender, EventArgs args)
    {
        EngineLog.Log("Failed to load and HandleAdReLoad called");
        if (retryCount <= MAX_RETRY_COUNT && IsAlive && GameObject.ActiveInHierarchy)
        {
            StartSequence(_waitConnect());
            Analytics.LogEvent("HandleAdReLoad_called");
        }
    }

    private IEnumerator _waitConnect()
    {
        EngineLog.Log("_waitConnect");
        int i = 0;
        while (true)
        {
            yield return new WaitForSeconds(NetworkWaitSeconds);
            if (Network.IsReachable)
            {
                EngineLog.Log("_waitConnect Load called");
                Ads.RunOnFrameLoop(RequestAndLoadInterstitialAd);
                yield break;
            }

            EngineLog.Log("NetworkReachability.NotReachable");
            i++;
            if (i >= NetworkChecks)
            {
                yield break;
            }
        }
    }
}
