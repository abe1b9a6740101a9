using System.Numerics;
using EchoMaze.Engine;
using static EchoMaze.Game.UiParts;

namespace EchoMaze.Game;

/// <summary>
/// The bonus room's user interface: the three element counters at the top left with the way back to the
/// hub under them, the hint at the top, the menu (the pause panel) at the top right and the control
/// circles that follow the steering finger.
/// </summary>
internal static class BonusRoomUi
{
    public const float CounterWidth = 300, CounterHeight = 44, Margin = 24, Gap = 8;

    private static readonly Color Chip = Color.FromHex(0x1E2547, 0.78f);

    public static void Build(GameObject group, BonusRoomController controller, SideViewPlayer player, LevelUpManager levels)
    {
        player.ControllAreaCircle = MazeScene.UiImage(group, "ControllAreaCircle", UIShape.Ring, new Vector2(220, 220), Color.White.WithAlpha(0.55f));
        player.SwipeCircle = MazeScene.UiImage(group, "SwipeCircle", UIShape.Circle, new Vector2(96, 96), Color.FromHex(0xFFFFFF, 0.75f));

        var view = group.AddComponent<ElementCounterView>();
        view.LevelUpManager = levels;
        view.FlappingText = Counter(group, "FlappingCounter", 0, Color.FromHex(0x9FE8FF));
        view.SpeedText = Counter(group, "SpeedCounter", 1, Color.FromHex(0xFFC93C));
        view.LifeText = Counter(group, "LifeCounter", 2, Color.FromHex(0xFF8A98));

        float backTop = Margin + (3 * (CounterHeight + Gap)) + 4;
        var back = Element<UIButton>(group, "LeaveButton", new Vector2(Margin, -backTop), new Vector2(180, 52));
        back.Anchor = new Vector2(0, 1);
        back.Pivot = new Vector2(0, 1);
        back.Label = GameTexts.Back.Text;
        back.Color = Color.FromHex(0xFFFDF6, 0.94f);
        back.IconColor = LevelUpDialogUi.Ink;
        back.OnClick = controller.Leave;

        var hint = Element<UIText>(group, "RoomHint", new Vector2(0, -34), new Vector2(560, 40));
        hint.Anchor = new Vector2(0.5f, 1);
        hint.FontSize = 24;
        hint.ShrinkToFit = true;
        hint.Color = Color.FromHex(0x1E2547);
        hint.Text = GameTexts.BonusRoomHint.Text;

        MazeUi.Menu(group, controller, MazeScene.PrivacyPolicyUrl);
    }

    /// <summary>One counter chip, the <paramref name="row"/>th from the top.</summary>
    private static UIText Counter(GameObject group, string name, int row, Color ink)
    {
        float top = Margin + (row * (CounterHeight + Gap));
        var chip = Element<UIImage>(group, name, new Vector2(Margin, -top), new Vector2(CounterWidth, CounterHeight));
        chip.Anchor = new Vector2(0, 1);
        chip.Pivot = new Vector2(0, 1);
        chip.Shape = UIShape.RoundedRectangle;
        chip.Color = Chip;
        var text = FillText(chip.GameObject, "Text", 24, ink, inset: 8);
        text.ShrinkToFit = true;
        return text;
    }
}
