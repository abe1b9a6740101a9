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

    /// <summary>The share of its hit points each boss has left, in registration order.</summary>
    public IReadOnlyList<float> Shares { get; private set; } = [];

    protected override void LateUpdate()
    {
        var bosses = StageController.Instance?.BossObjects.OfType<Spider>().ToList() ?? [];
        bool shown = bosses.Count > 0 && Frame is not null;
        if (Panel is not null && Panel.ActiveSelf != shown)
        {
            Panel.SetActive(shown);
        }

        if (!shown)
        {
            return;
        }

        int n = Math.Min(bosses.Count, Fills.Count);
        var shares = bosses.Select(static b => b.MaxHp > 0 && !b.Killed ? Math.Clamp(b.Hp / b.MaxHp, 0, 1) : 0).ToList();
        Shares = shares;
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

        if (HpText is not null)
        {
            float hp = bosses.Sum(static b => b.Killed ? 0 : MathF.Max(0, b.Hp));
            float max = bosses.Sum(static b => b.MaxHp);
            HpText.Text = string.Format(CultureInfo.InvariantCulture, "{0} {1} / {2}", GameTexts.BossLabel.Text, (int)MathF.Ceiling(hp), (int)max);
        }
    }

    private static void Place(UIImage image, float x, float width)
    {
        image.Position = image.Position with { X = x };
        image.SetWidth(MathF.Max(0, width));
    }
}
