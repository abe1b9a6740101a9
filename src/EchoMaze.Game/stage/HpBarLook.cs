using EchoMaze.Engine;

namespace EchoMaze.Game;

/// <summary>
/// How the HP bar reads at a glance, beside what <see cref="HpBar"/> itself sets: the fill turns from
/// green through amber to red as the hit points run low, hit points above the start value show as a
/// gold bonus segment past the frame's end (the fill there is covered, so the bar never looks broken),
/// and a warning sounds when the hit points fall to a quarter.
/// </summary>
public class HpBarLook : Component
{
    /// <summary>Share of the start value at and below which the hit points count as low.</summary>
    public const float LowShare = 0.25f;

    public static readonly Color Healthy = Color.FromHex(0x5BE36B);
    public static readonly Color Wary = Color.FromHex(0xFFC233);
    public static readonly Color Danger = Color.FromHex(0xFF4D4D);

    public UIImage? Fill;
    public UIImage? Frame;

    /// <summary>The segment drawn over the fill where it runs past the frame, and its dark outline.</summary>
    public UIImage? Bonus;
    public UIImage? BonusFrame;

    private float startHp;
    private bool warned;

    /// <summary>The fill's colour at a share of the start value.</summary>
    public static Color ColorAt(float share) =>
        share >= 0.5f ? Healthy
        : share >= LowShare ? Color.Lerp(Wary, Healthy, (share - LowShare) / (0.5f - LowShare))
        : Color.Lerp(Danger, Wary, MathF.Max(share, 0) / LowShare);

    protected override void Start() => startHp = StageController.Instance?.Player?.Hp ?? 0;

    protected override void LateUpdate()
    {
        if (Fill is null || Frame is null)
        {
            return;
        }

        float frameWidth = Frame.Rect.Width;
        float share = frameWidth > 0 ? Fill.Rect.Width / frameWidth : 0;
        Fill.Color = ColorAt(share);
        float over = (share - 1) * frameWidth;
        bool bonus = over > 0.5f;
        if (Bonus is not null && BonusFrame is not null)
        {
            Bonus.Enabled = bonus;
            BonusFrame.Enabled = bonus;
            Bonus.Size = Bonus.Size with { X = MathF.Max(over, 0) };
            BonusFrame.Size = BonusFrame.Size with { X = MathF.Max(over, 0) + 6 };
        }

        WarnWhenLow();
    }

    private void WarnWhenLow()
    {
        int hp = StageController.Instance?.Player?.Hp ?? 0;
        bool low = startHp > 0 && hp > 0 && hp <= startHp * LowShare;
        if (low && !warned)
        {
            Sound.Play(GameSound.HpLow);
        }

        warned = low || (warned && hp <= 0);
    }
}
