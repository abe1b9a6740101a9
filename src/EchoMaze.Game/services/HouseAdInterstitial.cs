using System.Numerics;
using EchoMaze.Engine;

namespace EchoMaze.Game;

/// <summary>
/// A house interstitial: loading completes on the next frame (the tips are local), showing puts up a
/// <see cref="HouseAdCard"/> that is kept across scene loads, and the card's closing raises
/// <see cref="OnAdClosed"/>. An interstitial shows once. Without an ad unit id it fails to load, as a
/// misconfigured SDK would.
/// </summary>
public sealed class HouseAdInterstitial : IInterstitialAd
{
    private readonly HouseAds ads;
    private bool loading;
    private bool loaded;
    private bool shown;
    private bool destroyed;
    private HouseAdCard? card;

    internal HouseAdInterstitial(HouseAds ads, string adUnitId)
    {
        this.ads = ads;
        AdUnitId = adUnitId;
    }

    public event EventHandler<EventArgs>? OnAdLoaded;

    public event EventHandler<AdFailedToLoadEventArgs>? OnAdFailedToLoad;

    public event EventHandler<EventArgs>? OnAdClosed;

    public string AdUnitId { get; }

    /// <summary>The card while it is on the screen.</summary>
    public HouseAdCard? Card => Component.Exists(card) ? card : null;

    public void LoadAd(AdRequest request)
    {
        ArgumentNullException.ThrowIfNull(request);
        if (destroyed || loading || loaded)
        {
            return;
        }

        loading = true;
        ads.Post(FinishLoading);
    }

    public bool IsLoaded() => loaded && !shown && !destroyed;

    public void Show()
    {
        if (!IsLoaded())
        {
            ads.Engine.Log.Write(LogLevel.Warning, "house ads: an interstitial that is not ready was asked to show");
            return;
        }

        shown = true;
        card = BuildCard();
    }

    public void Destroy()
    {
        destroyed = true;
        if (Card is { } open)
        {
            open.Closed = null;
            Component.Destroy(open.GameObject);
        }

        card = null;
    }

    private void FinishLoading()
    {
        loading = false;
        if (destroyed)
        {
            return;
        }

        if (string.IsNullOrEmpty(AdUnitId))
        {
            OnAdFailedToLoad?.Invoke(this, new AdFailedToLoadEventArgs("no ad unit id"));
            return;
        }

        loaded = true;
        OnAdLoaded?.Invoke(this, EventArgs.Empty);
    }

    private void Closed()
    {
        card = null;
        OnAdClosed?.Invoke(this, EventArgs.Empty);
    }

    private HouseAdCard BuildCard()
    {
        var centre = new Vector2(HouseAdLayout.Width / 2, HouseAdLayout.Height / 2);
        var root = new GameObject("HouseAdInterstitial");
        // The stage flow loads the hub while the card may still be up; the card outlives that load.
        ads.Engine.KeepAcrossLoads(root);

        Image(root, "Backdrop", centre, new Vector2(HouseAdLayout.Width, HouseAdLayout.Height), UIShape.Rectangle, Color.FromHex(0x0B1220, 0.88f));
        Image(root, "Card", centre, new Vector2(780, 360), UIShape.RoundedRectangle, Color.FromHex(0xFFF6E5));
        Text(root, "Title", centre + new Vector2(0, 120), 44, Color.FromHex(0xE0652B), ads.Text(HouseAdTips.Title));
        Text(root, "TipText", centre + new Vector2(0, 10), 32, Color.FromHex(0x1E2A3A), ads.Text(ads.NextTip()));
        Text(root, "CloseHint", centre + new Vector2(0, -130), 22, Color.FromHex(0x6B7280), ads.Text(HouseAdTips.CloseHint));

        var shownCard = root.AddComponent<HouseAdCard>();
        shownCard.Seconds = HouseAds.CardSeconds;
        shownCard.Closed = Closed;

        // Last and screen-wide, so a click anywhere reaches the card and nothing under it.
        var buttonObject = new GameObject("CloseButton");
        buttonObject.Transform.SetParent(root.Transform, worldPositionStays: false);
        var button = buttonObject.AddComponent<UIButton>();
        button.Position = centre;
        button.Size = new Vector2(HouseAdLayout.Width, HouseAdLayout.Height);
        button.Color = Color.White.WithAlpha(0);
        button.OnClick = shownCard.Close;
        return shownCard;
    }

    private static void Image(GameObject root, string name, Vector2 position, Vector2 size, UIShape shape, Color color)
    {
        var o = new GameObject(name);
        o.Transform.SetParent(root.Transform, worldPositionStays: false);
        var image = o.AddComponent<UIImage>();
        image.Position = position;
        image.Size = size;
        image.Shape = shape;
        image.Color = color;
    }

    private static void Text(GameObject root, string name, Vector2 position, float fontSize, Color color, string text)
    {
        var o = new GameObject(name);
        o.Transform.SetParent(root.Transform, worldPositionStays: false);
        var label = o.AddComponent<UIText>();
        label.Position = position;
        label.FontSize = fontSize;
        label.Color = color;
        label.Text = text;
    }
}
