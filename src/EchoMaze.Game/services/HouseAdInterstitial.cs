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
        var root = new GameObject("HouseAdInterstitial");
        // The stage flow loads the hub while the card may still be up; the card outlives that load.
        ads.Engine.KeepAcrossLoads(root);
        var shownCard = root.AddComponent<HouseAdCard>();
        shownCard.Seconds = HouseAds.CardSeconds;
        shownCard.Closed = Closed;

        // The whole window takes the click. Made first so that the backdrop is drawn over it; hit
        // testing still finds it above every control created before the card.
        var button = WholeWindow<UIButton>(root, "CloseButton");
        button.Color = Color.White.WithAlpha(0);
        button.OnClick = shownCard.Close;
        WholeWindow<UIImage>(root, "Backdrop").Color = Color.FromHex(0x0B1220, 0.88f);

        var cardObject = new GameObject("Card");
        cardObject.Transform.SetParent(root.Transform, worldPositionStays: false);
        var card = cardObject.AddComponent<UIImage>();
        card.Anchor = new Vector2(0.5f, 0.5f);
        card.Size = new Vector2(780, 360);
        card.Shape = UIShape.RoundedRectangle;
        card.Color = Color.FromHex(0xFFF6E5);

        Text(card, "Title", new Vector2(0.5f, 1), new Vector2(0, -36), 60, 44, Color.FromHex(0xE0652B), ads.Text(HouseAdTips.Title));
        Text(card, "TipText", new Vector2(0.5f, 0.5f), Vector2.Zero, 140, 32, Color.FromHex(0x1E2A3A), ads.Text(ads.NextTip()));
        Text(card, "CloseHint", new Vector2(0.5f, 0), new Vector2(0, 28), 40, 22, Color.FromHex(0x6B7280), ads.Text(HouseAdTips.CloseHint));
        return shownCard;
    }

    private static T WholeWindow<T>(GameObject root, string name)
        where T : UIElement, new()
    {
        var o = new GameObject(name);
        o.Transform.SetParent(root.Transform, worldPositionStays: false);
        var element = o.AddComponent<T>();
        element.ScreenSpace = true;
        element.AnchorMin = Vector2.Zero;
        element.AnchorMax = Vector2.One;
        element.Size = Vector2.Zero;
        return element;
    }

    private static void Text(UIImage card, string name, Vector2 anchor, Vector2 offset, float height, float fontSize, Color color, string text)
    {
        var o = new GameObject(name);
        o.Transform.SetParent(card.Transform, worldPositionStays: false);
        var label = o.AddComponent<UIText>();
        label.Anchor = anchor;
        label.Pivot = anchor;
        label.Position = offset;
        label.Size = new Vector2(720, height);
        label.FontSize = fontSize;
        label.Color = color;
        label.Text = text;
    }
}
