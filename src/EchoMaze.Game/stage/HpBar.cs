using System.Globalization;
using EchoMaze.Engine;

namespace EchoMaze.Game;

/// <summary>
/// Shows the player's hit points as a bar and a number, easing a tenth of the way towards each change
/// per frame, and reports an empty HP to the stage controller.
/// </summary>
public class HpBar : Component
{
    public UIImage? HpBarImage;
    public UIImage? HpBarFrameImage;
    public UIText? HpText;

    private float maxHp;
    private float realHp;
    private Player? player;
    private int shownHp = -1;
    private int shownMaxHp = -1;

    private float Hp { get; set; }

    /// <summary>The eased value shown.</summary>
    public float ShownHp => realHp;

    protected override void Start()
    {
        player = StageController.Instance.Player;
        realHp = Hp = maxHp = player?.Hp ?? 0;
        Redraw();
    }

    protected override void Update()
    {
        if (player is null)
        {
            return;
        }

        Hp = player.Hp;
        if (realHp <= 0)
        {
            StageController.Instance.OnHpEmpty();
        }

        if (realHp != Hp)
        {
            realHp += (realHp - Hp) * -0.1f;
            Redraw();
        }
    }

    private void Redraw()
    {
        float ratio = MathF.Max(maxHp > 0 ? realHp / maxHp : 0, 0);
        if (HpBarImage is not null && HpBarFrameImage is not null)
        {
            HpBarImage.SetWidth(HpBarFrameImage.Rect.Width * ratio);
        }

        if (HpText is not null)
        {
            // The bar eases every frame; the label is only written anew when its numbers change.
            int shown = (int)MathF.Ceiling(ratio * maxHp);
            if (shown != shownHp || (int)maxHp != shownMaxHp)
            {
                shownHp = shown;
                shownMaxHp = (int)maxHp;
                HpText.Text = string.Format(CultureInfo.InvariantCulture, "{0} / {1}", shown, shownMaxHp);
            }
        }
    }
}
