using System.Globalization;
using EchoMaze.Engine;

namespace EchoMaze.Game;

/// <summary>
/// The bosses' health at the top of the screen: one segment per registered boss, its fill shrinking with
/// the boss's hit points, and a pale trail behind it that catches up, so each hit shows how much it took.
/// Hidden on stages without bosses. Reads the bosses; changes only the bar.
/// </summary>
public class BossHpBar : Component
{
    /// <summary>Gap between the segments of two bosses, in reference units.</summary>
    public const float Gap = 6;

    /// <summary>Share of the way to the hit points that the trail covers per frame.</summary>
    public const float TrailShare = 0.06f;

    /// <summary>The bar's parts, shown while there are bosses.</summary>
    public GameObject? Panel;

    public UIImage? Frame;

    /// <summary>One fill and one trail per boss the bar can show.</summary>
    public List<UIImage> Fills = [];
    public List<UIImage> Trails = [];

    public UIText? HpText;

    private readonly List<float> trails = [];
    private readonly List<float> shares = [];
    private readonly List<Spider> spiders = [];
    private (int Hp, int Max) shownNumbers = (-1, -1);

    /// <summary>The share of its hit points each boss has left, in registration order.</summary>
    public IReadOnlyList<float> Shares => shares;

    protected override void LateUpdate()
    {
        spiders.Clear();
        // By index: a foreach over the list's interface would box its enumerator in every frame.
        if (StageController.Instance?.BossObjects is { } bosses)
        {
            for (int i = 0; i < bosses.Count; i++)
            {
                if (bosses[i] is Spider spider)
                {
                    spiders.Add(spider);
                }
            }
        }

        bool shown = spiders.Count > 0 && Frame is not null;
        if (Panel is not null && Panel.ActiveSelf != shown)
        {
            Panel.SetActive(shown);
        }

        if (!shown)
        {
            return;
        }

        int n = Math.Min(spiders.Count, Fills.Count);
        float hp = 0, max = 0;
        shares.Clear();
        foreach (var spider in spiders)
        {
            shares.Add(spider.MaxHp > 0 && !spider.Killed ? Math.Clamp(spider.Hp / spider.MaxHp, 0, 1) : 0);
            hp += spider.Killed ? 0 : MathF.Max(0, spider.Hp);
            max += spider.MaxHp;
        }

        while (trails.Count < n)
        {
            trails.Add(shares[trails.Count]);
        }

        float width = Frame!.Rect.Width - 8;
        float segment = (width - (Gap * (n - 1))) / Math.Max(n, 1);
        for (int i = 0; i < Fills.Count; i++)
        {
            bool used = i < n;
            Fills[i].Enabled = used;
            if (i < Trails.Count)
            {
                Trails[i].Enabled = used;
            }

            if (!used)
            {
                continue;
            }

            trails[i] = shares[i] >= trails[i] ? shares[i] : trails[i] + ((shares[i] - trails[i]) * TrailShare);
            float x = 4 + (i * (segment + Gap));
            Place(Fills[i], x, segment * shares[i]);
            if (i < Trails.Count)
            {
                Place(Trails[i], x, segment * trails[i]);
            }
        }

        // The text is made anew only when a number in it changes.
        var numbers = ((int)MathF.Ceiling(hp), (int)max);
        if (HpText is not null && numbers != shownNumbers)
        {
            shownNumbers = numbers;
            HpText.Text = string.Create(CultureInfo.InvariantCulture, $"{GameTexts.BossLabel.Text} {numbers.Item1} / {numbers.Item2}");
        }
    }

    private static void Place(UIImage image, float x, float width)
    {
        image.Position = image.Position with { X = x };
        image.SetWidth(MathF.Max(0, width));
    }
}
