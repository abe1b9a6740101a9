namespace EchoMaze.Game;

/// <summary>A banner ad: shown once loaded, until destroyed.</summary>
public interface IBannerView
{
    string AdUnitId { get; }

    void LoadAd(AdRequest request);

    void Destroy();
}
