/*
 * Turns a banner request into a small tree of scene objects: a root with the tip-rotating
 * HouseAdStrip, a backing image below it, and a badge and a tip text inside that. Texts and the
 * turn of the tips come from the shared HouseAds, which also destroys the previously shown banner
 * when a new one reports itself. Destroy is final, so a later LoadAd does nothing.
 */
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
        // A live strip makes a repeated load a no-op; once a scene change has taken the strip,
        // loading builds a new one.
        if (destroyed || Strip is not null)
        {
            return;
        }

        // A strip across the window along its bottom (or top) edge; the texts are laid out inside it.
        float edge = position == AdPosition.Top ? 1 : 0;
        var root = new GameObject("HouseAdBanner");
        var backing = new GameObject("Strip").AddComponent<UIImage>();
        backing.Transform.SetParent(root.Transform, worldPositionStays: false);
        backing.AnchorMin = new Vector2(0, edge);
        backing.AnchorMax = new Vector2(1, edge);
        backing.AnchorToWindow = true;
        backing.Pivot = new Vector2(0.5f, edge);
        // The anchors already span the window, so width 0 adds nothing to it; only the height is
        // fixed.
        backing.Size = new Vector2(0, StripHeight);
        backing.Color = Color.FromHex(0x1E2A3A, 0.92f);

        var badge = new GameObject("Badge").AddComponent<UIText>();
        badge.Transform.SetParent(backing.Transform, worldPositionStays: false);
        badge.Anchor = new Vector2(0, 0.5f);
        badge.Pivot = new Vector2(0, 0.5f);
        badge.Position = new Vector2(24, 0);
        badge.Size = new Vector2(140, StripHeight);
        badge.FontSize = 22;
        badge.Alignment = TextAlignment.Left;
        badge.Color = Color.FromHex(0xFFC857);
        badge.Text = ads.Text(HouseAdTips.Title);

        var tip = new GameObject("TipText").AddComponent<UIText>();
        tip.Transform.SetParent(backing.Transform, worldPositionStays: false);
        tip.AnchorMin = Vector2.Zero;
        tip.AnchorMax = Vector2.One;
        // Relative to the stretched anchors: a strip 1280 wide leaves the tip 920.
        tip.Size = new Vector2(-360, 0);
        tip.FontSize = 26;
        tip.Color = Color.White;

        var rotation = root.AddComponent<HouseAdStrip>();
        rotation.Ads = ads;
        rotation.TipText = tip;
        // Needs Ads and TipText set first, and fills the text now instead of after the first
        // 8-second interval.
        rotation.ShowNextTip();

        strip = root;
        ads.BannerShown(this);
    }

    public void Destroy()
    {
        destroyed = true;
        // A strip that went with its scene reads as null here and is not destroyed again.
        if (Strip is { } shown && GameEngine.HasCurrent)
        {
            Component.Destroy(shown);
        }

        strip = null;
    }
}
