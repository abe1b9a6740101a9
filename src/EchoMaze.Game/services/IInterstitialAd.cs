namespace EchoMaze.Game;

/// <summary>A full-screen ad: loaded in the background, shown once, closed by the player.</summary>
public interface IInterstitialAd
{
    event EventHandler<EventArgs>? OnAdLoaded;

    event EventHandler<AdFailedToLoadEventArgs>? OnAdFailedToLoad;

    event EventHandler<EventArgs>? OnAdClosed;

    string AdUnitId { get; }

    void LoadAd(AdRequest request);

    bool IsLoaded();

    void Show();

    void Destroy();
}
