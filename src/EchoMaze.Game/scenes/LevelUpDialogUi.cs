using System.Numerics;
using EchoMaze.Engine;
using static EchoMaze.Game.UiParts;

namespace EchoMaze.Game;

/// <summary>
/// The hub's level-up dialog: the question, the unspent points, the three levels side by side (each a
/// purchase button with its next level and cost, and a line on what it does) and a close control, over
/// a shade that keeps presses off the hub beneath. Hidden until opened.
/// </summary>
internal static class LevelUpDialogUi
{
    public static readonly Color Ink = Color.FromHex(0x2B2D42);
    private static readonly Color PanelColor = Color.FromHex(0xFFFDF6);
    private static readonly Color Muted = Color.FromHex(0x5C6178);
    private static readonly Color PointsColor = Color.FromHex(0xE0701A);

    /// <summary>Width of a purchase button; the three stand this far apart and a little more.</summary>
    private const float ColumnWidth = 250;
    private const float ColumnSpacing = 280;

    public static LevelUpDialogController Build()
    {
        var controller = new GameObject("LevelUpDialogController").AddComponent<LevelUpDialogController>();
        var root = new GameObject("LevelUpDialog");
        controller.LevelUpDialog = root;
        Shade(root, 0.45f, controller.CloseLevelUpMenu);

        var panel = Element<UIImage>(root, "Panel", new Vector2(640, 384), new Vector2(900, 540));
        panel.Shape = UIShape.Panel;
        panel.Color = PanelColor;
        var card = panel.GameObject;

        controller.TitleText = Line(card, "TitleText", 214, 44, Ink);
        controller.PointText = Line(card, "PointText", 158, 32, PointsColor);

        controller.FireButtonText = Column(card, "Fire", -1, LevelType.Fire, Color.FromHex(0xF2643A),
            GameTexts.FireLevelEffect.Text, controller.OnLevelUpFire);
        controller.HpButtonText = Column(card, "Hp", 0, LevelType.Hp, Color.FromHex(0x3DB65E),
            GameTexts.HpLevelEffect.Text, controller.OnLevelUpHp);
        controller.ReloadButtonText = Column(card, "Reload", 1, LevelType.Reload, Color.FromHex(0x3F8EEA),
            GameTexts.ReloadLevelEffect.Text, controller.OnLevelUpReload);

        var close = Element<UIButton>(card, "CloseButton", new Vector2(0, -200), new Vector2(240, 64));
        close.Anchor = new Vector2(0.5f, 0.5f);
        close.Label = GameTexts.Close.Text;
        close.Color = Color.FromHex(0x9AA3B8);
        close.IconColor = Color.White;
        close.IsPrimary = true;
        close.OnClick = controller.CloseLevelUpMenu;

        root.SetActive(false);
        return controller;
    }

    private static UIText Line(GameObject card, string name, float y, float fontSize, Color color)
    {
        var text = Element<UIText>(card, name, new Vector2(0, y), new Vector2(840, fontSize * 1.4f));
        text.Anchor = new Vector2(0.5f, 0.5f);
        text.FontSize = fontSize;
        text.Color = color;
        return text;
    }

    /// <summary>One level: its purchase button with the three-line label, and under it what the level does.</summary>
    private static UIText Column(GameObject card, string name, int column, LevelType type, Color color, string effect, Action buy)
    {
        var button = Element<UIButton>(card, name + "Button", new Vector2(column * ColumnSpacing, 20), new Vector2(ColumnWidth, 200));
        button.Anchor = new Vector2(0.5f, 0.5f);
        button.Color = color;
        button.OnClick = buy;
        var label = FillText(button.GameObject, name + "ButtonText", 36, Color.White, inset: 10);

        var look = button.GameObject.AddComponent<LevelUpButtonLook>();
        look.Button = button;
        look.Label = label;
        look.Type = type;
        look.ReadyColor = color;
        look.ReadyInk = Color.White;

        var what = Element<UIText>(card, name + "Effect", new Vector2(column * ColumnSpacing, -115), new Vector2(ColumnWidth + 20, 34));
        what.Anchor = new Vector2(0.5f, 0.5f);
        what.FontSize = 24;
        what.Color = Muted;
        what.Text = effect;
        return label;
    }
}
