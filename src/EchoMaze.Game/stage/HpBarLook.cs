using EchoMaze.Engine;

namespace EchoMaze.Game;

/// <summary>
/// How the HP bar reads at a glance, beside what <see cref="HpBar"/> itself sets: the fill turns from
/// green through amber to red as the hit points run low, hit points above the start value show inside
/// the frame as a gold bonus segment at its right end (the fill, which would then run past the frame,
/// is not drawn meanwhile, so the bar never looks broken), and a warning sounds when the hit points fall
/// to a quarter.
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

    /// <summary>
    /// While there are bonus hit points: the start value's share of the frame from its left end, and the
    /// bonus's share after it up to the right end.
    /// </summary>
    public UIImage? Base;
    public UIImage? Bonus;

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
        if (Base is not null && Bonus is not null)
        {
            // The frame then stands for all the hit points, so the bonus's part stays inside it.
            bool bonus = (share - 1) * frameWidth > 0.5f;
            float baseWidth = bonus ? frameWidth / share : frameWidth;
            Fill.Enabled = !bonus;
            Base.Enabled = bonus;
            Bonus.Enabled = bonus;
            Base.Size = Base.Size with { X = baseWidth };
            Bonus.Size = Bonus.Size with { X = frameWidth - baseWidth };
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
