using EchoMaze.Engine;

namespace EchoMaze.Game;

/// <summary>The banner strip's behaviour: it moves on to the next tip now and then, in real time.</summary>
public sealed class HouseAdStrip : Component
{
    private float shownFor;

    internal HouseAds? Ads { get; set; }

    public UIText? TipText { get; set; }

    internal void ShowNextTip()
    {
        shownFor = 0;
        if (Ads is not null && TipText is not null)
        {
            TipText.Text = Ads.Text(Ads.NextTip());
        }
    }

    protected override void Update()
    {
        shownFor += Time.UnscaledDeltaTime;
        if (shownFor >= HouseAds.BannerTipSeconds)
        {
            ShowNextTip();
        }
    }
}
