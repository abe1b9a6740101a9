using System.Numerics;
using EchoMaze.Engine;

namespace EchoMaze.Game;

/// <summary>
/// A house banner: loading it puts a strip of tips at the bottom (or top) of the current scene, which
/// goes with that scene.
/// </summary>
public sealed class HouseAdBanner : IBannerView
{
    public const float StripHeight = 64;

    private readonly HouseAds ads;
    private readonly AdPosition position;
    private GameObject? strip;
    private bool destroyed;

    internal HouseAdBanner(HouseAds ads, string adUnitId, AdPosition position)
    {
        this.ads = ads;
        AdUnitId = adUnitId;
        this.position = position;
    }

    public string AdUnitId { get; }

    /// <summary>The strip's scene object while it is shown.</summary>
    public GameObject? Strip => strip is { IsAlive: true } ? strip : null;

    public void LoadAd(AdRequest request)
    {
        ArgumentNullException.ThrowIfNull(request);
        if (destroyed || Strip is not null)
        {
            return;
        }

        float y = position == AdPosition.Top ? HouseAdLayout.Height - (StripHeight / 2) : StripHeight / 2;
        var root = new GameObject("HouseAdBanner");
        var backing = new GameObject("Strip").AddComponent<UIImage>();
        backing.Transform.SetParent(root.Transform, worldPositionStays: false);
        backing.Position = new Vector2(HouseAdLayout.Width / 2, y);
        backing.Size = new Vector2(HouseAdLayout.Width, StripHeight);
        backing.Color = Color.FromHex(0x1E2A3A, 0.92f);

        var badge = new GameObject("Badge").AddComponent<UIText>();
        badge.Transform.SetParent(root.Transform, worldPositionStays: false);
        badge.Position = new Vector2(24, y);
        badge.FontSize = 22;
        badge.Alignment = TextAlignment.Left;
        badge.Color = Color.FromHex(0xFFC857);
        badge.Text = ads.Text(HouseAdTips.Title);

        var tip = new GameObject("TipText").AddComponent<UIText>();
        tip.Transform.SetParent(root.Transform, worldPositionStays: false);
        tip.Position = new Vector2(HouseAdLayout.Width / 2, y);
        tip.FontSize = 26;
        tip.Color = Color.White;

        var rotation = root.AddComponent<HouseAdStrip>();
        rotation.Ads = ads;
        rotation.TipText = tip;
        rotation.ShowNextTip();

        strip = root;
        ads.BannerShown(this);
    }

    public void Destroy()
    {
        destroyed = true;
        if (Strip is { } shown && GameEngine.HasCurrent)
        {
            Component.Destroy(shown);
        }

        strip = null;
    }
}
